using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.platform.gallery;

/// <summary>Lays out the gallery screen: a grid of every resource above, the sample panel below.</summary>
internal static class GalleryLayout
{
    public static readonly Color Background = Color.FromHex("#0E111C");
    public static readonly Color Tile = Color.FromHex("#1A2036");
    public static readonly Color Caption = Color.FromHex("#8E98BD");

    public static void Build(Screen screen)
    {
        var root = screen.root;
        var size = screen.designSize;
        Ui.Paint(Ui.Box(root, "Background", 0, 0, size.X, size.Y), Background);
        Ui.Label(root, "Title", "Resources", 56, 0, size.Y / 2 - 90, size.X - 80, 80, Color.white, bold: true);

        var paths = GallerySetup.PathsOf(screen.app.resources);
        var grid = Ui.Box(root, "Grid", 0, 0, size.X, size.Y);
        // Tiles shrink until every resource fits in the upper half (the full art set has many flags).
        // The panel keeps the lower half (a fixed place, whatever the art); the grid fits above it.
        const float panelTop = 40;
        var gridHeight = size.Y / 2 - 200 - panelTop - 40;
        var cell = 164f;
        int columns;
        while (true)
        {
            columns = Math.Max(1, (int)((size.X - 60) / cell));
            var rowsNeeded = (paths.Count + columns - 1) / columns;
            if (rowsNeeded * cell * 1.25f <= gridHeight || cell <= 40) break;
            cell *= 0.92f;
        }
        var tileSize = cell * 0.85f;
        var top = size.Y / 2 - 200;
        Image? clock = null;
        for (var i = 0; i < paths.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var x = (col - (columns - 1) / 2f) * cell;
            var y = top - row * cell * 1.25f;
            var tile = Ui.Box(grid, paths[i], x, y, tileSize, tileSize);
            Ui.Paint(tile, Tile, tileSize * 0.16f);
            var picture = Ui.Box(tile, "Picture", 0, 0, tileSize * 0.8f, tileSize * 0.8f);
            var image = Ui.Paint(picture, Color.white, sprite: screen.app.resources.LoadSprite(paths[i]));
            image.preserveAspect = true;
            if (paths[i].EndsWith("ring", StringComparison.Ordinal) && clock == null)
            {
                image.type = ImageType.Filled;
                image.fillMethod = FillMethod.Radial360;
                image.color = Color.FromHex("#FFB238");
                clock = image;
            }
            // Captions only while they are big enough to read; the full art set makes tiles small.
            if (cell >= 110) Ui.Label(tile, "Caption", paths[i], cell * 0.135f, 0, -tileSize / 2 - cell * 0.12f, cell, cell * 0.2f, Caption).wrap = false;
        }

        var panelArea = panelTop + size.Y / 2;
        var panel = SamplePanel.Build(root, size.X, panelArea, -size.Y / 2 + panelArea / 2);
        var behaviour = root.AddComponent<GalleryBehaviour>();
        behaviour.panel = panel;
        behaviour.clock = clock;
    }
}
