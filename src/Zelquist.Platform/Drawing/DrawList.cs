using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Drawing;

/// <summary>
/// The flat list the renderer draws, in order: tree order (parents before children, children in child order),
/// then raised by sorting order (a stable sort, so equal orders keep tree order). Inactive and destroyed views,
/// disabled components and fully transparent groups are left out.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = new();
    private int counter;

    public IReadOnlyList<DrawItem> Items => items;
    public int Count => items.Count;

    /// <summary>Rebuilds the list for <paramref name="root"/>; reuses the list's storage frame after frame.</summary>
    public void Build(View root)
    {
        items.Clear();
        counter = 0;
        Walk(root, root.parent?.worldMatrix ?? Matrix3x2.Identity, 1f, null, forHits: false);
        items.Sort(Compare);
    }

    /// <summary>Views that can be hit, in draw order (the top-most last); used by the pointer router.</summary>
    internal void BuildHitTargets(View root)
    {
        items.Clear();
        counter = 0;
        Walk(root, root.parent?.worldMatrix ?? Matrix3x2.Identity, 1f, null, forHits: true);
        items.Sort(Compare);
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        var c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.treeIndex.CompareTo(b.treeIndex);
    }

    private void Walk(View view, Matrix3x2 parentWorld, float alpha, Rect? clip, bool forHits)
    {
        if (!view.activeSelf || view.isDestroyed) return;
        var world = view.localMatrix * parentWorld;
        var group = view.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            if (forHits && !group.blocksRaycasts) return;
            alpha *= group.alpha;
            if (!forHits && alpha <= 0f) return;
        }

        Image? image = null;
        Text? text = null;
        ParticleSystem? particles = null;
        var hittable = false;
        foreach (var c in view.componentsInternal)
        {
            if (!c.enabled) continue;
            switch (c)
            {
                case Image i: image ??= i; break;
                case Text t: text ??= t; break;
                case ParticleSystem p: particles ??= p; break;
            }
            if (c is IRaycastTarget { raycastTarget: true }) hittable = true;
        }

        var add = forHits ? hittable : image != null || text != null || particles != null;
        if (add)
            items.Add(new DrawItem(view, world, view.localRect, alpha, view.sortingOrder, clip, image, text, particles, counter++));

        if (view.childCount == 0) return;
        if (view.clipsChildren)
        {
            var bounds = BoundsOf(view.localRect, world);
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }
        foreach (var child in view.childrenInternal) Walk(child, world, alpha, clip, forHits);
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
