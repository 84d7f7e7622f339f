/*
 * Drives the gallery screen in a windowless host: each test starts it with in-memory resources,
 * finds views by path, sends taps, keys or text, moves time forward, and then reads the view tree.
 * Some tests use a small made-up set of pictures and others the app's real art list, so adding art
 * can change the result of the latter. Positions are world coordinates of a 540 by 1080 window
 * with x = 0 in the middle and y growing upwards. Animations move only when a test advances frames
 * or time.
 */
using Zelquist.look;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.Desktop.Gallery;
using Zelquist.Tests.art;

namespace Zelquist.Tests.platform;

/// <summary>The gallery screen in the headless host: its pages of resources, the panel's pop-in and its controls.</summary>
public sealed class GalleryTests
{
    /// <summary>
    /// The window size fixed here is what the bounds in the tests rely on. The fake device is
    /// returned with the host so that a test can read what the screen asked of it.
    /// </summary>
    private static (HeadlessHost host, FakeDevice device) Start(MemoryResources resources, int firstPage = 1)
    {
        var device = new FakeDevice();
        var host = new HeadlessHost(new GallerySetup(firstPage), AppServices.InMemory() with { resources = resources, device = device },
            width: 540, height: 1080);
        return (host, device);
    }

    /// <summary>
    /// The count includes "World": 12 gives World and Country001 to Country011.
    /// </summary>
    private static (HeadlessHost host, FakeDevice device) Start(int resourceCount = 12)
    {
        var resources = new MemoryResources();
        resources.Add("World", 64, 64);
        for (var i = 1; i < resourceCount; i++) resources.Add($"flags/Country{i:000}", 96, 64);
        return Start(resources);
    }

    /// <summary>The app's whole art set, as the window registers it (sizes without pixels).</summary>
    private static MemoryResources FullArt()
    {
        var resources = new MemoryResources();
        foreach (var image in Art.Library.Images.Values) resources.Add(image.Name, image.Width, image.Height);
        return resources;
    }

    /// <summary>
    /// Collects tiles from hidden pages as well as the shown one. The "Reveal" view is a direct
    /// child of a page too, but it is an animation and not a tile for a resource.
    /// </summary>
    private static List<View> Tiles(HeadlessHost host) =>
        host.Find("Pages").children.SelectMany(page => page.children).Where(t => t.name != "Reveal").ToList();

    [Theory]
    [InlineData(12)]
    [InlineData(300)]
    public void Every_resource_gets_one_tile_above_the_panel_and_inside_the_window(int count)
    {
        var (host, _) = Start(count);
        var tiles = Tiles(host);
        Assert.Equal(count, tiles.Count);
        Assert.Equal(count, tiles.Select(t => t.name).Distinct().Count());
        // The panel lies below the tiles and the header above them, so a tile must fit between the
        // card's upper edge and the counter's lower edge.
        var cardTop = host.Find("PanelBackground/Card").worldBounds.yMax;
        var headerBottom = host.Find("PageCounter").worldBounds.yMin;
        foreach (var tile in tiles)
        {
            Assert.True(tile.worldBounds.yMin > cardTop, $"{tile.name} overlaps the panel");
            Assert.True(tile.worldBounds.yMax < headerBottom, $"{tile.name} overlaps the header");
            // Half the width of 540 is 270, and the extra 0.5 allows for rounding.
            Assert.InRange(tile.worldBounds.xMin, -270.5f, 270.5f);
            Assert.InRange(tile.worldBounds.xMax, -270.5f, 270.5f);
        }
    }

    [Fact]
    public void Every_picture_of_the_art_set_is_on_a_page_at_a_size_that_can_be_judged()
    {
        var resources = FullArt();
        var (host, _) = Start(resources);
        var shown = Tiles(host).Select(t => t.name).Order(StringComparer.Ordinal).ToList();
        // Both lists are sorted the same way and compared whole, so a picture that is missing or
        // shown twice fails.
        Assert.Equal(resources.paths.Order(StringComparer.Ordinal), shown);

        foreach (var tile in Tiles(host))
        {
            var box = tile.Find("Picture")!.worldBounds;
            var sprite = tile.Find("Picture")!.GetComponent<Image>()!.sprite!;
            // The smaller ratio keeps the picture's proportions inside the box. A 96 x 64 flag in
            // a 60 x 60 box gets min(0.625, 0.9375) = 0.625 and is drawn 60 x 40.
            var fit = Math.Min(box.width / sprite.width, box.height / sprite.height);
            var (w, h) = (sprite.width * fit, sprite.height * fit);
            // Flags at least at seat-panel size (48 x 32 window pixels); everything else larger.
            var minimum = tile.name.StartsWith("flags/", StringComparison.Ordinal) || tile.name == "World" ? 48 : 40;
            Assert.True(Math.Max(w, h) >= minimum, $"{tile.name} is drawn only {w:0} x {h:0} pixels");
        }
        // Numbered pictures in number order.
        var emoji = Tiles(host).Select(t => t.name).Where(n => n.StartsWith("emoji/", StringComparison.Ordinal)).ToList();
        // The expected names count up from 0 without a gap, so plain text order, which puts
        // emoji/10 before emoji/2, would fail.
        Assert.Equal(Enumerable.Range(0, emoji.Count).Select(i => $"emoji/{i}"), emoji);
    }

    [Fact]
    public void The_logo_sits_on_the_screen_ground_and_its_dark_covers_on_a_light_one()
    {
        var (host, _) = Start(FullArt());
        var tiles = Tiles(host);
        Assert.Equal(Look.Background, tiles.Single(t => t.name == "logo").GetComponent<Image>()!.color);
        var covers = Enumerable.Range(0, 7).Select(i => tiles.Single(t => t.name == $"logo/{i}")).ToList();
        foreach (var cover in covers)
        {
            var ground = cover.GetComponent<Image>()!.color;
            // The three channels add up to 3 for white, so 2.2 asks for an average above about
            // 0.73.
            Assert.True(ground.r + ground.g + ground.b > 2.2f, $"{cover.name} is on a dark ground");
        }
    }

    [Fact]
    public void The_reveal_hides_the_covers_one_after_another_then_starts_again()
    {
        var (host, _) = Start(FullArt());
        // Single also proves that just one page holds the reveal.
        var picture = host.Find("Pages").children.Single(p => p.Find("Reveal") != null).Find("Reveal/Picture")!;
        Assert.Equal(7, picture.childCount);
        // Cover 1 (over the first piece) on top, then hidden first.
        Assert.Equal(Enumerable.Range(1, 7).Reverse().Select(k => $"Cover{k}"), picture.children.Select(c => c.name));
        int Hidden() => picture.children.Count(c => !c.activeSelf);
        Assert.Equal(0, Hidden());
        var seen = new List<int>();
        for (var i = 0; i < 400; i++)
        {
            host.Frames();
            // Notes the count only when it changes, so the test checks the order of the steps and
            // not how long each one lasts.
            if (seen.Count == 0 || seen[^1] != Hidden())
            {
                seen.Add(Hidden());
                // With three covers hidden, Cover3 must be among them. As the count rises by one
                // each time, this pins the order 1 to 7.
                if (Hidden() is > 0 and < 7) Assert.False(picture.Find($"Cover{Hidden()}")!.activeSelf, "covers go in another order");
            }
        }
        // The first nine entries are one full round, from none hidden to all seven, and the return
        // to none.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 0], seen.Take(9));
    }

    [Fact]
    public void The_page_buttons_and_the_arrow_keys_turn_the_pages_and_wrap_round()
    {
        var (host, _) = Start(FullArt());
        var pages = host.Find("Pages").children;
        Assert.True(pages.Count >= 6, $"{pages.Count} pages");
        // Single throws unless exactly one page is active, so each call also checks that pages are
        // not shown together.
        int Shown() => pages.Select((p, i) => (p, i)).Single(x => x.p.activeSelf).i;
        var title = host.Find("Title").GetComponent<Text>()!;
        Assert.Equal(0, Shown());
        var firstTitle = title.text;

        host.Frames();
        host.Tap("NextPage");
        Assert.Equal(1, Shown());
        Assert.NotEqual(firstTitle, title.text);
        Assert.Contains($"page 2 of {pages.Count}", host.Find("PageCounter").GetComponent<Text>()!.text, StringComparison.Ordinal);
        // From the second page, the first tap goes back to page one and the second wraps to the
        // last.
        host.Tap("PreviousPage");
        host.Tap("PreviousPage");
        Assert.Equal(pages.Count - 1, Shown());
        host.Press(Key.Right);
        host.Frames();
        Assert.Equal(0, Shown());
        host.Press(Key.Left);
        host.Frames();
        Assert.Equal(pages.Count - 1, Shown());

        // While the name field is edited the arrows move its caret and the page stays.
        host.Advance(0.5f);
        host.Tap("PanelBackground/Card/Face/NameField");
        host.Press(Key.Right);
        host.Frames();
        Assert.Equal(pages.Count - 1, Shown());
    }

    [Fact]
    public void The_page_switch_opens_that_page_and_a_page_past_the_end_shows_the_last()
    {
        // Page numbers start at 1 and child indexes at 0, so page 3 is child 2.
        Assert.True(Start(FullArt(), firstPage: 3).host.Find("Pages").GetChild(2).activeSelf);
        var (host, _) = Start(FullArt(), firstPage: 99);
        var pages = host.Find("Pages").children;
        Assert.True(pages[^1].activeSelf);
        Assert.Single(pages, p => p.activeSelf);
    }

    [Fact]
    public void Pages_split_when_full_and_unknown_pictures_get_a_page_of_their_own()
    {
        // 45 flags and World make 46 pictures for one subject, too many for a single page.
        // "extras/thing" belongs to no known group, and the orbs are given in the wrong order on
        // purpose.
        var paths = Enumerable.Range(0, 45).Select(i => $"flags/C{i:00}").Append("World")
            .Append("extras/thing").Append("orbs/10").Append("orbs/2").ToList();
        var pages = GalleryPages.For(paths);
        Assert.Equal(["orbs/2", "orbs/10"], pages[0].paths);
        Assert.Equal(["Flags and World (1/2)", "Flags and World (2/2)"], pages.Skip(1).Take(2).Select(p => p.title));
        // World was added after the flags but leads their first page.
        Assert.Equal("World", pages[1].paths[0]);
        Assert.Equal(46, pages[1].paths.Count + pages[2].paths.Count);
        Assert.Equal(["extras/thing"], pages[^1].paths);
        // The totals match, so splitting neither drops a picture nor repeats one.
        Assert.Equal(paths.Count, pages.Sum(p => p.paths.Count));
    }

    [Fact]
    public void The_panel_pops_in_with_the_overshoot_and_its_background_fades_to_0_9()
    {
        var (host, _) = Start();
        var card = host.Find("PanelBackground/Card");
        var backdrop = host.Find("PanelBackground").GetComponent<Image>()!;
        var peak = 0f;
        // The scale is sampled on each frame, because the overshoot is over by the time the
        // animation ends and a single late reading would miss it.
        for (var i = 0; i < 18; i++)
        {
            host.Frames();
            peak = Math.Max(peak, card.localScale.X);
        }
        Assert.True(peak > 1.05f, $"the scale peaked at {peak}");
        Assert.Equal(0.9f, backdrop.alpha, 3);
        host.Advance(0.1f);
        Assert.Equal(1f, card.localScale.X, 4);
    }

    [Fact]
    public void Close_closes_the_panel_and_it_opens_again()
    {
        var (host, _) = Start();
        var card = host.Find("PanelBackground/Card");
        // By now the pop-in has settled at full scale, so the tap meets the button at its final
        // place.
        host.Advance(0.5f);
        host.Tap("PanelBackground/Card/Face/CloseButton");
        host.Advance(0.35f);
        Assert.Equal(0f, card.localScale.X, 3);
        // No tap comes in between: the panel opens again by itself within the next second.
        host.Advance(1.0f);
        Assert.Equal(1f, card.localScale.X, 3);
    }

    [Fact]
    public void Play_vibrates_the_typed_name_is_greeted_and_the_toggle_reports()
    {
        var (host, device) = Start();
        host.Advance(0.5f);
        host.Tap("PanelBackground/Card/Face/PlayButton");
        Assert.Equal(1, device.vibrateCount);

        host.Tap("PanelBackground/Card/Face/NameField");
        host.Type("Ξένια");
        var status = host.Find("PanelBackground/Card/Face/Status").GetComponent<Text>()!;
        // The greeting follows the typing directly, with no confirming key.
        Assert.Equal("Hello, Ξένια!", status.text);
        Assert.False(host.Find("PanelBackground/Card/Face/NameField/Placeholder").activeSelf);

        host.Tap("PanelBackground/Card/Face/Toggle");
        // The toggle starts on, so the first tap reports "off".
        Assert.Equal("Sound effects off", status.text);
    }
}
