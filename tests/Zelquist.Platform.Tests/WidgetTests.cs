/*
 * Checks the toggle, dropdown, scroll view, scroll bar and text input, together with cloning and
 * the layout group. Most tests build a screen in TestApps.Single, act on it through the host or
 * the widget's own properties, and read the resulting state. Countries and Rules build the
 * dropdown and scrolling screens that several tests use, with a new host for each call. The
 * expected positions are worked out with y growing upwards and views placed by their centre unless
 * a pivot is set.
 */
using System.Numerics;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class WidgetTests
{
    [Fact]
    public void A_toggle_flips_on_tap_shows_its_graphic_and_notifies_only_real_changes()
    {
        Toggle? toggle = null;
        var host = TestApps.Single(s =>
        {
            var v = TestApps.Box(s.root, "Sound", 200, 100);
            toggle = v.AddComponent<Toggle>();
            toggle.graphic = TestApps.Box(v, "Check", 50, 50);
        });
        var values = new List<bool>();
        toggle!.onValueChanged.AddListener(values.Add);
        host.Tap(toggle.view);
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.activeSelf);
        // Neither line may notify: the first sets the value the toggle already has, the second
        // asks for silence. The two false entries in the list are therefore the two taps.
        toggle.isOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.graphic.activeSelf);
        host.Tap(toggle.view);
        Assert.Equal(new[] { false, false }, values);
    }

    /// <summary>
    /// Builds a dropdown of three options above a large probe that counts taps, so a test can tell
    /// whether a tap on the list falls through. The caption shows the first option without a tap.
    /// </summary>
    private static (HeadlessHost host, Dropdown dropdown, CellProbe beneath) Countries()
    {
        Dropdown? dropdown = null;
        CellProbe? beneath = null;
        var host = TestApps.Single(s =>
        {
            beneath = TestApps.Box(s.root, "Beneath", 1000, 1600).AddComponent<CellProbe>();
            var v = TestApps.Box(s.root, "Country", 400, 100, y: 300);
            dropdown = v.AddComponent<Dropdown>();
            dropdown.captionText = new View("Label", v).AddComponent<Text>();
            dropdown.AddOptions(new[]
            {
                new DropdownOption("France", new Sprite("flags/France")),
                new DropdownOption("Greece", new Sprite("flags/Greece")),
                new DropdownOption("Norway"),
            });
        });
        return (host, dropdown!, beneath!);
    }

    [Fact]
    public void A_dropdown_opens_on_tap_and_a_tapped_row_selects_its_option()
    {
        var (host, dropdown, beneath) = Countries();
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("France", dropdown.captionText!.text);

        host.Tap(dropdown.view);
        Assert.True(dropdown.isExpanded);
        var row = dropdown.listView!.Find("Content/Item 1")!;
        Assert.Equal("Greece", row.Find("Label")!.text!.text);
        host.Tap(row);
        Assert.False(dropdown.isExpanded);
        Assert.Equal(1, dropdown.value);
        Assert.Equal("Greece", dropdown.captionText.text);
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal(0, beneath.taps);
        // A frame runs first so that the draw list reflects the closed state.
        host.Frames();
        Assert.DoesNotContain(host.drawList.Items, i => i.view.name.StartsWith("Item", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_list_escapes_a_clipping_parent_opens_at_the_selected_option_and_scrolls()
    {
        Dropdown? dropdown = null;
        var host = TestApps.Single(s =>
        {
            // The panel is 300 high, clips, and has half scale: a list kept inside it would be cut
            // off, and one moved out must still match the dropdown's size on screen.
            var panel = TestApps.Box(s.root, "Profile", 800, 300);
            panel.clipsChildren = true;
            panel.localScale = new Vector2(0.5f, 0.5f);
            dropdown = TestApps.Box(panel, "Country", 400, 100).AddComponent<Dropdown>();
            dropdown.AddOptions(Enumerable.Range(0, 40).Select(i => "Country " + i));
            dropdown.SetValueWithoutNotify(20);
        });
        host.Tap(dropdown!.view);
        var list = dropdown.listView!;
        // Hanging from the screen's root puts the list out of reach of the panel's clip. Its top
        // edge meets the dropdown's bottom edge.
        Assert.Same(host.app.activeScreen!.root, list.parent);
        Assert.Equal(dropdown.view.worldBounds.yMin, list.worldBounds.yMax, 2);
        Assert.Equal(dropdown.view.worldBounds.width, list.worldBounds.width, 2);
        // Of the 40 options six rows show, each 100 high at half scale, which makes 300.
        Assert.Equal(6 * 100 * 0.5f, list.worldBounds.height, 2);

        // Option 20 can be hit before any scrolling only because the list opened at it.
        var item20 = list.Find("Content/Item 20")!;
        Assert.Same(item20, host.app.HitTest(item20.worldCenter));
        // 200 units up on screen are 400 inside the half-scale list, or four rows. The drag must
        // neither choose a row nor close the list.
        host.Drag(list.worldCenter, list.worldCenter + new Vector2(0, 200));
        Assert.True(dropdown.isExpanded);
        var item24 = list.Find("Content/Item 24")!;
        host.Tap(item24);
        Assert.Equal(24, dropdown.value);
        Assert.False(dropdown.isExpanded);

        host.Tap(dropdown.view);
        var reopened = dropdown.listView!;
        // The list is no child of the panel, so it goes only because the dropdown takes it along.
        // Loading a screen afterwards must still work.
        host.Run(() => dropdown.view.parent!.Destroy());
        Assert.True(reopened.isDestroyed);
        host.Run(() => host.app.LoadScreen("Test"));
        host.Frames();
    }

    [Fact]
    public void Leaving_the_screen_with_a_dropdown_open_takes_its_list_too()
    {
        var (host, dropdown, _) = Countries();
        host.Tap(dropdown.view);
        var list = dropdown.listView!;
        host.Run(() => host.app.LoadScreen("Test"));
        host.Frames();
        Assert.True(list.isDestroyed);
        Assert.False(dropdown.isExpanded);
        // Passes if it does not throw: a tap must still work once the open list has gone.
        host.TapAt(Vector2.Zero);
    }

    [Fact]
    public void A_press_outside_an_open_dropdown_closes_it_without_choosing()
    {
        var (host, dropdown, _) = Countries();
        host.Tap(dropdown.view);
        host.TapAt(new Vector2(0, -700));
        Assert.False(dropdown.isExpanded);
        Assert.Equal(0, dropdown.value);
        // Values past the end are clamped: with three options, 7 becomes 2, the last index.
        dropdown.value = 7;
        Assert.Equal(2, dropdown.value);
    }

    /// <summary>
    /// Builds a viewport 1000 high over content 3000 high, with a bar tied to it, scrolled to the
    /// top, which is position 1. The row sits at y 1400 and is 200 high, so it covers the top 200
    /// units of the content and is in view at the start.
    /// </summary>
    private static (HeadlessHost host, ScrollView scroll, ScrollBar bar, Button row) Rules()
    {
        ScrollView? scroll = null;
        ScrollBar? bar = null;
        Button? row = null;
        var host = TestApps.Single(s =>
        {
            var viewport = TestApps.Box(s.root, "Rules", 600, 1000);
            var content = new View("Content", viewport) { size = new Vector2(600, 3000) };
            row = TestApps.Box(content, "Row", 600, 200, y: 1400).AddComponent<Button>();
            var barView = TestApps.Box(s.root, "Scrollbar", 20, 1000, x: 320);
            bar = barView.AddComponent<ScrollBar>();
            bar.handle = TestApps.Box(barView, "Handle", 20, 100);
            scroll = viewport.AddComponent<ScrollView>();
            scroll.content = content;
            scroll.verticalScrollbar = bar;
            scroll.verticalNormalizedPosition = 1;
        });
        return (host, scroll!, bar!, row!);
    }

    [Fact]
    public void The_wheel_scrolls_the_innermost_scroll_view_and_the_outer_one_once_the_inner_is_at_its_end()
    {
        ScrollView? outer = null, inner = null;
        Button? row = null;
        var host = TestApps.Single(s =>
        {
            var page = TestApps.Box(s.root, "Page", 600, 1000);
            var pageContent = new View("Content", page) { size = new Vector2(600, 2000) };
            var list = TestApps.Box(pageContent, "List", 500, 400, y: 600);
            var listContent = new View("Content", list) { size = new Vector2(500, 700) };
            row = TestApps.Box(listContent, "Row", 500, 100).AddComponent<Button>();
            inner = list.AddComponent<ScrollView>();
            inner.content = listContent;
            // Different wheel steps tell the two views apart. The inner list has 700 - 400 = 300
            // to scroll, the page 2000 - 1000 = 1000.
            inner.wheelStep = 100;
            outer = page.AddComponent<ScrollView>();
            outer.content = pageContent;
            outer.wheelStep = 250;
        });
        var clicks = 0;
        row!.onClick.AddListener(() => clicks++);
        host.Frames(); // the first layout puts both contents at their tops
        var over = inner!.view.worldCenter;

        host.Wheel(over, -2);
        Assert.Equal(200, inner.contentOffset, 1);
        Assert.Equal(0, outer!.contentOffset, 1);

        host.Wheel(over, -5); // past the inner list's end (300): it stops there
        Assert.Equal(300, inner.contentOffset, 1);
        host.Wheel(over, -1); // nothing left to scroll inside: the page takes it
        Assert.Equal(300, inner.contentOffset, 1);
        // One page step of 250 and no more: the part of the previous turn that the inner list
        // could not use was dropped, not passed on.
        Assert.Equal(250, outer.contentOffset, 1);

        host.Wheel(over + new Vector2(0, 1000), -1); // outside the page: nothing moves
        Assert.Equal(250, outer.contentOffset, 1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_scroll_view_starts_at_the_top_and_dragging_up_scrolls_down_without_tapping_the_row()
    {
        var (host, scroll, bar, row) = Rules();
        var clicks = 0;
        row.onClick.AddListener(() => clicks++);
        Assert.Equal(2000, scroll.scrollRange);
        // Content top at the viewport top: its centre sits 1000 below the viewport's centre.
        Assert.Equal(-1000, scroll.content!.y, 3);

        // Dragging up 500 of the 2000 range leaves 1 - 500 / 2000 = 0.75, and the content rises
        // from -1000 to -500. The drag is made on a button, which must not click.
        host.Drag(row.view, new Vector2(0, 500));
        Assert.Equal(0, clicks);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0.75f, bar.value, 3);
        Assert.Equal(-500, scroll.content.y, 1);

        // The row has left the viewport: a press there lands on nothing, hidden rows take no hits.
        Assert.Null(host.app.HitTest(row.view.worldCenter));
        // Both drags go far past the range and must stop at its ends; the second also brings the
        // row back into view for the tap.
        host.Drag(scroll.view, new Vector2(0, 5000));
        Assert.Equal(0f, scroll.verticalNormalizedPosition);
        host.Drag(scroll.view, new Vector2(0, -5000));
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        host.Tap(row.view);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_the_scroll_bar_down_scrolls_the_content_down()
    {
        var (host, scroll, bar, _) = Rules();
        // 1000 of 3000 units show: the handle is a third of the track and travels the other two thirds.
        Assert.Equal(1 / 3f, bar.size, 3);
        // The handle travels two thirds of 1000, so a third of 1000 is half its way. There it is
        // centred on the bar, at y 0.
        host.Drag(bar.view, new Vector2(0, -1000 / 3f));
        Assert.Equal(0.5f, bar.value, 3);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0, bar.handle!.y, 2);
    }

    [Fact]
    public void Setting_the_scroll_bar_to_1_scrolls_the_text_back_to_its_top()
    {
        var (_, scroll, bar, _) = Rules();
        // No frame is stepped between these lines: each side must pass its value to the other as
        // soon as it is set.
        scroll.verticalNormalizedPosition = 0.2f;
        Assert.Equal(0.2f, bar.value, 4);
        bar.value = 1;
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        Assert.Equal(-1000, scroll.content!.y, 3);
    }

    [Fact]
    public void A_cloned_row_copies_layout_and_components_and_points_into_itself()
    {
        View? template = null, names = null;
        var host = TestApps.Single(s =>
        {
            names = new View("names", s.root);
            template = TestApps.Box(s.root, "nameplate", 500, 80);
            template.localScale = new Vector2(0.5f, 0.5f);
            var rank = TestApps.Box(template, "Rank", 80, 80);
            new View("Text", rank).AddComponent(new Text { text = "1" });
            var toggle = template.AddComponent<Toggle>();
            // Points at a view inside the template. The copy must point at its own Rank instead,
            // or tapping a row would switch the template's graphic.
            toggle.graphic = rank;
            template.AddComponent<Button>().onClick.AddListener(() => throw new InvalidOperationException("template listener copied"));
        });
        var row = host.Read(() => template!.Clone(names));
        row.localScale = Vector2.One;
        row.GetChild(0).GetChild(0).text!.text = "2";

        Assert.Same(names, row.parent);
        Assert.Equal("1", template!.GetChild(0).GetChild(0).text!.text);
        Assert.Equal(new Vector2(500, 80), row.size);
        Assert.Same(row.GetChild(0), row.GetComponent<Toggle>()!.graphic);
        host.Run(() => row.button!.onClick.Invoke()); // the template's listener throws if it came along
        Assert.Same(host.app, row.app);
        Assert.Equal(new Vector2(0.5f, 0.5f), template.localScale);
    }

    [Fact]
    public void A_cloned_field_shows_its_own_text_and_leaves_the_templates_alone()
    {
        var template = new View("Field");
        var shown = new View("Text", template).AddComponent<Text>();
        var input = template.AddComponent(new TextInput { textComponent = shown });
        input.SetTextWithoutNotify("Guest");
        var copy = template.Clone();
        var copyInput = copy.GetComponent<TextInput>()!;
        copyInput.SetTextWithoutNotify("Other");
        // The template's text must still name the template's input as its editor. A copy that kept
        // the old reference would write Other into the template.
        Assert.Same(input, shown.editedBy);
        Assert.Equal("Guest", shown.text);
        Assert.Same(copy.Find("Text")!.text, copyInput.textComponent);
        Assert.Equal("Other", copyInput.textComponent!.text);
    }
}

/// <summary>
/// Checks how a layout group sizes and places its children and how a scroll view reacts to the new
/// size. Layout runs in host.Frames, so a frame is stepped after children are added or removed and
/// before sizes are read.
/// </summary>
public class LayoutTests
{
    [Fact]
    public void A_vertical_group_stacks_rows_from_the_top_skips_inactive_ones_and_fits_its_height()
    {
        View? names = null;
        var host = TestApps.Single(s =>
        {
            names = new View("names", s.root) { size = new Vector2(500, 0) };
            names.AddComponent(new LayoutGroup { spacing = 10, paddingStart = 20, paddingEnd = 30, fitContent = true });
            TestApps.Box(names, "Title", 500, 100);
            TestApps.Box(names, "Row1", 400, 50);
            TestApps.Box(names, "Row2", 400, 50);
        });
        host.Frames();
        Assert.Equal(20 + 100 + 10 + 50 + 10 + 50 + 30, names!.height);
        var top = names.height / 2;
        // The height is 270, so the top edge is at 135. The title's centre is 135 - 20 - 50 = 65,
        // and Row1's is 135 - 20 - 100 - 10 - 25 = -20.
        Assert.Equal(top - 20 - 50, names.GetChild(0).y, 3);
        Assert.Equal(top - 20 - 100 - 10 - 25, names.GetChild(1).y, 3);

        host.Run(() =>
        {
            // The destroyed row leaves the child list at once, so GetChild(1) on the next line is
            // already Row2. It moves up into the gap, and the height falls by 50 plus one spacing,
            // to 210.
            names.GetChild(1).Destroy();
            names.GetChild(1).localScale = Vector2.One;
        });
        host.Frames();
        Assert.Equal(20 + 100 + 10 + 50 + 30, names.height);
        Assert.Equal(names.height / 2 - 20 - 100 - 10 - 25, names.GetChild(1).y, 3);
    }

    [Fact]
    public void A_scroll_view_follows_content_that_grows_by_layout()
    {
        ScrollView? scroll = null;
        View? content = null;
        var host = TestApps.Single(s =>
        {
            var viewport = TestApps.Box(s.root, "Chat", 600, 1000);
            // With the pivot on the top edge, y is the position of that edge, and the content
            // grows downwards from it.
            content = new View("Content", viewport) { size = new Vector2(600, 0), pivot = new Vector2(0.5f, 1f) };
            content.AddComponent(new LayoutGroup { fitContent = true });
            scroll = viewport.AddComponent<ScrollView>();
            scroll.content = content;
        });
        host.Frames();
        // Empty content is lower than the viewport, and the range is then 0 rather than negative.
        Assert.Equal(0, scroll!.scrollRange);
        host.Run(() =>
        {
            for (var i = 0; i < 15; i++) TestApps.Box(content!, "Bubble" + i, 500, 100);
        });
        host.Frames();
        // 15 rows of 100 make 1500, 500 more than the viewport. At the top, y is half the
        // viewport, 500; scrolled to the bottom it is 500 + 500 = 1000.
        Assert.Equal(500, scroll.scrollRange);
        Assert.Equal(500, content!.y, 3);
        host.Run(() => scroll.verticalNormalizedPosition = 0);
        Assert.Equal(1000, content.y, 3);
    }
}
