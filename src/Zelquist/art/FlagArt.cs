/*
 * Turns the flag catalog into art jobs, one per country under "flags/", followed by a globe named
 * "World". Tile wraps each flag's drawing callback with the parts they share: a rounded clip, a
 * light sheen and a thin border. Globe does not go through Tile and draws its own shadow, clip and
 * rim. Callbacks paint only when a job is run.
 */
using SkiaSharp;

namespace Zelquist.art;

/// <summary>Flags as rounded 96x64 tiles (every flag drawn 3:2), and the "World" globe in the same frame.</summary>
internal static class FlagArt
{
    public const int Width = 96;
    public const int Height = 64;
    private const float Corner = 6f;

    public static IEnumerable<ArtJob> Jobs()
    {
        foreach (var (name, draw) in FlagCatalog.All)
            yield return new ArtJob("flags/" + name, Width, Height, c => Tile(c, draw));
        yield return new ArtJob("World", Width, Height, Globe);
    }

    private static void Tile(SKCanvas c, Action<SKCanvas> draw)
    {
        c.Save();
        using (var clip = new SKPath())
        {
            // Inset by 1 unit on each side, so flag callbacks can paint right to or past the
            // canvas edge and still end in the rounded shape.
            clip.AddRoundRect(new SKRect(1, 1, Width - 1, Height - 1), Corner, Corner);
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        draw(c);
        // Light fades out by 45% of the height and dark begins at 55%, leaving a clear middle. It
        // runs after the flag and inside the clip, so it tints the flag alone.
        using (var sheen = Draw.LinearFill(0, 0, 0, Height,
                   [new SKColor(255, 255, 255, 46), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 40)],
                   [0f, 0.45f, 0.55f, 1f]))
            c.DrawRect(0, 0, Width, Height, sheen);
        c.Restore();
        using var edge = Draw.Stroke(new ArtColor(0, 0, 0, 70), 1.5f);
        // Drawn after Restore so that the clip does not shave it. A 1.5 wide line centred at 1.75
        // covers 1 to 2.5, putting its outer side exactly on the clip's edge.
        c.DrawRoundRect(1.75f, 1.75f, Width - 3.5f, Height - 3.5f, Corner - 1, Corner - 1, edge);
    }

    private static void Globe(SKCanvas c)
    {
        const float cx = 48, cy = 32, r = 29;
        Draw.SoftOval(c, cx + 1, cy + 2, r, r, new SKColor(0, 0, 0, 90), 2.5f);
        using (var sea = Draw.RadialFill(cx - 9, cy - 11, r * 1.4f,
                   [new SKColor(0x6F, 0xC3, 0xFF), new SKColor(0x23, 0x78, 0xD8), new SKColor(0x12, 0x3A, 0x86)], [0f, 0.5f, 1f]))
            c.DrawCircle(cx, cy, r, sea);
        // The outlines and grid are cut to the disc here, after the shadow, which has to spread
        // beyond it.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(cx, cy, r);
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        var land = ArtColor.FromHex(0x4CC46A);
        // the Americas on the left, Europe and Africa on the right
        Draw.Polygon(c, land, 22, 12, 34, 9, 38, 14, 33, 22, 30, 27, 34, 33, 31, 35, 27, 30, 22, 24, 20, 17);
        Draw.Polygon(c, land, 33, 37, 40, 39, 41, 46, 37, 55, 34, 58, 33, 50, 31, 43);
        Draw.Polygon(c, land, 52, 11, 60, 8, 70, 12, 72, 17, 64, 20, 57, 19, 53, 16);
        Draw.Polygon(c, land, 54, 23, 64, 22, 70, 28, 68, 37, 63, 46, 59, 50, 57, 42, 54, 34, 51, 28);
        using (var lines = Draw.Stroke(new ArtColor(255, 255, 255, 60), 1f))
        {
            c.DrawOval(cx, cy, r * 0.45f, r, lines);
            c.DrawLine(cx, cy - r, cx, cy + r, lines);
            c.DrawLine(cx - r, cy, cx + r, cy, lines);
            c.DrawOval(cx, cy - r * 0.5f, r * 0.87f, r * 0.12f, lines);
            c.DrawOval(cx, cy + r * 0.5f, r * 0.87f, r * 0.12f, lines);
        }
        using (var shade = Draw.RadialFill(cx - 10, cy - 12, r * 1.5f,
                   [new SKColor(255, 255, 255, 80), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 20, 110)], [0f, 0.45f, 1f]))
            c.DrawCircle(cx, cy, r, shade);
        c.Restore();
        using var rim = Draw.Stroke(new ArtColor(0x9F, 0xD8, 0xFF, 150), 1.2f);
        // Half the line width is taken off the radius, so the rim ends exactly at r.
        c.DrawCircle(cx, cy, r - 0.6f, rim);
    }
}
