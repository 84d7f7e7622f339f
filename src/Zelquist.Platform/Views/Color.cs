/*
 * An immutable colour value: Lerp, FromHex and WithAlpha return new instances, and channels are
 * stored as given, without clamping.
 */
using System.Globalization;

namespace Zelquist.Platform.Views;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a)
{
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color gray = grey;

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // A t outside 0 to 1 yields the nearer end colour, so 1.5 acts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Checked before slicing, so Channel stays inside the string; "#FFF" is refused here,
        // while a letter such as G passes and makes byte.Parse throw FormatException.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"not a colour: '{hex}'");
        // Pair i starts at character 2i: for "FF8000", Channel(1) parses "80" as 128 and returns
        // 128/255, about 0.502.
        float Channel(int i) => byte.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }
}
