/*
 * Turns a string into a bitmap of white glyphs in three stages: Split cuts the text into measured
 * pieces, Wrap packs those pieces into lines, and Draw sizes a bitmap and paints the lines piece
 * by piece. Measure runs the first two stages at the same clamped size, so its result agrees with
 * Draw's layout; MeasureLine stops after Split. Nothing is cached between calls: fonts are made
 * per call and disposed before it returns, while typefaces come from the FontSet. The helpers at
 * the end reduce a TextAlignment to a horizontal enum and a vertical sign.
 */
using System.Globalization;
using SkiaSharp;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

/// <summary>A text drawn white on transparent (premultiplied RGBA), ready to upload and tint.</summary>
public sealed record TextBitmap(int width, int height, byte[] rgba, int lineCount);

/// <summary>
/// Lays a text out and draws it with SkiaSharp at an exact pixel size: greedy word wrap at a pixel width,
/// lines aligned left, centre or right, each character from the face that has it (DejaVu Sans first) or a
/// replacement box. Antialiased in the bitmap itself.
/// </summary>
public sealed class TextRasterizer(FontSet fonts)
{
    /// <summary>
    /// A null face means a line break when newline is set, and otherwise a character to be drawn as
    /// a replacement box.
    /// </summary>
    private readonly record struct Piece(string text, SKTypeface? face, float width, bool space, bool newline);

    /// <summary>The blank border around the ink of every text bitmap at that size.</summary>
    public static int PadFor(float pixelSize) => (int)MathF.Ceiling(Math.Clamp(pixelSize, 1f, 1024f) * 0.08f) + 1;

    /// <summary>Width in pixels of one line of text (no wrapping), as <see cref="Draw"/> lays it out.</summary>
    public float MeasureLine(string text, float pixelSize, bool bold)
    {
        var w = 0f;
        // Line breaks add zero width and trailing spaces do count here, unlike in LineWidth.
        foreach (var p in Split(text, Math.Clamp(pixelSize, 1f, 1024f), bold)) w += p.width;
        return w;
    }

    /// <summary>The widest line and the height of the lines, as <see cref="Draw"/> lays the text out (without its border).</summary>
    public System.Numerics.Vector2 Measure(string text, float pixelSize, bool bold, float wrapWidth)
    {
        pixelSize = Math.Clamp(pixelSize, 1f, 1024f);
        using var primary = MakeFont(bold ? fonts.bold : fonts.regular, pixelSize);
        var metrics = primary.Metrics;
        // Skia's y axis points down, so Ascent is negative and has to be negated. With ascent
        // -18.5, descent 4.7 and no leading, the line height is 23.2 rounded up to 24.
        var lineHeight = MathF.Ceiling(-metrics.Ascent + metrics.Descent + Math.Max(0, metrics.Leading));
        var lines = Wrap(Split(text, pixelSize, bold), wrapWidth);
        var widest = lines.Count == 0 ? 0 : lines.Max(LineWidth);
        // Wrap returns one empty line for empty text, so the result is zero wide but still one
        // line high.
        return new System.Numerics.Vector2(widest, lineHeight * Math.Max(1, lines.Count));
    }

    public TextBitmap Draw(string text, float pixelSize, bool bold, float wrapWidth, HorizontalAlign align)
    {
        // Split does not clamp, so the size must be limited here before the font, the pieces and
        // the border are derived from it.
        pixelSize = Math.Clamp(pixelSize, 1f, 1024f);
        using var primary = MakeFont(bold ? fonts.bold : fonts.regular, pixelSize);
        var metrics = primary.Metrics;
        var ascent = -metrics.Ascent;
        var lineHeight = MathF.Ceiling(ascent + metrics.Descent + Math.Max(0, metrics.Leading));
        var pieces = Split(text, pixelSize, bold);
        var lines = Wrap(pieces, wrapWidth);
        var widest = lines.Count == 0 ? 0 : lines.Max(LineWidth);
        var pad = PadFor(pixelSize);
        // The border is added on both sides: at size 20 the pad is ceil(1.6) + 1 = 3, so a widest
        // line of 50.3 gives 51 + 6 = 57 pixels.
        var width = Math.Max(1, (int)MathF.Ceiling(widest) + pad * 2);
        var height = Math.Max(1, (int)(lineHeight * Math.Max(1, lines.Count)) + pad * 2);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        using (var boxPaint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, pixelSize / 14) })
        {
            canvas.Clear(SKColors.Transparent);
            // One font per face for the whole drawing; the finally block disposes them even when
            // drawing throws.
            var fontsByFace = new Dictionary<SKTypeface, SKFont>();
            try
            {
                for (var li = 0; li < lines.Count; li++)
                {
                    var line = lines[li];
                    var lineWidth = LineWidth(line);
                    // The slack is measured against the widest line, not the wrap width. With
                    // widest 100 and a line of 60, centring starts 20 pixels after the border and
                    // right alignment 40.
                    var x = pad + align switch
                    {
                        HorizontalAlign.Center => (widest - lineWidth) / 2,
                        HorizontalAlign.Right => widest - lineWidth,
                        _ => 0,
                    };
                    // DrawText takes the baseline rather than the top, hence the ascent: with pad
                    // 3, line height 24 and ascent 18.5, the second line sits at 45.5.
                    var baseline = pad + li * lineHeight + ascent;
                    foreach (var p in line)
                    {
                        // Wrap consumes the line break pieces, so a null face here can only be a
                        // missing character. Its box fills the middle 80% of the piece and stands
                        // on the baseline.
                        if (p.face == null)
                        {
                            var w = p.width * 0.8f;
                            canvas.DrawRect(new SKRect(x + p.width * 0.1f, baseline - ascent * 0.72f, x + p.width * 0.1f + w, baseline), boxPaint);
                        }
                        else if (!p.space)
                        {
                            if (!fontsByFace.TryGetValue(p.face, out var font))
                                fontsByFace[p.face] = font = MakeFont(p.face, pixelSize);
                            canvas.DrawText(p.text, x, baseline, SKTextAlign.Left, font, paint);
                        }
                        // Spaces and boxes advance too, which keeps drawn positions in step with
                        // the measured widths.
                        x += p.width;
                    }
                }
            }
            finally
            {
                foreach (var f in fontsByFace.Values) f.Dispose();
            }
        }
        return new TextBitmap(width, height, bitmap.Bytes, lines.Count);
    }

    /// <summary>
    /// Measuring and drawing both build their fonts here; different settings in either place would
    /// make glyphs drift from the layout.
    /// </summary>
    private static SKFont MakeFont(SKTypeface face, float size) => new(face, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
        Subpixel = true,
    };

    private static float LineWidth(List<Piece> line)
    {
        var w = 0f;
        // Only the count shrinks and the pieces stay in the line, so a line of nothing but spaces
        // measures 0.
        var end = line.Count;
        while (end > 0 && line[end - 1].space) end--; // trailing spaces do not count for alignment
        for (var i = 0; i < end; i++) w += line[i].width;
        return w;
    }

    /// <summary>Text elements grouped into runs of one face; spaces and line breaks are their own pieces.</summary>
    private List<Piece> Split(string text, float size, bool bold)
    {
        var pieces = new List<Piece>();
        var fontsByFace = new Dictionary<SKTypeface, SKFont>();
        try
        {
            var run = new System.Text.StringBuilder();
            SKTypeface? runFace = null;
            void FlushRun()
            {
                // A run is non-empty only after runFace was set, so the face is known below. The
                // run is measured as one string, not as a sum of characters.
                if (run.Length == 0) return;
                pieces.Add(new Piece(run.ToString(), runFace, Measure(run.ToString(), runFace!), false, false));
                run.Clear();
            }
            float Measure(string s, SKTypeface face)
            {
                if (!fontsByFace.TryGetValue(face, out var f)) fontsByFace[face] = f = MakeFont(face, size);
                return f.MeasureText(s);
            }

            var e = StringInfo.GetTextElementEnumerator(text);
            while (e.MoveNext())
            {
                var element = (string)e.Current;
                // A Windows line ending arrives as a single text element, so it makes one break
                // and not two.
                if (element is "\n" or "\r\n" or "\r")
                {
                    FlushRun();
                    pieces.Add(new Piece("", null, 0, false, true));
                    continue;
                }
                var codepoint = char.ConvertToUtf32(element, 0);
                if (element == " " || element == "\t")
                {
                    // Flushing first keeps the pieces in text order. A tab becomes one ordinary
                    // space, measured in the primary face.
                    FlushRun();
                    var primary = bold ? fonts.bold : fonts.regular;
                    pieces.Add(new Piece(" ", primary, Measure(" ", primary), true, false));
                    continue;
                }
                // Other control characters vanish without ending the run, so the letters around
                // them stay in one piece.
                if (char.IsControl(element[0])) continue;
                // The first code point decides for the whole element, so a combining mark follows
                // its base letter's face.
                var face = fonts.FaceFor(codepoint, bold);
                if (face == null)
                {
                    FlushRun();
                    pieces.Add(new Piece(element, null, size * 0.6f, false, false));
                    continue;
                }
                // The flush must come before runFace changes, because it measures the old run with
                // the old face. A word using two faces becomes two adjacent pieces, which Wrap
                // still treats as one word.
                if (!ReferenceEquals(face, runFace)) FlushRun();
                runFace = face;
                run.Append(element);
            }
            FlushRun();
        }
        finally
        {
            foreach (var f in fontsByFace.Values) f.Dispose();
        }
        return pieces;
    }

    /// <summary>Greedy wrap: words stay whole unless a single word is wider than the line.</summary>
    private List<List<Piece>> Wrap(List<Piece> pieces, float wrapWidth)
    {
        // There is a line to append to from the start; x is the width used so far on the last one.
        var lines = new List<List<Piece>> { new() };
        var x = 0f;
        var i = 0;
        while (i < pieces.Count)
        {
            var p = pieces[i];
            if (p.newline)
            {
                lines.Add(new List<Piece>());
                x = 0;
                i++;
                continue;
            }
            if (p.space)
            {
                // Spaces never start a new line themselves; they may run past the edge.
                lines[^1].Add(p);
                x += p.width;
                i++;
                continue;
            }
            // A word: the pieces up to the next space or line break.
            var j = i;
            var wordWidth = 0f;
            while (j < pieces.Count && !pieces[j].space && !pieces[j].newline) wordWidth += pieces[j++].width;
            // A zero or negative wrap width turns wrapping off. At width 100 with 70 used, a word
            // of 40 moves down while one of 30 still fits. Requiring x > 0 avoids an empty line
            // before a word that is too wide anyway.
            if (wrapWidth > 0 && x > 0 && x + wordWidth > wrapWidth)
            {
                TrimTrailingSpaces(lines[^1]);
                lines.Add(new List<Piece>());
                x = 0;
            }
            for (var k = i; k < j; k++)
            {
                var piece = pieces[k];
                // Boxes and one-character pieces are placed whole, even when they overhang. A
                // piece of 25 equal elements, 250 wide, at width 100 becomes lines of 100, 100 and
                // 50.
                if (wrapWidth > 0 && x + piece.width > wrapWidth && piece.face != null && piece.text.Length > 1)
                {
                    // A word wider than the line: break it between text elements.
                    foreach (var part in BreakPiece(piece, wrapWidth - x, wrapWidth))
                    {
                        if (x > 0 && x + part.width > wrapWidth)
                        {
                            lines.Add(new List<Piece>());
                            x = 0;
                        }
                        lines[^1].Add(part);
                        x += part.width;
                    }
                    continue;
                }
                lines[^1].Add(piece);
                x += piece.width;
            }
            i = j;
        }
        // An empty last line after a closing line break is kept, so "a\n" counts as two lines.
        if (lines.Count > 1 && lines[^1].Count == 0 && pieces.Count > 0 && !pieces[^1].newline) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    private static void TrimTrailingSpaces(List<Piece> line)
    {
        while (line.Count > 0 && line[^1].space) line.RemoveAt(line.Count - 1);
    }

    private static IEnumerable<Piece> BreakPiece(Piece piece, float firstRoom, float lineWidth)
    {
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(piece.text);
        while (e.MoveNext()) elements.Add((string)e.Current);
        // Parts are not measured again: each element gets the average width, so part widths are
        // estimates that add up to the piece's width.
        var perElement = piece.width / Math.Max(1, elements.Count);
        var room = Math.Max(perElement, firstRoom);
        var current = new System.Text.StringBuilder();
        var width = 0f;
        foreach (var el in elements)
        {
            // The length test gives each part at least one element, even on a very narrow line.
            // The 0.01 absorbs float rounding, so ten elements of 10 still fill a room of 100.
            if (current.Length > 0 && width + perElement > room + 0.01f)
            {
                yield return piece with { text = current.ToString(), width = width };
                current.Clear();
                width = 0;
                // Only the first part shares a line with earlier text; later ones get the full
                // width.
                room = lineWidth;
            }
            current.Append(el);
            width += perElement;
        }
        if (current.Length > 0) yield return piece with { text = current.ToString(), width = width };
    }
}

public enum HorizontalAlign { Left, Center, Right }

public static class TextAlignments
{
    /// <summary>
    /// Values not listed, including undefined ones, count as centred.
    /// </summary>
    public static HorizontalAlign Horizontal(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => HorizontalAlign.Left,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => HorizontalAlign.Right,
        _ => HorizontalAlign.Center,
    };

    /// <summary>-1 bottom, 0 middle, 1 top.</summary>
    public static int Vertical(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 1,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => -1,
        _ => 0,
    };
}
