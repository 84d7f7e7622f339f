using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>Flag building blocks on the 96x64 flag frame; colours as 0xRRGGBB.</summary>
internal static class FlagPaint
{
    public const float W = FlagArt.Width;
    public const float H = FlagArt.Height;

    public static ArtColor C(uint rgb) => ArtColor.FromHex(rgb);

    public static void Fill(SKCanvas c, uint rgb) => Draw.Rect(c, 0, 0, W, H, C(rgb));

    public static void HStripes(SKCanvas c, params uint[] colors) => HWeighted(c, Enumerable.Repeat(1f, colors.Length).ToArray(), colors);

    public static void VStripes(SKCanvas c, params uint[] colors) => VWeighted(c, Enumerable.Repeat(1f, colors.Length).ToArray(), colors);

    public static void HWeighted(SKCanvas c, float[] weights, uint[] colors)
    {
        var total = weights.Sum();
        var y = 0f;
        for (var i = 0; i < colors.Length; i++)
        {
            var h = H * weights[i] / total;
            // each stripe runs on to the far edge and the next covers it, so no seam of half-covered pixels
            Draw.Rect(c, 0, y, W, H - y, C(colors[i]));
            y += h;
        }
    }

    public static void VWeighted(SKCanvas c, float[] weights, uint[] colors)
    {
        var total = weights.Sum();
        var x = 0f;
        for (var i = 0; i < colors.Length; i++)
        {
            var w = W * weights[i] / total;
            Draw.Rect(c, x, 0, W - x, H, C(colors[i]));
            x += w;
        }
    }

    public static void Rect(SKCanvas c, float x, float y, float w, float h, uint rgb) => Draw.Rect(c, x, y, w, h, C(rgb));

    public static void Disc(SKCanvas c, float x, float y, float r, uint rgb) => Draw.Circle(c, x, y, r, C(rgb));

    public static void Star(SKCanvas c, float x, float y, float r, uint rgb, int points = 5, float inner = 0.382f, float rotation = 0) =>
        Draw.Star(c, x, y, r, C(rgb), points, inner, rotation);

    public static void Crescent(SKCanvas c, float x, float y, float r, float dx, float dy, float r2, uint rgb) =>
        Draw.Crescent(c, x, y, r, dx, dy, r2, C(rgb));

    public static void Poly(SKCanvas c, uint rgb, params float[] xy) => Draw.Polygon(c, C(rgb), xy);

    /// <summary>A Scandinavian cross, its upright set towards the hoist; an optional narrower inner cross.</summary>
    public static void Nordic(SKCanvas c, uint field, uint cross, uint? inner = null, float width = 11, float innerWidth = 5)
    {
        Fill(c, field);
        const float x = 34;
        Rect(c, x - width / 2, 0, width, H, cross);
        Rect(c, 0, H / 2 - width / 2, W, width, cross);
        if (inner is { } i)
        {
            Rect(c, x - innerWidth / 2, 0, innerWidth, H, i);
            Rect(c, 0, H / 2 - innerWidth / 2, W, innerWidth, i);
        }
    }

    /// <summary>Triangle from the hoist edge to a point at depth <paramref name="depth"/> on the centre line.</summary>
    public static void HoistTriangle(SKCanvas c, uint rgb, float depth) => Poly(c, rgb, 0, 0, depth, H / 2, 0, H);

    /// <summary>The union flag drawn into the rectangle (x, y, w, h).</summary>
    public static void Union(SKCanvas c, float x, float y, float w, float h)
    {
        c.Save();
        c.ClipRect(new SKRect(x, y, x + w, y + h), SKClipOperation.Intersect, true);
        Rect(c, x, y, w, h, 0x012169);
        var t = h / 30f;
        using (var white = Draw.Stroke(Palette.White, 6 * t, SKStrokeCap.Butt))
        {
            c.DrawLine(x, y, x + w, y + h, white);
            c.DrawLine(x + w, y, x, y + h, white);
        }
        using (var red = Draw.Stroke(C(0xC8102E), 2 * t, SKStrokeCap.Butt))
        {
            // the red saltire is counterchanged: offset clockwise in each quarter
            var o = t;
            c.DrawLine(x, y - o, x + w / 2, y + h / 2 - o, red);
            c.DrawLine(x + w / 2, y + h / 2 + o, x + w, y + h + o, red);
            c.DrawLine(x + w, y + o, x + w / 2, y + h / 2 + o, red);
            c.DrawLine(x + w / 2, y + h / 2 - o, x, y + h - o, red);
        }
        Rect(c, x + w / 2 - 5 * t, y, 10 * t, h, 0xFFFFFF);
        Rect(c, x, y + h / 2 - 5 * t, w, 10 * t, 0xFFFFFF);
        Rect(c, x + w / 2 - 3 * t, y, 6 * t, h, 0xC8102E);
        Rect(c, x, y + h / 2 - 3 * t, w, 6 * t, 0xC8102E);
        c.Restore();
    }

    public static void Polyline(SKCanvas c, uint rgb, float width, params float[] xy)
    {
        using var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        using var p = Draw.Stroke(C(rgb), width, SKStrokeCap.Butt);
        p.StrokeJoin = SKStrokeJoin.Miter;
        c.DrawPath(path, p);
    }

    /// <summary>A sun: a disc with triangular rays.</summary>
    public static void Sun(SKCanvas c, float x, float y, float r, float rayR, int rays, uint rgb)
    {
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.Tau / rays;
            var da = MathF.PI / rays * 0.55f;
            Poly(c, rgb,
                x + r * 0.8f * MathF.Cos(a - da), y + r * 0.8f * MathF.Sin(a - da),
                x + rayR * MathF.Cos(a), y + rayR * MathF.Sin(a),
                x + r * 0.8f * MathF.Cos(a + da), y + r * 0.8f * MathF.Sin(a + da));
        }
        Disc(c, x, y, r, rgb);
    }

    /// <summary>Degrees to turn a star so that its first tip points from (x, y) towards (tx, ty).</summary>
    public static float Towards(float x, float y, float tx, float ty) => MathF.Atan2(ty - y, tx - x) * 180 / MathF.PI + 90;
}
