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
        var gridHeight = size.Y / 2 - 200;
        var cell = 164f;
        int columns;
        while (true)
        {
            columns = Math.Max(1, (int)((size.X - 60) / cell));
            var rowsNeeded = (paths.Count + columns - 1) / columns;
            if (rowsNeeded * cell * 1.25f <= gridHeight || cell <= 56) break;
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
            if (paths[i] == "ui/ring")
            {
                image.type = ImageType.Filled;
                image.fillMethod = FillMethod.Radial360;
                image.color = Color.FromHex("#FFB238");
                clock = image;
            }
            Ui.Label(tile, "Caption", paths[i], cell * 0.135f, 0, -tileSize / 2 - cell * 0.12f, cell, cell * 0.2f, Caption).wrap = false;
        }

        var rows = (paths.Count + columns - 1) / Math.Max(1, columns);
        var gridBottom = top - (rows - 1) * cell * 1.25f - cell * 0.75f;
        var panelArea = gridBottom - (-size.Y / 2);
        var panel = SamplePanel.Build(root, size.X, panelArea, -size.Y / 2 + panelArea / 2);
        var behaviour = root.AddComponent<GalleryBehaviour>();
        behaviour.panel = panel;
        behaviour.clock = clock;
    }
}
