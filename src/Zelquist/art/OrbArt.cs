using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>The orbs in the seat colours and the board pieces drawn to suit them.</summary>
internal static class OrbArt
{
    public const int OrbSize = 128;
    public const int GlowSize = 192;

    /// <summary>How far the glow reaches beyond the board's edge, in base pixels; the 9-slice inset is 64.</summary>
    public const int GlowReach = 48;
    public const int GlowSlice = 64;
    public const int HighlightSize = 128;
    public const int RingSize = 160;
    public const int GridCell = 64;

    public static IEnumerable<ArtJob> Jobs()
    {
        for (var k = 1; k <= SeatColors.All.Count; k++)
        {
            var color = SeatColors.All[k - 1];
            yield return new ArtJob($"orbs/{k}", OrbSize, OrbSize, c => Orb(c, color));
        }
        yield return new ArtJob("board/glow", GlowSize, GlowSize, Glow, GlowSlice);
        yield return new ArtJob("board/highlight", HighlightSize, HighlightSize, Highlight);
        yield return new ArtJob("board/grid6x9", 6 * GridCell + 8, 9 * GridCell + 8, c => Grid(c, 6, 9));
        yield return new ArtJob("board/grid10x16", 10 * GridCell + 8, 16 * GridCell + 8, c => Grid(c, 10, 16));
        yield return new ArtJob("ui/clock_ring", RingSize, RingSize, c => Ring(c, RingSize, 10));
        yield return new ArtJob("ui/ring", 256, 256, c => Ring(c, 256, 18));
    }

    private static void Orb(SKCanvas c, ArtColor color)
    {
        const float r = 50f, cx = 64f, cy = 60f;
        Draw.SoftOval(c, cx + 3, cy + r * 0.88f, r * 0.78f, r * 0.2f, new SKColor(0, 0, 0, 110), 5f);
        Draw.GlossyBall(c, cx, cy, r, color);
    }

    /// <summary>
    /// A soft frame of light around the board: white (tinted by the host with the current seat's colour),
    /// transparent inside, 9-sliced to the board's size plus <see cref="GlowReach"/> on each side.
    /// </summary>
    private static void Glow(SKCanvas c)
    {
        const float o = GlowReach, size = GlowSize - 2 * GlowReach;
        using (var glow = new SKPaint
        {
            IsAntialias = true, Color = new SKColor(255, 255, 255, 230),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14),
        })
            c.DrawRoundRect(o - 6, o - 6, size + 12, size + 12, 22, 22, glow);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.White };
        c.DrawRoundRect(o, o, size, size, 16, 16, cut);
    }

    /// <summary>The last-move marker: a white rounded frame with a soft halo, tinted by the host.</summary>
    private static void Highlight(SKCanvas c)
    {
        using (var halo = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(255, 255, 255, 110),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5),
        })
            c.DrawRoundRect(14, 14, 100, 100, 18, 18, halo);
        using var frame = Draw.Stroke(Palette.White, 6);
        c.DrawRoundRect(14, 14, 100, 100, 18, 18, frame);
        using var corner = Draw.Stroke(Palette.White, 9);
        foreach (var (x, y, dx, dy) in new[] { (14f, 14f, 1f, 1f), (114f, 14f, -1f, 1f), (14f, 114f, 1f, -1f), (114f, 114f, -1f, -1f) })
        {
            c.DrawLine(x + dx * 6, y, x + dx * 30, y, corner);
            c.DrawLine(x, y + dy * 6, x, y + dy * 30, corner);
        }
    }

    /// <summary>Cell lines of a board, white, so the host tints them with the current seat's colour.</summary>
    private static void Grid(SKCanvas c, int columns, int rows)
    {
        const float o = 4f, cell = GridCell;
        using var faint = Draw.Stroke(new ArtColor(255, 255, 255, 70), 7, SKStrokeCap.Butt);
        using var line = Draw.Stroke(Palette.White, 2.5f, SKStrokeCap.Butt);
        foreach (var p in new[] { faint, line })
        {
            for (var i = 0; i <= columns; i++) c.DrawLine(o + i * cell, o, o + i * cell, o + rows * cell, p);
            for (var j = 0; j <= rows; j++) c.DrawLine(o, o + j * cell, o + columns * cell, o + j * cell, p);
        }
    }

    /// <summary>A white ring with rounded ends, for the turn clock and the lobby countdown (radial fill).</summary>
    private static void Ring(SKCanvas c, int size, float width)
    {
        var r = size / 2f - width / 2 - 2;
        using var track = Draw.Stroke(Palette.White, width);
        c.DrawCircle(size / 2f, size / 2f, r, track);
    }
}
