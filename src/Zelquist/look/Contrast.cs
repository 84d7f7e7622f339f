using Zelquist.art;
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>
/// How readable a text is on its ground: the WCAG 2 contrast ratio (1 to 21) and the least ratio a text of a
/// size needs (4.5:1 for body text, 3:1 for large text).
/// </summary>
public static class Contrast
{
    public const double BodyMinimum = 4.5;
    public const double LargeMinimum = 3.0;

    /// <summary>Window pixels per design unit at the window's opening size (1080 high for the 2160-high canvas).</summary>
    public const float PixelsPerDesignUnit = 0.5f;

    /// <summary>Large text: 24 px and up, or bold from 18.66 px (18 and 14 points).</summary>
    public const float LargePixels = 24f, LargeBoldPixels = 18.66f;

    public static double Ratio(ArtColor p, ArtColor q) => Ratio(p.ToView(), q.ToView());

    /// <summary>The ratio of two opaque colours; alpha is not looked at (see <see cref="Over"/>).</summary>
    public static double Ratio(Color p, Color q)
    {
        double a = Luminance(p), b = Luminance(q);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>Relative luminance of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static double Luminance(Color c) => 0.2126 * ToLinear(c.r) + 0.7152 * ToLinear(c.g) + 0.0722 * ToLinear(c.b);

    /// <summary>What an ink with its alpha shows as on an opaque ground.</summary>
    public static Color Over(Color ground, Color ink)
    {
        var a = Math.Clamp(ink.a, 0f, 1f);
        return new Color(ground.r + (ink.r - ground.r) * a, ground.g + (ink.g - ground.g) * a, ground.b + (ink.b - ground.b) * a, 1f);
    }

    /// <summary>The least ratio a text of this size (design units) needs.</summary>
    public static double Minimum(float designSize, bool bold)
    {
        var pixels = designSize * PixelsPerDesignUnit;
        return pixels >= LargePixels || (bold && pixels >= LargeBoldPixels) ? LargeMinimum : BodyMinimum;
    }

    private static double ToLinear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
