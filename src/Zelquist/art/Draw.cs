/*
 * Wraps the drawing calls that the emoji and flag art share, so a shape can be painted in one
 * line. The paint and path builders return new objects that the caller must dispose; the void
 * helpers create their own, draw and release them before returning. Nothing is kept between calls,
 * so the result depends on the arguments and on the canvas's current clip and transform.
 * Coordinates are canvas units with y growing downwards, and later calls paint over earlier ones.
 */
using SkiaSharp;

namespace Zelquist.art;

/// <summary>Small drawing helpers shared by the artwork: antialiased fills, strokes, gradients and shapes.</summary>
internal static class Draw
{
    public static SKPaint Fill(ArtColor c) => new() { IsAntialias = true, Color = c.ToSk(), Style = SKPaintStyle.Fill };

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Width is centred on the outline, so half of it falls on each side. The join is rounded here;
    /// a caller that needs sharp corners must set StrokeJoin on the returned paint before drawing.
    /// </summary>
    public static SKPaint Stroke(ArtColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true, Color = c.ToSk(), Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Circle(SKCanvas c, float x, float y, float r, ArtColor color)
    {
        using var p = Fill(color);
        c.DrawCircle(x, y, r, p);
    }

    public static void Oval(SKCanvas c, float x, float y, float rx, float ry, ArtColor color)
    {
        using var p = Fill(color);
        c.DrawOval(x, y, rx, ry, p);
    }

    public static void Rect(SKCanvas c, float x, float y, float w, float h, ArtColor color)
    {
        using var p = Fill(color);
        c.DrawRect(x, y, w, h, p);
    }

    public static void RoundRect(SKCanvas c, float x, float y, float w, float h, float r, ArtColor color)
    {
        using var p = Fill(color);
        c.DrawRoundRect(x, y, w, h, r, r, p);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, ArtColor color, float width)
    {
        using var p = Stroke(color, width);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    public static void Polygon(SKCanvas c, ArtColor color, params float[] xy)
    {
        using var path = PolygonPath(xy);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    public static SKPath PolygonPath(params float[] xy)
    {
        // Values are read as x, y pairs. Fewer than two values, or an odd count, throws an index
        // error, because each x is read together with the y after it.
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        path.Close();
        return path;
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up (rotated by degrees).</summary>
    public static SKPath StarPath(float cx, float cy, float r, int points = 5, float inner = 0.382f, float rotation = 0)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Even steps land on a tip at radius r and odd steps on a notch at r * inner, which is
            // why the loop runs twice per point.
            var rr = i % 2 == 0 ? r : r * inner;
            // Subtracting 90 degrees puts the first tip at the top, since angle 0 points right.
            // With five points the step is 36 degrees, so tips fall at -90, -18, 54 and so on.
            var a = (rotation - 90 + i * 180f / points) * MathF.PI / 180;
            var x = cx + rr * MathF.Cos(a);
            var y = cy + rr * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    public static void Star(SKCanvas c, float cx, float cy, float r, ArtColor color, int points = 5, float inner = 0.382f, float rotation = 0)
    {
        using var path = StarPath(cx, cy, r, points, inner, rotation);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>A crescent: the disc at (cx, cy, r) minus the disc shifted by (dx, dy) with radius r2.</summary>
    public static void Crescent(SKCanvas c, float cx, float cy, float r, float dx, float dy, float r2, ArtColor color)
    {
        using var outer = new SKPath();
        outer.AddCircle(cx, cy, r);
        using var inner = new SKPath();
        inner.AddCircle(cx + dx, cy + dy, r2);
        // Op builds a third path, so all three need disposing. If the second disc covers the first
        // entirely, the difference is empty and nothing is drawn.
        using var moon = outer.Op(inner, SKPathOp.Difference);
        using var p = Fill(color);
        c.DrawPath(moon, p);
    }

    /// <summary>
    /// The shader supplies the colour, so none is set. Null stops spread the colours evenly, and
    /// Clamp continues the last colour beyond r.
    /// </summary>
    public static SKPaint RadialFill(float cx, float cy, float r, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint LinearFill(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft blurred ellipse, used for shadows and glows.</summary>
    public static void SoftOval(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color, float blur)
    {
        using var p = new SKPaint
        {
            IsAntialias = true, Color = color,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>A glossy ball: a two-point gradient body, a rim shade and a specular highlight.</summary>
    public static void GlossyBall(SKCanvas c, float cx, float cy, float r, ArtColor color)
    {
        var light = color.Lighter(0.55f).ToSk();
        var mid = color.ToSk();
        var dark = color.Darker(0.55f).ToSk();
        // The small start circle sits up and to the left, about 0.53r from the centre. It stays
        // inside the end circle, so the gradient reaches every point of the ball.
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateTwoPointConicalGradient(
                new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 0.05f,
                new SKPoint(cx, cy), r,
                [light, mid, dark], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(cx, cy, r, body);
        // bounced light along the lower rim keeps the sphere from looking flat on a dark ground
        using (var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.1f,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy), new SKPoint(cx, cy + r),
                [SKColors.Transparent, color.Lighter(0.35f).WithAlpha(150).ToSk()], null, SKShaderTileMode.Clamp),
        })
            c.DrawCircle(cx, cy, r * 0.93f, rim);
        // The gradient is wider than the oval it fills, so the highlight is still faintly visible
        // at its edge: at 0.36r of 0.42r the alpha is about 20.
        using (var shine = RadialFill(cx - r * 0.33f, cy - r * 0.42f, r * 0.42f,
                   [new SKColor(255, 255, 255, 235), new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)], [0f, 0.35f, 1f]))
            c.DrawOval(cx - r * 0.33f, cy - r * 0.42f, r * 0.36f, r * 0.26f, shine);
        Circle(c, cx - r * 0.4f, cy - r * 0.48f, r * 0.09f, new ArtColor(255, 255, 255, 230));
    }
}
