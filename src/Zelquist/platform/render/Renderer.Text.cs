using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.platform.render;

public sealed partial class Renderer
{
    private void DrawText(in DrawItem item, Text text)
    {
        var alpha = item.textAlpha;
        if (alpha <= 0.002f || string.IsNullOrEmpty(text.text)) return;
        var m = item.world;
        // Pixels per local unit (uniform scale assumed for text; a squashed view uses the mean).
        var scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (scale <= 1e-4f) return;
        var pixelSize = (int)MathF.Round(text.fontSize * scale);
        if (pixelSize < 2) return;
        var rect = item.localRect;
        var align = TextAlignments.Horizontal(text.alignment);
        var wrap = text.wrap ? Math.Max(1, (int)MathF.Round(rect.width * scale)) : 0;
        if (texts.Get(new TextCache.Key(text.text, pixelSize, text.bold, wrap, align)) is not { } entry) return;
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
        var color = Premultiplied(text.color, alpha);
        drawnItems++;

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
}
