using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;
using Image = Zelquist.Platform.Views.Image;
using RlColor = Raylib_cs.Color;

namespace Zelquist.Desktop.Render;

public sealed partial class Renderer
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawImage(in DrawItem item, Image image)
    {
        var alpha = item.imageAlpha;
        if (alpha <= 0.002f) return;
        var rect = item.localRect;
        if (rect.width <= 0 || rect.height <= 0) return;
        var color = Premultiplied(image.color, alpha);
        AtlasRegion region;
        if (image.sprite != null)
        {
            if (image.preserveAspect && image.sprite.width > 0 && image.sprite.height > 0)
                rect = FitAspect(rect, image.sprite.width / (float)image.sprite.height);
            var px = PixelScale(item.world);
            if (image.sliceBorder > 0 && image.sprite.border > 0 && image.type == ImageType.Simple)
            {
                DrawSliced(item.world, rect, image, image.sprite, px, color);
                return;
            }
            if (sprites.Get(image.sprite, rect.width * px.X, rect.height * px.Y) is not { } entry) return;
            region = entry.region;
        }
        else if (image.cornerRadius > 0 && !(image.type == ImageType.Filled && image.fillAmount < 0.9999f))
        {
            drawnItems++;
            DrawCard(item.world, rect, image.cornerRadius, color);
            return;
        }
        else
        {
            region = basics.white;
        }
        drawnItems++;
        if (image.type == ImageType.Filled && image.fillAmount < 0.9999f)
        {
            DrawFilled(item.world, rect, image, region, color);
            return;
        }
        Quad(item.world, region, color, rect.xMin, rect.yMin, rect.xMax, rect.yMax, 0, 1, 1, 0);
    }

    /// <summary>
    /// A sprite cut in nine: the corners keep their shape at the image's border width, the edges stretch along
    /// one axis, the middle along both (or is left out, for a frame with nothing inside).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawSliced(Matrix3x2 world, Rect r, Image image, Sprite sprite, Vector2 px, RlColor color)
    {
        var border = Math.Min(image.sliceBorder, Math.Min(r.width, r.height) / 2);
        // The sprite resampled so that its border comes out at the drawn border's pixel width.
        var k = border * Math.Max(px.X, px.Y) / sprite.border;
        if (sprites.Get(sprite, sprite.width * k, sprite.height * k) is not { } entry) return;
        drawnItems++;
        var bu = sprite.border / (float)sprite.width;
        var bv = sprite.border / (float)sprite.height;
        Span<float> xs = [r.xMin, r.xMin + border, r.xMax - border, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border, r.yMax - border, r.yMax];
        Span<float> us = [0f, bu, 1 - bu, 1f];
        Span<float> vs = [1f, 1 - bv, bv, 0f];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            if (i == 1 && j == 1 && !image.fillCenter) continue;
            if (xs[i + 1] - xs[i] <= 1e-4f || ys[j + 1] - ys[j] <= 1e-4f) continue;
            Quad(world, entry.region, color, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.yMin, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.xMin, r.center.Y - h / 2, r.width, h);
    }

    /// <summary>
    /// A card whole from the card cache when it is upright (drawn at its size rounded to whole pixels); otherwise
    /// nine quads from a disc: quarter discs in the corners, stretched edges, a solid middle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawCard(Matrix3x2 world, Rect r, float radius, RlColor color)
    {
        var rad = Math.Min(radius, Math.Min(r.width, r.height) / 2);
        var px = PixelScale(world);
        if (MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f && world.M11 > 0 && world.M22 > 0)
        {
            var w = (int)MathF.Round(r.width * px.X);
            var h = (int)MathF.Round(r.height * px.Y);
            if (cards.Get(w, h, (int)MathF.Round(rad * px.X)) is { } whole)
            {
                Quad(world, whole, color, r.xMin, r.yMin, r.xMax, r.yMax, 0, 1, 1, 0);
                return;
            }
        }
        var disc = basics.Disc(rad * Math.Max(px.X, px.Y));
        Span<float> xs = [r.xMin, r.xMin + rad, r.xMax - rad, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + rad, r.yMax - rad, r.yMax];
        Span<float> us = [0f, 0.5f, 0.5f, 1f];
        Span<float> vs = [1f, 0.5f, 0.5f, 0f];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            if (xs[i + 1] - xs[i] <= 1e-4f || ys[j + 1] - ys[j] <= 1e-4f) continue;
            Quad(world, disc, color, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawFilled(Matrix3x2 world, Rect r, Image image, AtlasRegion region, RlColor color)
    {
        var f = image.fillAmount;
        if (f <= 0.0001f) return;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = image.fillOrigin == FillOrigin.Right;
                var x0 = fromRight ? r.xMax - r.width * f : r.xMin;
                var x1 = fromRight ? r.xMax : r.xMin + r.width * f;
                Quad(world, region, color, x0, r.yMin, x1, r.yMax, (x0 - r.xMin) / r.width, 1, (x1 - r.xMin) / r.width, 0);
                return;
            }
            case FillMethod.Vertical:
            {
                var fromTop = image.fillOrigin == FillOrigin.Top;
                var y0 = fromTop ? r.yMax - r.height * f : r.yMin;
                var y1 = fromTop ? r.yMax : r.yMin + r.height * f;
                Quad(world, region, color, r.xMin, y0, r.xMax, y1, 0, 1 - (y0 - r.yMin) / r.height, 1, 1 - (y1 - r.yMin) / r.height);
                return;
            }
            default:
                DrawRadial(world, r, f, image.fillOrigin, image.fillClockwise, region, color);
                return;
        }
    }

    /// <summary>
    /// A pie from the centre: the sweep starts at the origin side and runs clockwise (or not) for fill x 360
    /// degrees. Worked out on the unit square, whose edges are straight between the corner angles, so a fan
    /// through those corners is exact.
    /// </summary>
    private void DrawRadial(Matrix3x2 world, Rect r, float fill, FillOrigin origin, bool clockwise, AtlasRegion region, RlColor color)
    {
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 270f,
            FillOrigin.Left => 180f,
            _ => 90f,
        };
        var sweep = fill * 360f;
        var dir = clockwise ? -1f : 1f;
        var count = 0;
        polygon[count++] = Vector2.Zero;
        polygon[count++] = SquarePoint(start);
        for (var k = 0; k < 8 && count < polygon.Length - 1; k++)
        {
            var corner = NextCorner(start, dir, k);
            if (Math.Abs(corner - start) >= sweep) break;
            polygon[count++] = SquarePoint(corner);
        }
        polygon[count++] = SquarePoint(start + dir * sweep);

        var center = r.center;
        var half = new Vector2(r.width / 2, r.height / 2);
        for (var i = 1; i < count - 1; i++)
            PaintedTriangle(color, Vertex(world, center, half, polygon[0], region), Vertex(world, center, half, polygon[i], region),
                Vertex(world, center, half, polygon[i + 1], region));
    }

    /// <summary>The k-th corner angle (45 + 90n degrees) met when turning from start in direction dir.</summary>
    private static float NextCorner(float start, float dir, int k)
    {
        var steps = (start - 45f) / 90f;
        var first = dir > 0 ? 45f + 90f * (MathF.Floor(steps) + 1) : 45f + 90f * (MathF.Ceiling(steps) - 1);
        return first + dir * 90f * k;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the square [-1, 1]².</summary>
    private static Vector2 SquarePoint(float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = 1f / Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
        return d * t;
    }

    private Vector4 Vertex(Matrix3x2 world, Vector2 center, Vector2 half, Vector2 unit, AtlasRegion region)
    {
        var local = center + unit * half;
        var screen = viewport.ToWindow(Vector2.Transform(local, world));
        return new Vector4(screen.X, screen.Y, region.U((unit.X + 1) / 2), region.V(1 - (unit.Y + 1) / 2));
    }

    /// <summary>A quad over the local box (x0, y0)-(x1, y1), y up; (u0, v0) is the region's texel at (x0, y0), 0..1 across the region.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Quad(Matrix3x2 world, AtlasRegion region, RlColor color, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1)
    {
        var a = viewport.ToWindow(Vector2.Transform(new Vector2(x0, y0), world));
        var b = viewport.ToWindow(Vector2.Transform(new Vector2(x1, y0), world));
        var c = viewport.ToWindow(Vector2.Transform(new Vector2(x1, y1), world));
        var d = viewport.ToWindow(Vector2.Transform(new Vector2(x0, y1), world));
        ScreenQuad(color, a, b, c, d, region.U(u0), region.V(v0), region.U(u1), region.V(v1));
    }

    /// <summary>Window-space corners with atlas coordinates: a at (u0, v0), b at (u1, v0), c at (u1, v1), d at (u0, v1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScreenQuad(RlColor color, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1)
    {
        if (OutsideScissor(a, b, c, d)) return;
        if (occluders.Count > 0 && a.Y == b.Y && b.X == c.X && c.Y == d.Y && d.X == a.X && a.X != b.X && a.Y != d.Y
            && MathF.Abs((b.X - a.X) * (d.Y - a.Y)) >= Occluders.MinQuadArea)
        {
            var whole = new Occluders.RectF(Math.Min(a.X, b.X), Math.Min(a.Y, d.Y), Math.Max(a.X, b.X), Math.Max(a.Y, d.Y));
            pieces.Clear();
            // A flat colour straight over the window's clear comes out as one opaque colour: drawn as that, its
            // pieces may overlap, and the gaps of a grid are a few long strips instead of a piece per gap.
            var opaque = color.A < 255 && IsFlat(u0, v0, u1, v1) && !OverPainted(whole);
            if (opaque) color = Over(color, ground);
            if (occluders.Uncovered(whole, currentItem, pieces, mayOverlap: color.A == 255 && IsFlat(u0, v0, u1, v1)))
            {
                // Each piece keeps the texture coordinates the whole quad has there.
                foreach (var p in pieces)
                {
                    float U(float x) => u0 + (x - a.X) / (b.X - a.X) * (u1 - u0);
                    float V(float y) => v0 + (y - a.Y) / (d.Y - a.Y) * (v1 - v0);
                    float ax = a.X < b.X ? p.x0 : p.x1, bx = a.X < b.X ? p.x1 : p.x0;
                    float ay = a.Y > d.Y ? p.y1 : p.y0, dy = a.Y > d.Y ? p.y0 : p.y1;
                    commands.Quad(color, new Vector4(ax, ay, U(ax), V(ay)), new Vector4(bx, ay, U(bx), V(ay)),
                        new Vector4(bx, dy, U(bx), V(dy)), new Vector4(ax, dy, U(ax), V(dy)));
                }
                Painted(whole);
                return;
            }
        }
        commands.Quad(color, new Vector4(a.X, a.Y, u0, v0), new Vector4(b.X, b.Y, u1, v0), new Vector4(c.X, c.Y, u1, v1),
            new Vector4(d.X, d.Y, u0, v1));
        Painted(a, b, c, d);
    }

    /// <summary>Texture coordinates on white texels only (the white block, a disc's centre): a plain colour.</summary>
    private bool IsFlat(float u0, float v0, float u1, float v1) => basics.IsWhite(u0, v0, u1, v1);

    /// <summary>Premultiplied <paramref name="top"/> blended over the opaque <paramref name="under"/>, as the GL blend does it.</summary>
    internal static RlColor Over(RlColor top, RlColor under)
    {
        var rest = 255 - top.A;
        static byte Channel(byte t, byte u, int rest) => (byte)Math.Min(255, t + (u * rest + 127) / 255);
        return new RlColor(Channel(top.R, under.R, rest), Channel(top.G, under.G, rest), Channel(top.B, under.B, rest), (byte)255);
    }
}
