/*
 * Turns a text item into a textured quad, plus a caret bar when its input has focus. The
 * renderer's frame loop calls DrawText after setting the viewport, clock, focused input and clip
 * it relies on. DrawText works out the on-screen pixel size, asks the text cache for a matching
 * atlas region, and places that region in the item's local space, where y points up. DrawCaret
 * serves two cases: an empty field, where it finds the position itself, and a filled one, where
 * DrawText passes it in.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

public sealed partial class Renderer
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawText(in DrawItem item, Text text)
    {
        var alpha = item.textAlpha;
        // About half of one 255th step, so anything lower would round to zero alpha anyway.
        if (alpha <= 0.002f) return;
        var m = item.world;
        // Pixels per local unit (uniform scale assumed for text; a squashed view uses the mean).
        var scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        // Later steps divide by scale, so a collapsed matrix has to leave here.
        if (scale <= 1e-4f) return;
        var pixelSize = (int)MathF.Round(text.drawnFontSize * scale);
        if (pixelSize < 2) return;
        var rect = item.localRect;
        var align = TextAlignments.Horizontal(text.alignment);
        var color = Premultiplied(text.color, alpha);
        // With the clock at 3.2 the caret shows, at 3.7 it is hidden.
        var hasCaret = focusedInput != null && ReferenceEquals(focusedInput.textComponent, text) && clock % 1.0 < 0.55;
        var shown = text.drawnText;
        if (string.IsNullOrEmpty(shown))
        {
            if (hasCaret) DrawCaret(m, rect, text, scale, pixelSize, align, 0, color);
            return;
        }
        // Zero stands for no wrapping, so a very narrow wrapped text is kept at 1 or more.
        var wrap = text.wrap ? Math.Max(1, (int)MathF.Round(rect.width * scale)) : 0;
        // Null also comes when this frame's rasterising time is spent; text and caret are then
        // left out until a later frame.
        if (texts.Get(new TextCache.Key(shown, pixelSize, text.bold, wrap, align)) is not { } entry) return;
        var region = entry.region;
        var ratio = pixelSize / (float)entry.key.pixelSize;
        var localW = region.width * ratio / scale;
        var localH = region.height * ratio / scale;

        var left = align switch
        {
            HorizontalAlign.Left => rect.xMin,
            HorizontalAlign.Right => rect.xMax - localW,
            _ => rect.center.X - localW / 2,
        };
        var top = TextAlignments.Vertical(text.alignment) switch
        {
            1 => rect.yMax,
            -1 => rect.yMin + localH,
            _ => rect.center.Y + localH / 2,
        };
        drawnItems++;
        if (hasCaret)
        {
            // The caret position counts text elements, not chars, so a surrogate pair is one step;
            // Take stops at the end if the position lies beyond it.
            var prefix = string.Concat(Elements(text.text).Take(focusedInput!.caretPosition));
            var caretX = left + (TextRasterizer.PadFor(pixelSize) + texts.layout.MeasureLine(prefix, pixelSize, text.bold)) * ratio / scale;
            DrawCaret(m, rect, text, scale, pixelSize, align, caretX, color, top - localH / 2);
        }

        var unrotated = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0;
        if (unrotated && ratio == 1f)
        {
            // Texel for pixel: snap the top-left corner to a whole window pixel so glyphs stay sharp.
            var tl = viewport.ToWindow(Vector2.Transform(new Vector2(left, top), m));
            tl = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y));
            var br = tl + new Vector2(region.width, region.height);
            ScreenQuad(color, tl, new Vector2(br.X, tl.Y), br, new Vector2(tl.X, br.Y), region.u0, region.v0, region.u1, region.v1);
            return;
        }
        Quad(m, region, color, left, top - localH, left + localW, top, 0, 1, 1, 0);
    }

    /// <summary>A thin bar at the caret; for an empty field at the start the alignment gives.</summary>
    private void DrawCaret(System.Numerics.Matrix3x2 m, Rect rect, Text text, float scale, int pixelSize, HorizontalAlign align,
        float x, Raylib_cs.Color color, float? middle = null)
    {
        var lineH = text.drawnFontSize * 1.15f;
        // No middle means an empty field: the x passed in is replaced.
        if (middle == null)
        {
            var pad = TextRasterizer.PadFor(pixelSize) / scale;
            x = align switch
            {
                HorizontalAlign.Left => rect.xMin + pad,
                HorizontalAlign.Right => rect.xMax - pad,
                _ => rect.center.X,
            };
            middle = TextAlignments.Vertical(text.alignment) switch
            {
                1 => rect.yMax - lineH / 2,
                -1 => rect.yMin + lineH / 2,
                _ => rect.center.Y,
            };
        }
        // At least one pixel each side: size 18 gives a bar 2 pixels wide, size 36 gives 4.
        var halfWidth = Math.Max(1f, pixelSize / 18f) / scale;
        Quad(m, basics.white, color,
            x - halfWidth, middle.Value - lineH / 2, x + halfWidth, middle.Value + lineH / 2, 0, 1, 1, 0);
    }

    private static IEnumerable<string> Elements(string s)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return (string)e.Current;
    }
}
