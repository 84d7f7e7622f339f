using System.Numerics;
using System.Runtime.CompilerServices;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Drawing;

/// <summary>
/// The flat list the renderer draws, in order: tree order (parents before children, children in child order),
/// then raised by sorting order (a stable sort, so equal orders keep tree order). Inactive and destroyed views,
/// views at scale 0 with everything under them, disabled components and fully transparent groups are left out.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = new();
    private readonly List<DrawItem> unsorted = new();
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private int counter;

    public IReadOnlyList<DrawItem> Items => items;
    public int Count => items.Count;

    /// <summary>Rebuilds the list for <paramref name="root"/>; reuses the list's storage frame after frame.</summary>
    public void Build(View root)
    {
        Collect(root, forHits: false);
    }

    /// <summary>Views that can be hit, in draw order (the top-most last); used by the pointer router.</summary>
    internal void BuildHitTargets(View root)
    {
        Collect(root, forHits: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collect(View root, bool forHits)
    {
        unsorted.Clear();
        items.Clear();
        counter = 0;
        Walk(root, root.parent?.worldMatrix ?? Matrix3x2.Identity, root.parent?.sortingOrder ?? 0, 1f, null, forHits);
        var n = unsorted.Count;
        if (keys.Length < n)
        {
            keys = new long[Math.Max(n, keys.Length * 2)];
            order = new int[keys.Length];
        }
        // Keys (sorting order, tree index) are unique, so sorting them is stable; sorting the large items
        // themselves would cost several times the walk.
        var sorted = true;
        for (var i = 0; i < n; i++)
        {
            var item = unsorted[i];
            keys[i] = ((long)item.sortingOrder << 32) + item.treeIndex;
            order[i] = i;
            if (i > 0 && keys[i] < keys[i - 1]) sorted = false;
        }
        if (sorted)
        {
            items.AddRange(unsorted);
            return;
        }
        Array.Sort(keys, order, 0, n);
        for (var i = 0; i < n; i++) items.Add(unsorted[order[i]]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Walk(View view, Matrix3x2 parentWorld, int parentOrder, float alpha, Rect? clip, bool forHits)
    {
        if (!view.activeSelf || view.isDestroyed) return;
        // A view at scale 0 (a closed panel) shows nothing and cannot be hit, nor can anything under it.
        var scale = view.localScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        var world = view.localMatrix * parentWorld;
        var order = view.overrideSorting ? view.OwnSortingOrder : parentOrder;
        // One pass over the components: the first group (enabled or not, as a lookup would find it) and the
        // first enabled image, text and effect.
        CanvasGroup? group = null;
        Image? image = null;
        Text? text = null;
        ParticleSystem? particles = null;
        var hittable = false;
        foreach (var c in view.ComponentList)
        {
            if (c is CanvasGroup g)
            {
                group ??= g;
                continue;
            }
            if (!c.enabled) continue;
            switch (c)
            {
                case Image i: image ??= i; break;
                case Text t: text ??= t; break;
                case ParticleSystem p: particles ??= p; break;
            }
            if (c is IRaycastTarget { raycastTarget: true }) hittable = true;
        }
        if (group != null && group.enabled)
        {
            if (forHits && !group.blocksRaycasts) return;
            alpha *= group.alpha;
            if (!forHits && alpha <= 0f) return;
        }

        var add = forHits ? hittable : image != null || text != null || particles != null;
        if (add)
            unsorted.Add(new DrawItem(view, world, view.localRect, alpha, order, clip, image, text, particles, counter++));

        if (view.childCount == 0) return;
        if (view.clipsChildren)
        {
            var bounds = BoundsOf(view.localRect, world);
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }
        foreach (var child in view.ChildList) Walk(child, world, order, alpha, clip, forHits);
    }

    private static Rect BoundsOf(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(r.max, m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The top-most item whose rectangle (and clip) contains the world point.</summary>
    internal View? TopMostAt(Vector2 world)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.clip is { } clip && !clip.Contains(world)) continue;
            if (!Matrix3x2.Invert(item.world, out var inverse)) continue;
            if (item.localRect.Contains(Vector2.Transform(world, inverse))) return item.view;
        }
        return null;
    }
}
