/*
 * Measures how far apart two colours look, in normal vision or with one of two colour
 * deficiencies. Distance passes both colours through Simulate, then ToLab, then Ciede2000;
 * MinimumPairDistance repeats this over a list to find the closest pair. Simulate can also be used
 * alone to show a colour as such a viewer would see it. The methods are pure functions over two
 * constant tables, so they can be called in any order.
 */
namespace Zelquist.art;

public enum Vision
{
    Normal,
    Deuteranopia,
    Protanopia,
}

/// <summary>
/// Colour-difference checks for the seat colours: full dichromacy simulated with the Machado, Oliveira
/// and Fernandes (2009) severity-1 matrices in linear RGB, then CIEDE2000 in CIELAB (D65).
/// </summary>
public static class ColorVision
{
    /// <summary>
    /// Rows give the output red, green and blue; columns weigh the input channels. Each row adds up
    /// to about 1, so greys stay grey.
    /// </summary>
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    public static double ToLinear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static byte FromLinear(double l)
    {
        // The matrices can leave the range: pure green gives a red of 1.05 under Protan, and pure
        // blue gives -0.20. Without the clamp the cast to a byte would produce a wrong colour.
        l = Math.Clamp(l, 0, 1);
        var c = l <= 0.0031308 ? l * 12.92 : 1.055 * Math.Pow(l, 1 / 2.4) - 0.055;
        return (byte)Math.Round(c * 255);
    }

    /// <summary>The colour as a viewer with the given vision sees it (alpha kept).</summary>
    public static ArtColor Simulate(ArtColor c, Vision vision)
    {
        if (vision == Vision.Normal) return c;
        // Any value other than Normal and Protanopia ends up with the Deutan table, so a new kind
        // of vision needs its own case here.
        var m = vision == Vision.Protanopia ? Protan : Deutan;
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        return new ArtColor(
            FromLinear(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
            FromLinear(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            FromLinear(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b),
            c.A);
    }

    public static (double L, double a, double b) ToLab(ArtColor c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), bl = ToLinear(c.B);
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * bl) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * bl;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * bl) / 1.08883;
        // The straight branch handles very dark values. Black gives 16 / 116, which makes L
        // exactly 116 * 16 / 116 - 16 = 0.
        double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 difference of two colours as seen with the given vision.</summary>
    public static double Distance(ArtColor p, ArtColor q, Vision vision = Vision.Normal) =>
        Ciede2000(ToLab(Simulate(p, vision)), ToLab(Simulate(q, vision)));

    public static double Ciede2000((double L, double a, double b) x, (double L, double a, double b) y)
    {
        const double Pow25To7 = 6103515625.0;
        double c1 = Math.Sqrt(x.a * x.a + x.b * x.b), c2 = Math.Sqrt(y.a * y.a + y.b * y.b);
        var cBar7 = Math.Pow((c1 + c2) / 2, 7);
        // Close to 0.5 for greyish pairs and to 0 for vivid ones, so a is stretched mainly near
        // grey. The constant is 25 to the 7th power and keeps the division valid when both chromas
        // are 0.
        var g = 0.5 * (1 - Math.Sqrt(cBar7 / (cBar7 + Pow25To7)));
        double a1 = (1 + g) * x.a, a2 = (1 + g) * y.a;
        double c1p = Math.Sqrt(a1 * a1 + x.b * x.b), c2p = Math.Sqrt(a2 * a2 + y.b * y.b);
        var h1p = c1p == 0 ? 0 : Deg(Math.Atan2(x.b, a1));
        var h2p = c2p == 0 ? 0 : Deg(Math.Atan2(y.b, a2));
        double dL = y.L - x.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            // Takes the short way round the hue circle: from 350 to 10 degrees the raw difference
            // is -340, which becomes 20.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lBar = (x.L + y.L) / 2, cBarP = (c1p + c2p) / 2;
        double hBar;
        // A grey has no hue and counts as 0, so the sum is simply the other colour's hue.
        // Otherwise the mean must also lie on the short arc: 350 and 10 give (360 - 360) / 2 = 0,
        // not 180.
        if (c1p * c2p == 0) hBar = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) hBar = (h1p + h2p) / 2;
        else hBar = h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hBar - 30)) + 0.24 * Math.Cos(Rad(2 * hBar))
                + 0.32 * Math.Cos(Rad(3 * hBar + 6)) - 0.20 * Math.Cos(Rad(4 * hBar - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var cBarP7 = Math.Pow(cBarP, 7);
        var rc = 2 * Math.Sqrt(cBarP7 / (cBarP7 + Pow25To7));
        var sl = 1 + 0.015 * (lBar - 50) * (lBar - 50) / Math.Sqrt(20 + (lBar - 50) * (lBar - 50));
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        // Links the chroma and hue terms, chiefly for blues: dTheta peaks at a mean hue of 275
        // degrees and fades quickly on both sides.
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    /// <summary>The smallest pairwise distance of the colours under the vision, with the pair (0-based).</summary>
    public static (double Distance, int First, int Second) MinimumPairDistance(IReadOnlyList<ArtColor> colors, Vision vision)
    {
        // Returned unchanged for fewer than two colours, so callers should check for index -1. On
        // a tie the pair found first is kept.
        var best = (double.MaxValue, -1, -1);
        for (var i = 0; i < colors.Count; i++)
            for (var j = i + 1; j < colors.Count; j++)
            {
                var d = Distance(colors[i], colors[j], vision);
                if (d < best.Item1) best = (d, i, j);
            }
        return best;
    }

    /// <summary>
    /// Maps the result of Atan2 to 0 to 360 degrees, as the hue steps expect; -90 becomes 270.
    /// </summary>
    private static double Deg(double radians)
    {
        var d = radians * 180 / Math.PI;
        return d < 0 ? d + 360 : d;
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180;
}
