/*
 * Renders a user's picture in memory and returns the PNG bytes. Png fills a circle with the colour
 * ColourOf derives from the subject, then centres the text from Initials on it. Nothing is cached,
 * so each call draws again, yet a subject keeps its colour across runs.
 */
using SkiaSharp;

namespace Zelquist.StandInProvider.Graph;

/// <summary>A user's picture: a circle in a colour of the user's own with the initials on it, as a PNG.</summary>
internal static class PictureArt
{
    public const int Size = 240;

    private static readonly SKColor[] Palette =
    [
        new(0xE5, 0x39, 0x35), new(0x1E, 0x88, 0xE5), new(0x43, 0xA0, 0x47), new(0xFB, 0x8C, 0x00),
        new(0x8E, 0x24, 0xAA), new(0x00, 0xAC, 0xC1), new(0xD8, 0x1B, 0x60), new(0x6D, 0x4C, 0x41),
    ];

    public static byte[] Png(StandInUser user)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using (var fill = new SKPaint { Color = ColourOf(user.Subject), IsAntialias = true })
            canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f - 4, fill);

        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 96);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var initials = Initials(user);
        font.MeasureText(initials, out var bounds);
        // DrawText takes the baseline as y, and MidY is negative for letters above it. With bounds
        // from -70 to 0, MidY is -35, so the baseline goes to 155 and the letters centre on 120.
        canvas.DrawText(initials, Size / 2f, Size / 2f - bounds.MidY, SKTextAlign.Center, font, ink);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static string Initials(StandInUser user)
    {
        // Empty parts are dropped first because part[0] would throw on them.
        var letters = new[] { user.FirstName, user.LastName }
            .Where(part => part.Length > 0)
            .Select(part => char.ToUpperInvariant(part[0]));
        var initials = string.Concat(letters);
        return initials.Length > 0 ? initials : "?";
    }

    private static SKColor ColourOf(string subject)
    {
        var hash = 0;
        foreach (var c in subject) hash = unchecked(hash * 31 + c);
        // The mask clears the sign bit, since an overflowed hash can be negative and so would the
        // index. For "ab" the hash is 97 * 31 + 98 = 3105, and 3105 % 8 picks index 1.
        return Palette[(hash & int.MaxValue) % Palette.Length];
    }
}
