/*
 * Carries colours as plain bytes through the art code, with derived shades all going through Mix,
 * and converts to Skia's type only for drawing.
 */
using System.Globalization;
using SkiaSharp;

namespace Zelquist.art;

/// <summary>An sRGB colour with straight alpha, 8 bits per channel.</summary>
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Takes 0xRRGGBB: 0x3949AB gives 57, 73, 171. Alpha comes only from the second argument.
    /// </summary>
    public static ArtColor FromHex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public ArtColor WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Mixes towards <paramref name="other"/> by t (0 = this, 1 = other), alpha kept.</summary>
    public ArtColor Mix(ArtColor other, float t) => new(
        (byte)Math.Round(R + (other.R - R) * t),
        (byte)Math.Round(G + (other.G - G) * t),
        (byte)Math.Round(B + (other.B - B) * t),
        A);

    /// <summary>
    /// For example, a channel of 100 at t = 0.5 becomes 178.
    /// </summary>
    public ArtColor Lighter(float t) => Mix(new ArtColor(255, 255, 255), t);

    public ArtColor Darker(float t) => Mix(new ArtColor(0, 0, 0), t);

    public SKColor ToSk() => new(R, G, B, A);

    /// <summary>
    /// Alpha is written only when not opaque: "#3949AB", but "#3949AB80" at alpha 128.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{(A == 255 ? "" : A.ToString("X2", CultureInfo.InvariantCulture))}");
}
