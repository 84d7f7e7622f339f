using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

/// <summary>
/// The Zelquist logo: a 3 x 3 board tile whose centre cell is about to burst, the burst throwing orbs into its
/// four neighbours, and the wordmark. Seven covers sit over it; hiding them in order reveals the tile, the
/// critical cell's orbs, the burst, then the wordmark in four strokes.
/// </summary>
public static class ZelquistLogo
{
    public const int CoverCount = 7;

    private const float Cell = 150f;
    private const float Gap = 14f;
    private const float TileY = 260f;
    private const float WordY = -150f;
    private const float WordSize = 168f;
    private const float WordWidth = 880f;

    private static readonly Color CellColor = Look.SurfaceRaised;
    private static readonly Color TileColor = Look.Surface;
    private static readonly Color OrbA = Look.Accent;
    private static readonly Color OrbB = Look.LogoBlue;

    /// <summary>Shown width of the generated logo picture, in design units.</summary>
    public const float ArtWidth = 960f;

    /// <summary>
    /// Builds the logo under <paramref name="parent"/> and returns its covers, first to hide first. With the
    /// generated artwork ("logo" and its covers "logo/0".."logo/6", all one size) the pieces are pictures;
    /// without it the logo is drawn from shapes.
    /// </summary>
    public static View[] Build(View parent)
    {
        var resources = Zelquist.Platform.Runtime.App.Current.resources;
        var whole = resources.LoadSprite("logo");
        var artCovers = Enumerable.Range(0, CoverCount).Select(k => resources.LoadSprite("logo/" + k)).ToArray();
        if (whole != null && artCovers.All(c => c != null)) return BuildFromArt(parent, whole, artCovers!);
        return BuildFromShapes(parent);
    }

    private static View[] BuildFromArt(View parent, Sprite whole, Sprite[] covers)
    {
        var height = whole.width > 0 ? ArtWidth * whole.height / whole.width : ArtWidth * 0.66f;
        var logo = Ui.Box("Logo", parent, ArtWidth, height, 0, 120);
        logo.AddComponent(new Image { sprite = whole, raycastTarget = false });
        var result = new View[CoverCount];
        // Cover 0 lies on top: the topmost cover still shown holds what the logo looks like so far.
        for (var k = CoverCount - 1; k >= 0; k--)
        {
            result[k] = Ui.Box("logoOverlay" + (k + 1), logo, ArtWidth, height);
            result[k].AddComponent(new Image { sprite = covers[k], raycastTarget = false });
        }
        return result;
    }

    private static View[] BuildFromShapes(View parent)
    {
        var logo = Ui.Box("Logo", parent, Sizes.CanvasWidth, 1000, 0, 0);
        var step = Cell + Gap;
        var tileSize = 3 * Cell + 4 * Gap;

        var tile = Ui.Rect("Tile", logo, tileSize, tileSize, 0, TileY, TileColor, 48);
        for (var c = 0; c < 3; c++)
            for (var r = 0; r < 3; r++)
                Ui.Rect($"Cell{r}{c}", tile, Cell, Cell, (c - 1) * step, (1 - r) * step, CellColor, 30);
        // The other seat's orbs in two corners: the burst is about to take the board.
        Orb(tile, -step, step, 70, OrbB);
        Orb(tile, step, -step, 70, OrbB);

        var critical = Ui.Box("Critical", logo, Cell, Cell, 0, TileY);
        Orb(critical, -28, 22, 64, OrbA);
        Orb(critical, 28, 22, 64, OrbA);
        Orb(critical, 0, -28, 64, OrbA);

        var burst = Ui.Box("Burst", logo, tileSize, tileSize, 0, TileY);
        foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (-1, 0), (1, 0) })
        {
            // A streak from the centre, then the orb landing in the neighbour.
            var sx = dx * step * 0.5f;
            var sy = dy * step * 0.5f;
            Ui.Rect("Streak", burst, dx == 0 ? 18 : 70, dy == 0 ? 18 : 70, sx, sy, OrbA.WithAlpha(0.55f), 9);
            Orb(burst, dx * step, dy * step, 76, OrbA);
        }

        var word = Ui.Label("Wordmark", logo, "ZELQUIST", WordSize, WordWidth + 200, 220, 0, WordY, bold: true);
        word.wrap = false;
        Ui.Label("Tagline", logo, "one spark, whole board", Sizes.BodySize, 900, 80, 0, WordY - 150,
            Look.TextSecondary);

        var covers = new View[CoverCount];
        // Later covers are drawn first so the tile's cover hides everything until it goes.
        var quarter = WordWidth / 4;
        for (var i = 3; i >= 0; i--)
            covers[3 + i] = Ui.Rect($"logoOverlay{4 + i}", logo, quarter + 4, 240, -WordWidth / 2 + quarter * (i + 0.5f), WordY,
                Look.Background);
        covers[6].width += 120;
        covers[6].x += 60;
        covers[3].width += 120;
        covers[3].x -= 60;
        var burstCover = Ui.Box("logoOverlay3", logo, tileSize, tileSize, 0, TileY);
        foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (-1, 0), (1, 0) })
        {
            Ui.Rect("Cell", burstCover, Cell, Cell, dx * step, dy * step, CellColor, 30);
            Ui.Rect("Gap", burstCover, dx == 0 ? 40 : Gap + 2, dy == 0 ? 40 : Gap + 2, dx * step * 0.5f, dy * step * 0.5f, TileColor);
        }
        covers[2] = burstCover;
        covers[1] = Ui.Rect("logoOverlay2", logo, Cell, Cell, 0, TileY, CellColor, 30);
        covers[0] = Ui.Rect("logoOverlay1", logo, tileSize + 40, tileSize + 40, 0, TileY, Look.Background);
        return covers;
    }

    /// <summary>Seat <paramref name="seat"/>'s orb: its picture when the art has one, else drawn in its colour.</summary>
    public static View SeatOrb(View parent, float x, float y, float diameter, int seat)
    {
        var sprite = Zelquist.Platform.Runtime.App.Current.resources.LoadSprite("orbs/" + seat);
        if (sprite == null || sprite.width == 0)
            return Orb(parent, x, y, diameter, SeatColors.ViewColors[(seat - 1) % SeatColors.ViewColors.Count]);
        var orb = Ui.Box("Orb", parent, diameter, diameter, x, y);
        orb.AddComponent(new Image { sprite = sprite, raycastTarget = false, preserveAspect = true });
        return orb;
    }

    /// <summary>A glossy orb made of shapes: body, shade and highlight.</summary>
    public static View Orb(View parent, float x, float y, float diameter, Color color)
    {
        var orb = Ui.Dot("Orb", parent, diameter, x, y, color);
        Ui.Dot("Shade", orb, diameter * 0.8f, diameter * 0.06f, -diameter * 0.07f,
            new Color(color.r * 0.8f, color.g * 0.8f, color.b * 0.8f, 1f));
        Ui.Dot("Shine", orb, diameter * 0.3f, -diameter * 0.18f, diameter * 0.2f, Color.white.WithAlpha(0.75f));
        return orb;
    }
}
