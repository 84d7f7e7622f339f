using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>
/// The app's icon for the desktop (launchers, the window list): the logo's three orbs on a rounded tile of the
/// screen's ground, as a square PNG.
/// </summary>
public static class AppIconArt
{
    public const int Size = 256;

    /// <summary>The icon as PNG bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int size = Size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Scale(size / 256f);
        Draw.RoundRect(c, 8, 8, 240, 240, 52, Palette.Background);
        using (var edge = Draw.Stroke(Palette.Divider, 4))
            c.DrawRoundRect(10, 10, 236, 236, 50, 50, edge);
        Orb(c, 128, 92, SeatColors.All[2]);
        Orb(c, 84, 160, SeatColors.All[0]);
        Orb(c, 172, 160, SeatColors.All[1]);
        c.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Orb(SKCanvas c, float x, float y, ArtColor color)
    {
        const float r = 50;
        Draw.SoftOval(c, x + 2, y + 6, r, r, new SKColor(0, 0, 0, 120), 4);
        Draw.GlossyBall(c, x, y, r, color);
    }
}
