using System.Globalization;
using Zelquist.Platform.Services;

namespace Zelquist.look;

/// <summary>A text as it fits its box: what to draw, at which size, and whether it had to be cut short.</summary>
public readonly record struct FittedText(string text, float fontSize, bool cut);

/// <summary>
/// Fits texts to boxes by the font's metrics (the measurer the host gives: the real font on the desktop).
/// A label shrinks in whole units down to its floor, then is cut with an ellipsis; a field's text scrolls so
/// the caret stays inside its box; a bubble takes the height its wrapped text needs.
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "\u2026";

    /// <summary>The smallest a label shrinks to, as a share of its size (never below <see cref="MinimumSize"/>).</summary>
    public const float FloorShare = 0.7f;

    public const float MinimumSize = 14f;

    public static float FloorFor(float fontSize) => Math.Min(fontSize, Math.Max(MinimumSize, fontSize * FloorShare));

    /// <summary>
    /// One line in <paramref name="width"/>: the largest size from <paramref name="fontSize"/> down to
    /// <paramref name="floor"/> at which it fits; at the floor, the longest start of it that fits with an ellipsis.
    /// </summary>
    public static FittedText Line(ITextMeasurer font, string text, float fontSize, float floor, bool bold, float width)
    {
        if (text.Length == 0 || width <= 0) return new FittedText(text, fontSize, false);
        float Width(string s, float size) => font.Measure(s, size, bold, 0).X;
        var full = Width(text, fontSize);
        if (full <= width) return new FittedText(text, fontSize, false);
        // Width grows with size almost in proportion: start from the proportional size, then step down.
        var size = MathF.Max(floor, MathF.Floor(fontSize * width / full));
        while (size > floor && Width(text, size) > width) size = MathF.Max(floor, size - 1);
        if (Width(text, size) <= width) return new FittedText(text, size, false);
        return new FittedText(CutToFit(text, s => Width(s, size) <= width), size, true);
    }

    /// <summary>
    /// Text wrapped at <paramref name="width"/> in a box <paramref name="height"/> high: one line always fits; more
    /// lines shrink down to <paramref name="floor"/> until they fit the height, then are cut with an ellipsis.
    /// </summary>
    public static FittedText Block(ITextMeasurer font, string text, float fontSize, float floor, bool bold, float width, float height)
    {
        if (text.Length == 0 || width <= 0) return new FittedText(text, fontSize, false);
        bool Fits(string s, float size)
        {
            var one = font.Measure("Ag", size, bold, 0).Y;
            var h = font.Measure(s, size, bold, width).Y;
            return h <= one * 1.01f || h <= height;
        }
        var size = fontSize;
        while (size > floor && !Fits(text, size)) size = MathF.Max(floor, size - 1);
        if (Fits(text, size)) return new FittedText(text, size, false);
        return new FittedText(CutToFit(text, s => Fits(s, size)), size, true);
    }

    /// <summary>The height <paramref name="text"/> takes wrapped at <paramref name="width"/>.</summary>
    public static float Height(ITextMeasurer font, string text, float fontSize, bool bold, float width) =>
        font.Measure(text.Length == 0 ? "Ag" : text, fontSize, bold, width).Y;

    /// <summary>
    /// How far a one-line field's text is moved left (0 or more) so the caret at <paramref name="caretX"/> (from the
    /// text's start) stays inside a box <paramref name="boxWidth"/> wide; the last offset is kept while the caret is
    /// in view, and no space is left after the text's end.
    /// </summary>
    public static float Scroll(float caretX, float textWidth, float boxWidth, float offset)
    {
        if (boxWidth <= 0 || textWidth <= boxWidth) return 0;
        if (caretX - offset > boxWidth) offset = caretX - boxWidth;
        if (caretX - offset < 0) offset = caretX;
        return Math.Clamp(offset, 0, textWidth - boxWidth);
    }

    /// <summary>The longest start of <paramref name="text"/> (whole text elements) that fits with an ellipsis after it.</summary>
    private static string CutToFit(string text, Func<string, bool> fits)
    {
        var elements = Elements(text);
        string With(int count) => string.Concat(elements.Take(count)).TrimEnd() + Ellipsis;
        int low = 0, high = elements.Count - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (fits(With(mid))) low = mid;
            else high = mid - 1;
        }
        return With(low);
    }

    private static List<string> Elements(string s)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }
}
