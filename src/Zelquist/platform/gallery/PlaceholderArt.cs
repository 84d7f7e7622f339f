/*
 * Draws a small stock of sprites and synthesises two clips in memory, then hands them to an art
 * sink under the paths by which the gallery and game look them up. Fill drives it all: each
 * picture method passes its drawing steps to Draw, which owns the bitmap and returns
 * straight-alpha RGBA bytes, while Tone computes samples directly. Nothing is cached, so each Fill
 * call renders the whole set again.
 */
using SkiaSharp;
using Zelquist.Platform.Views;
using Zelquist.platform.audio;

namespace Zelquist.platform.gallery;

/// <summary>
/// A few plain pictures and sounds made in code, so the gallery and the window tests run before the real
/// artwork lands. They use the resource paths the game loads: "World", "flags/&lt;country&gt;", "orbs/&lt;n&gt;"
/// (seat colour n - 1 of <see cref="SeatColors"/>), "avatars/&lt;n&gt;", and the clips "click" and "burst".
/// </summary>
public static class PlaceholderArt
{
    /// <summary>
    /// List order matters: entry i colours "orbs/{i + 1}", and Fill makes as many orbs as there are
    /// entries.
    /// </summary>
    public static readonly IReadOnlyList<Color> SeatColors =
    [
        Color.FromHex("#FF4D5E"), Color.FromHex("#3D8BFF"), Color.FromHex("#35D07F"), Color.FromHex("#FFC53D"),
        Color.FromHex("#B463FF"), Color.FromHex("#FF8A3D"), Color.FromHex("#2FD6D6"), Color.FromHex("#FF6FC8"),
    ];

    public static void Fill(IArtSink sink)
    {
        // The size given to the sink must match the size drawn, since the byte array holds exactly
        // width * height * 4 bytes.
        sink.AddSprite("World", 128, 128, Globe(128));
        sink.AddSprite("flags/France", 96, 64, Stripes(96, 64, vertical: true, "#0055A4", "#FFFFFF", "#EF4135"));
        sink.AddSprite("flags/Germany", 96, 64, Stripes(96, 64, vertical: false, "#000000", "#DD0000", "#FFCE00"));
        sink.AddSprite("flags/Italy", 96, 64, Stripes(96, 64, vertical: true, "#009246", "#FFFFFF", "#CE2B37"));
        sink.AddSprite("flags/Ukraine", 96, 64, Stripes(96, 64, vertical: false, "#0057B7", "#FFD700"));
        for (var i = 0; i < SeatColors.Count; i++)
            sink.AddSprite($"orbs/{i + 1}", 128, 128, Orb(128, SeatColors[i]));
        // Avatar paths count from 0, unlike the orbs. Stepping by 3 through eight colours picks
        // indexes 1, 4, 7 and 2, so no two avatars share a colour.
        for (var i = 0; i < 4; i++)
            sink.AddSprite($"avatars/{i}", 128, 128, Avatar(128, SeatColors[(i * 3 + 1) % SeatColors.Count]));
        sink.AddSprite("ui/ring", 128, 128, Ring(128));
        sink.AddClip("click", Tone(44100, 0.06f, 880f));
        sink.AddClip("burst", Tone(44100, 0.18f, 220f));
    }

    /// <summary>
    /// Expects channels from 0 to 1; the cast truncates, so 0.5 becomes 127.
    /// </summary>
    private static SKColor Sk(Color c, float alpha = 1) =>
        new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * alpha * 255));

    private static byte[] Draw(int w, int h, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        // The sink takes straight alpha, as the art generator writes it.
        var bytes = bitmap.Bytes;
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = bytes[i + 3];
            // Alpha 0 would divide by zero, and at 255 both forms are equal.
            if (a is 0 or 255) continue;
            // Undoes the premultiplication, with a / 2 added to round to nearest: a stored 64 at
            // alpha 128 gives (16320 + 64) / 128 = 128. The cap keeps rounding from wrapping the
            // byte.
            for (var k = 0; k < 3; k++) bytes[i + k] = (byte)Math.Min(255, (bytes[i + k] * 255 + a / 2) / a);
        }
        return bytes;
    }

    private static byte[] Stripes(int w, int h, bool vertical, params string[] colours) => Draw(w, h, c =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        var n = colours.Length;
        for (var i = 0; i < n; i++)
        {
            paint.Color = SKColor.Parse(colours[i]);
            // Neighbouring stripes compute their shared edge identically. Dividing as float keeps
            // fractions: three bands in 64 rows are 21.33 high each.
            var r = vertical ? new SKRect(w * i / (float)n, 0, w * (i + 1) / (float)n, h) : new SKRect(0, h * i / (float)n, w, h * (i + 1) / (float)n);
            c.DrawRect(r, paint);
        }
    });

    private static byte[] Globe(int s) => Draw(s, s, c =>
    {
        var r = s / 2f - 2;
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.38f, s * 0.35f), r * 1.3f,
            [SKColor.Parse("#6FB6FF"), SKColor.Parse("#1D4FA8")], SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2f, s / 2f, r, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s / 40f, Color = new SKColor(255, 255, 255, 150) };
        c.DrawOval(new SKRect(s / 2f - r * 0.45f, s / 2f - r, s / 2f + r * 0.45f, s / 2f + r), line);
        c.DrawLine(s / 2f, s / 2f - r, s / 2f, s / 2f + r, line);
        c.DrawLine(s / 2f - r, s / 2f, s / 2f + r, s / 2f, line);
        // A chord at half the radius from the centre has half-length sqrt(1 - 0.25) = 0.87 of the
        // radius, so both lines of latitude end on the rim.
        c.DrawLine(s / 2f - r * 0.87f, s / 2f - r * 0.5f, s / 2f + r * 0.87f, s / 2f - r * 0.5f, line);
        c.DrawLine(s / 2f - r * 0.87f, s / 2f + r * 0.5f, s / 2f + r * 0.87f, s / 2f + r * 0.5f, line);
    });

    private static byte[] Orb(int s, Color colour) => Draw(s, s, c =>
    {
        var r = s / 2f - 3;
        var dark = new Color(colour.r * 0.45f, colour.g * 0.45f, colour.b * 0.45f);
        using var fill = new SKPaint { IsAntialias = true };
        // The gradient ends before the disc's far edge, about 76 against 83 pixels at size 128;
        // Clamp fills the remainder with the dark shade.
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.4f, s * 0.36f), r * 1.25f, [Sk(colour), Sk(dark)], SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2f, s / 2f, r, fill);
        using var gloss = new SKPaint { IsAntialias = true };
        // Fades to alpha 0 exactly at the circle's rim, so the highlight shows no edge.
        gloss.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.38f, s * 0.3f), r * 0.45f,
            [new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
        c.DrawCircle(s * 0.38f, s * 0.3f, r * 0.45f, gloss);
    });

    private static byte[] Avatar(int s, Color colour) => Draw(s, s, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Sk(colour) };
        c.DrawCircle(s / 2f, s / 2f, s / 2f - 2, paint);
        // The paint is reused, so the disc must be drawn before this colour change.
        paint.Color = new SKColor(255, 255, 255, 235);
        c.DrawCircle(s / 2f, s * 0.4f, s * 0.17f, paint);
        c.DrawOval(new SKRect(s * 0.22f, s * 0.62f, s * 0.78f, s * 1.0f), paint);
    });

    private static byte[] Ring(int s) => Draw(s, s, c =>
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.12f, Color = SKColors.White };
        // The stroke straddles the radius: at size 128 it reaches 53.76 + 7.68 = 61.44, inside the
        // 64 available.
        c.DrawCircle(s / 2f, s / 2f, s / 2f - s * 0.08f, paint);
    });

    private static PcmClip Tone(int rate, float seconds, float hz)
    {
        var n = (int)(rate * seconds);
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            // A linear attack over the first 2.5 ms starts the tone from silence, multiplied by a
            // decay that leaves about 0.34 after 0.06 s and 0.04 after 0.18 s.
            var envelope = MathF.Exp(-t * 18f) * Math.Min(1f, t * 400f);
            // Peaks stay within 12000, well inside the range of a short, so the cast can't
            // overflow.
            samples[i] = (short)(MathF.Sin(2 * MathF.PI * hz * t) * envelope * 12000);
        }
        return new PcmClip(rate, 1, samples);
    }
}
