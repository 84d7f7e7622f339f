using Zelquist.look;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Gallery;

/// <summary>
/// Lays out the gallery screen: a page header with previous and next buttons, the pages of resources (one
/// shown at a time, every resource on some page), and the sample panel below.
/// </summary>
internal static class GalleryLayout
{
    // The resource area, in design units: from under the header down to just above the panel.
    private const float PanelTop = 40;
    private const float AreaTopFromTop = 180;
    private const float CaptionHeight = 50;

    public static void Build(Screen screen, int firstPage)
    {
        var root = screen.root;
        var size = screen.designSize;
        Ui.Fill(Ui.Box("Background", root, size.X, size.Y), Look.WindowGround);

        var top = size.Y / 2;
        var title = Ui.Label("Title", root, "", 42, size.X - 300, 70, 0, top - 70, Color.white, bold: true);
        title.wrap = false;
        var counter = Ui.Label("PageCounter", root, "", 30, size.X - 300, 44, 0, top - 130, Look.Caption);
        var previous = PageButton(root, "PreviousPage", -size.X / 2 + 90, top - 95, screen, flip: false);
        var next = PageButton(root, "NextPage", size.X / 2 - 90, top - 95, screen, flip: true);

        var area = new Area(-size.X / 2 + 30, PanelTop + 20, size.X - 60, top - AreaTopFromTop - (PanelTop + 20));
        var pagesRoot = Ui.Box("Pages", root, size.X, size.Y);
        var pages = GalleryPages.For(GallerySetup.PathsOf(screen.app.resources));
        var pageViews = new List<View>();
        Image? clock = null;
        var covers = new List<View>();
        for (var i = 0; i < pages.Count; i++)
        {
            var view = Ui.Box($"Page{i + 1}", pagesRoot, size.X, size.Y);
            if (pages[i].isLogo) BuildLogoPage(view, pages[i], area, screen, covers);
            else BuildGrid(view, pages[i], area, screen, ref clock);
            pageViews.Add(view);
        }

        var panelArea = PanelTop + size.Y / 2;
        var panel = SamplePanel.Build(root, size.X, panelArea, -size.Y / 2 + panelArea / 2);
        var behaviour = root.AddComponent<GalleryBehaviour>();
        behaviour.panel = panel;
        behaviour.clock = clock;
        behaviour.pages = pages;
        behaviour.pageViews = pageViews;
        behaviour.title = title;
        behaviour.counter = counter;
        behaviour.previous = previous;
        behaviour.next = next;
        behaviour.covers = covers;
        behaviour.ShowPage(Math.Clamp(firstPage - 1, 0, Math.Max(0, pages.Count - 1)));
    }

    /// <summary>Tiles in rows of the page's columns, filling the area; each shows its picture whole and its name.</summary>
    private static void BuildGrid(View page, GalleryPage layout, Area area, Screen screen, ref Image? clock)
    {
        var columns = Math.Max(1, layout.columns);
        var rows = Math.Max(1, (layout.paths.Count + columns - 1) / columns);
        var cellW = area.width / columns;
        var cellH = Math.Min(area.height / rows, cellW * 1.35f);
        for (var i = 0; i < layout.paths.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var x = area.xMin + (col + 0.5f) * cellW;
            var y = area.yMax - (row + 0.5f) * cellH;
            var path = layout.paths[i];
            var image = AddTile(page, path, x, y, cellW - 10, cellH - 10, layout.ground, screen);
            if (clock == null && path.EndsWith("ring", StringComparison.Ordinal) && image != null)
            {
                image.type = ImageType.Filled;
                image.fillMethod = FillMethod.Radial360;
                image.color = Look.Accent;
                clock = image;
            }
        }
    }

    /// <summary>
    /// The whole logo on the screen's ground, beside it the start-up reveal running (logo under its seven
    /// covers, which the gallery hides in turn), and the covers one by one on a light ground.
    /// </summary>
    private static void BuildLogoPage(View page, GalleryPage layout, Area area, Screen screen, List<View> covers)
    {
        var resources = screen.app.resources;
        var topH = area.height * 0.48f;
        var halfW = area.width / 2;
        var topY = area.yMax - topH / 2;
        var coverPaths = layout.paths.Where(p => p != "logo").ToList();
        if (layout.paths.Contains("logo"))
        {
            AddTile(page, "logo", area.xMin + halfW / 2, topY, halfW - 10, topH - 10, GalleryGround.Screen, screen);
            var reveal = Ui.Box("Reveal", page, halfW - 10, topH - 10, area.xMin + halfW * 1.5f, topY);
            Ui.Fill(reveal, Look.Background, (halfW - 10) * 0.08f);
            var pictureH = topH - 10 - CaptionHeight - 20;
            var picture = Ui.Box("Picture", reveal, halfW - 40, pictureH, 0, CaptionHeight / 2);
            Ui.Fill(picture, Color.white, sprite: resources.LoadSprite("logo")).preserveAspect = true;
            // Stacked as on the start-up screen: the last cover lowest, cover 0 on top; they are hidden 0 first.
            var stacked = new View[coverPaths.Count];
            for (var k = coverPaths.Count - 1; k >= 0; k--)
            {
                var coverView = Ui.Box($"Cover{k + 1}", picture, halfW - 40, pictureH);
                Ui.Fill(coverView, Color.white, sprite: resources.LoadSprite(coverPaths[k])).preserveAspect = true;
                stacked[k] = coverView;
            }
            covers.AddRange(stacked);
            AddCaption(reveal, "start-up reveal", halfW - 10, topH - 10, GalleryGround.Screen);
        }
        var rest = new GalleryPage(layout.title, coverPaths, layout.columns, GalleryGround.Light);
        var lower = new Area(area.xMin, area.yMin, area.width, area.height - topH);
        Image? unused = null;
        BuildGrid(page, rest, lower, screen, ref unused);
    }

    private static Image? AddTile(View page, string path, float x, float y, float w, float h, GalleryGround ground, Screen screen)
    {
        var tile = Ui.Box(path, page, w, h, x, y);
        Ui.Fill(tile, GroundColor(ground), Math.Min(w, h) * 0.12f);
        var sprite = screen.app.resources.LoadSprite(path);
        var pictureH = h - CaptionHeight - 20;
        var picture = Ui.Box("Picture", tile, w * 0.88f, pictureH, 0, CaptionHeight / 2);
        var image = Ui.Fill(picture, Color.white, sprite: sprite);
        image.preserveAspect = true;
        AddCaption(tile, CaptionOf(path), w, h, ground);
        return image;
    }

    private static void AddCaption(View tile, string text, float w, float h, GalleryGround ground)
    {
        // One line: a long name gets a smaller size rather than a break inside a word (DejaVu Sans averages
        // about 0.6 em a character).
        var fontSize = Math.Min(Math.Min(w / 6.2f, (w - 12) / (0.6f * Math.Max(1, text.Length))), 26f);
        // Names of several words that would get too small go on two lines instead.
        var twoLines = fontSize < 16 && text.Contains(' ');
        fontSize = twoLines ? 19 : Math.Max(fontSize, 15);
        var caption = Ui.Label("Caption", tile, text, fontSize, w - 8, CaptionHeight, 0, -h / 2 + CaptionHeight / 2 + (twoLines ? 2 : 6),
            ground == GalleryGround.Light ? Look.DarkCaption : Look.Caption);
        caption.wrap = twoLines;
    }

    /// <summary>The path, less the folder a page title already names.</summary>
    public static string CaptionOf(string path)
    {
        foreach (var folder in new[] { "flags/", "icons/" })
            if (path.StartsWith(folder, StringComparison.Ordinal)) return path[folder.Length..];
        return path;
    }

    private static Color GroundColor(GalleryGround ground) => ground switch
    {
        GalleryGround.Screen => Look.Background,
        GalleryGround.Light => Look.LightGround,
        _ => Look.GalleryTile,
    };

    private static Button PageButton(View root, string name, float x, float y, Screen screen, bool flip)
    {
        var view = Ui.Box(name, root, 120, 120, x, y);
        Ui.Fill(view, Look.SampleSecondary, 60);
        var icon = screen.app.resources.LoadSprite("icons/back");
        if (icon != null)
        {
            var glyph = Ui.Box("Icon", view, 72, 72);
            glyph.rotation = flip ? 180 : 0;
            Ui.Fill(glyph, Color.white, sprite: icon).raycastTarget = false;
        }
        else
        {
            Ui.Label("Label", view, flip ? "›" : "‹", 72, 120, 120, 0, 6, Color.white, bold: true);
        }
        return view.AddComponent<Button>();
    }
}

/// <summary>A rectangle in design units (y up).</summary>
internal readonly record struct Area(float xMin, float yMin, float width, float height)
{
    public float yMax => yMin + height;
}
