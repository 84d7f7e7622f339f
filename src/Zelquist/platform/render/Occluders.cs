using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Window rectangles that opaque flat items paint over whatever was drawn before them (a board's tiles over the
/// board's plate). A large quad drawn earlier leaves out what such later items cover: its pixels there would be
/// painted over anyway, and under software GL every pixel costs. Each item's rectangle is shrunk by a pixel and
/// a half, so antialiased edges still show what lies beneath them; a rounded card counts as the cross inside
/// its corners.
/// </summary>
public sealed class Occluders
{
    /// <summary>Quads smaller than this (in window pixels) are drawn whole: cutting them saves less than it costs.</summary>
    public const float MinQuadArea = 20_000f;

    private const float EdgeMargin = 1.5f;

    private readonly List<(int item, RectF box)> boxes = new();
    private readonly List<float> xs = new();
    private readonly List<float> ys = new();
    private bool[] covered = new bool[256];
    private readonly List<(int item, RectF box)> near = new();

    /// <summary>An axis-aligned window rectangle (y down).</summary>
    public readonly record struct RectF(float x0, float y0, float x1, float y1)
    {
        public float area => Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);

        public RectF Intersect(RectF o) => new(Math.Max(x0, o.x0), Math.Max(y0, o.y0), Math.Min(x1, o.x1), Math.Min(y1, o.y1));

        public bool IsEmpty => x1 <= x0 || y1 <= y0;
    }

    public int Count => boxes.Count;

    /// <summary>Collects the list's opaque flat upright items, in window pixels, from <paramref name="first"/> on.</summary>
    public void Build(IReadOnlyList<DrawItem> items, int first, Viewport viewport)
    {
        boxes.Clear();
        for (var i = Math.Max(0, first); i < items.Count; i++)
        {
            var item = items[i];
            if (item.image is not { } image || image.sprite != null) continue;
            if (image.type == ImageType.Filled && image.fillAmount < 0.9999f) continue;
            if (item.imageAlpha < 0.999f) continue;
            var m = item.world;
            if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M11 <= 0 || m.M22 <= 0) continue;
            var r = item.localRect;
            var bl = viewport.ToWindow(Vector2.Transform(r.min, m));
            var tr = viewport.ToWindow(Vector2.Transform(r.max, m));
            var box = new RectF(bl.X + EdgeMargin, tr.Y + EdgeMargin, tr.X - EdgeMargin, bl.Y - EdgeMargin);
            box = box.Intersect(new RectF(viewport.x, viewport.y, viewport.x + viewport.width, viewport.y + viewport.height));
            if (item.clip is { } clip)
            {
                var cbl = viewport.ToWindow(clip.min);
                var ctr = viewport.ToWindow(clip.max);
                box = box.Intersect(new RectF(cbl.X, ctr.Y, ctr.X, cbl.Y));
            }
            if (box.IsEmpty) continue;
            var radius = Math.Min(image.cornerRadius, Math.Min(r.width, r.height) / 2) * m.M11;
            if (radius <= 0)
            {
                boxes.Add((i, box));
                continue;
            }
            var across = box with { x0 = box.x0 + radius, x1 = box.x1 - radius };
            var down = box with { y0 = box.y0 + radius, y1 = box.y1 - radius };
            if (!across.IsEmpty) boxes.Add((i, across));
            if (!down.IsEmpty) boxes.Add((i, down));
        }
    }

    /// <summary>
    /// Cuts <paramref name="quad"/> into the rectangles no item after <paramref name="item"/> paints over, row by row;
    /// false (and nothing added) when nothing covers any of it.
    /// </summary>
    public bool Uncovered(RectF quad, int item, List<RectF> pieces)
    {
        near.Clear();
        foreach (var (index, box) in boxes)
        {
            if (index <= item) continue;
            var part = box.Intersect(quad);
            if (!part.IsEmpty) near.Add((index, part));
        }
        if (near.Count == 0) return false;

        xs.Clear();
        ys.Clear();
        xs.Add(quad.x0);
        xs.Add(quad.x1);
        ys.Add(quad.y0);
        ys.Add(quad.y1);
        foreach (var (_, b) in near)
        {
            xs.Add(b.x0);
            xs.Add(b.x1);
            ys.Add(b.y0);
            ys.Add(b.y1);
        }
        Distinct(xs);
        Distinct(ys);
        int columns = xs.Count - 1, rows = ys.Count - 1;
        if (covered.Length < columns * rows) covered = new bool[Math.Max(columns * rows, covered.Length * 2)];
        Array.Clear(covered, 0, columns * rows);
        foreach (var (_, b) in near)
        {
            int c0 = xs.BinarySearch(b.x0), c1 = xs.BinarySearch(b.x1);
            int r0 = ys.BinarySearch(b.y0), r1 = ys.BinarySearch(b.y1);
            for (var r = r0; r < r1; r++)
            for (var c = c0; c < c1; c++)
                covered[r * columns + c] = true;
        }
        for (var r = 0; r < rows; r++)
        {
            var c = 0;
            while (c < columns)
            {
                if (covered[r * columns + c])
                {
                    c++;
                    continue;
                }
                var start = c;
                while (c < columns && !covered[r * columns + c]) c++;
                pieces.Add(new RectF(xs[start], ys[r], xs[c], ys[r + 1]));
            }
        }
        return true;
    }

    private static void Distinct(List<float> values)
    {
        values.Sort();
        var n = 0;
        for (var i = 0; i < values.Count; i++)
            if (n == 0 || values[i] != values[n - 1]) values[n++] = values[i];
        values.RemoveRange(n, values.Count - n);
    }
}
