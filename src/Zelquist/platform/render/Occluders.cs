using System.Numerics;
using System.Runtime.CompilerServices;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Window rectangles that opaque flat items paint over whatever was drawn before them (a board's tiles over the
/// board's plate). A large quad drawn earlier leaves out what such later items cover: its pixels there would be
/// painted over anyway, and under software GL every pixel costs. Each item's rectangle is shrunk by a pixel and
/// a half, so antialiased edges still show what lies beneath them; a rounded card counts as the largest square-
/// cornered box inside it (the cross inside its corners would cut the quad into notches around every corner, and
/// each piece costs the GL driver more on the main thread than the few pixels it saves). Cuts are kept while the rectangles stay where
/// they are (a board at rest), however the items around them come and go in the list.
/// </summary>
public sealed class Occluders
{
    /// <summary>Quads smaller than this (in window pixels) are drawn whole: cutting them saves less than it costs.</summary>
    public const float MinQuadArea = 20_000f;

    private const float EdgeMargin = 1.5f;

    private List<(int item, RectF box)> boxes = new();
    private List<(int item, RectF box)> lastBoxes = new();

    // Cuts made while the boxes stay as they were (a board at rest): the same quad under the same boxes is cut the
    // same way. Keyed by how many boxes lie beneath the quad, not by list positions, which shift whenever an item
    // elsewhere shows or hides.
    private readonly Dictionary<(RectF quad, int under, bool mayOverlap), (bool cut, RectF[] pieces)> cuts = new();
    private readonly List<RectF> open = new();
    private readonly List<float> xs = new();
    private readonly List<float> ys = new();
    private bool[] covered = new bool[256];
    private bool[] taken = new bool[256];
    private readonly List<RectF> near = new();

    /// <summary>An axis-aligned window rectangle (y down).</summary>
    public readonly record struct RectF(float x0, float y0, float x1, float y1)
    {
        public float area => Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);

        public RectF Intersect(RectF o) => new(Math.Max(x0, o.x0), Math.Max(y0, o.y0), Math.Min(x1, o.x1), Math.Min(y1, o.y1));

        public bool IsEmpty => x1 <= x0 || y1 <= y0;

        /// <summary>The empty box that any union replaces.</summary>
        public static readonly RectF Nothing = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

        public RectF Union(RectF o) => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));
    }

    public int Count => boxes.Count;

    /// <summary>Collects the list's opaque flat upright items, in window pixels, from <paramref name="first"/> on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(IReadOnlyList<DrawItem> items, int first, Viewport viewport)
    {
        (boxes, lastBoxes) = (lastBoxes, boxes);
        boxes.Clear();
        Collect(items, first, viewport);
        if (cuts.Count > 64 || !SameRectangles()) cuts.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameRectangles()
    {
        if (boxes.Count != lastBoxes.Count) return false;
        for (var i = 0; i < boxes.Count; i++)
            if (boxes[i].box != lastBoxes[i].box) return false;
        return true;
    }

    /// <summary>How many boxes belong to items up to <paramref name="item"/> (the boxes are in list order).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BoxesUpTo(int item)
    {
        int lo = 0, hi = boxes.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (boxes[mid].item <= item) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collect(IReadOnlyList<DrawItem> items, int first, Viewport viewport)
    {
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
            // The corner's arc crosses the diagonal this far in from both edges: the box that far in lies inside.
            var inset = radius * (1 - 1 / MathF.Sqrt(2));
            var inside = new RectF(box.x0 + inset, box.y0 + inset, box.x1 - inset, box.y1 - inset);
            if (!inside.IsEmpty) boxes.Add((i, inside));
        }
    }

    /// <summary>
    /// Cuts <paramref name="quad"/> into the rectangles no item after <paramref name="item"/> paints over, row by row;
    /// false (and nothing added) when nothing covers any of it. With <paramref name="mayOverlap"/> (an opaque flat
    /// quad: a pixel drawn twice comes out the same) pieces may overlap, and the open rows and columns across the
    /// whole quad (the gaps of a grid of tiles) are one piece each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Uncovered(RectF quad, int item, List<RectF> pieces, bool mayOverlap = false)
    {
        var under = BoxesUpTo(item);
        if (cuts.TryGetValue((quad, under, mayOverlap), out var known))
        {
            pieces.AddRange(known.pieces);
            return known.cut;
        }
        var before = pieces.Count;
        var cut = Cut(quad, under, pieces, mayOverlap);
        cuts[(quad, under, mayOverlap)] = (cut, pieces.GetRange(before, pieces.Count - before).ToArray());
        return cut;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Cut(RectF quad, int under, List<RectF> pieces, bool mayOverlap)
    {
        near.Clear();
        for (var i = under; i < boxes.Count; i++)
        {
            var part = boxes[i].box.Intersect(quad);
            if (!part.IsEmpty) near.Add(part);
        }
        if (near.Count == 0) return false;

        xs.Clear();
        ys.Clear();
        xs.Add(quad.x0);
        xs.Add(quad.x1);
        ys.Add(quad.y0);
        ys.Add(quad.y1);
        foreach (var b in near)
        {
            xs.Add(b.x0);
            xs.Add(b.x1);
            ys.Add(b.y0);
            ys.Add(b.y1);
        }
        Distinct(xs);
        Distinct(ys);
        int columns = xs.Count - 1, rows = ys.Count - 1;
        if (covered.Length < columns * rows)
        {
            covered = new bool[Math.Max(columns * rows, covered.Length * 2)];
            taken = new bool[covered.Length];
        }
        Array.Clear(covered, 0, columns * rows);
        Array.Clear(taken, 0, columns * rows);
        foreach (var b in near)
        {
            int c0 = xs.BinarySearch(b.x0), c1 = xs.BinarySearch(b.x1);
            int r0 = ys.BinarySearch(b.y0), r1 = ys.BinarySearch(b.y1);
            for (var r = r0; r < r1; r++)
            for (var c = c0; c < c1; c++)
                covered[r * columns + c] = true;
        }
        open.Clear();
        if (mayOverlap) TakeOpenLines(columns, rows);
        // Runs of open cells row by row; a run under one of the same width in the row above lengthens it.
        for (var r = 0; r < rows; r++)
        {
            var c = 0;
            while (c < columns)
            {
                if (covered[r * columns + c] || taken[r * columns + c])
                {
                    c++;
                    continue;
                }
                var start = c;
                while (c < columns && !covered[r * columns + c] && !taken[r * columns + c]) c++;
                var run = new RectF(xs[start], ys[r], xs[c], ys[r + 1]);
                var above = -1;
                for (var k = 0; k < open.Count && above < 0; k++)
                    if (open[k].x0 == run.x0 && open[k].x1 == run.x1 && open[k].y1 == run.y0) above = k;
                if (above >= 0) open[above] = open[above] with { y1 = run.y1 };
                else open.Add(run);
            }
        }
        pieces.AddRange(open);
        return true;
    }

    /// <summary>
    /// Open rows across the whole quad become pieces, neighbours merged, and so do open columns down the whole quad;
    /// their cells are taken, and only what is left goes row by row.
    /// </summary>
    private void TakeOpenLines(int columns, int rows)
    {
        for (var r = 0; r < rows; r++)
        {
            if (!RowOpen(r, columns)) continue;
            var start = r;
            while (r + 1 < rows && RowOpen(r + 1, columns)) r++;
            open.Add(new RectF(xs[0], ys[start], xs[columns], ys[r + 1]));
            Array.Fill(taken, true, start * columns, (r + 1 - start) * columns);
        }
        for (var c = 0; c < columns; c++)
        {
            if (!ColumnOpen(c, columns, rows)) continue;
            var start = c;
            while (c + 1 < columns && ColumnOpen(c + 1, columns, rows)) c++;
            open.Add(new RectF(xs[start], ys[0], xs[c + 1], ys[rows]));
            for (var r = 0; r < rows; r++) Array.Fill(taken, true, r * columns + start, c + 1 - start);
        }
    }

    private bool RowOpen(int r, int columns) => Array.IndexOf(covered, true, r * columns, columns) < 0;

    private bool ColumnOpen(int c, int columns, int rows)
    {
        for (var r = 0; r < rows; r++)
            if (covered[r * columns + c]) return false;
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
