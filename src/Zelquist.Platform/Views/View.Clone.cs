namespace Zelquist.Platform.Views;

public partial class View
{
    /// <summary>
    /// Copies this view and its descendants with their layout and built-in components (a row made from a
    /// template). References between copied components (a toggle's graphic, a field's text) point into the copy.
    /// Click and change listeners are not copied; behaviours are copied only when they override
    /// <see cref="Component.CloneComponent"/>. The copy joins <paramref name="parent"/> last.
    /// </summary>
    public View Clone(View? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(map);
        TreeChanged();
        foreach (var (original, cloned) in map)
            if (original is Component && cloned is Component c) c.RemapReferences(map);
        copy.AttachClonedComponents();
        if (parent != null) copy.SetParent(parent);
        return copy;
    }

    private View CloneTree(Dictionary<object, object> map)
    {
        var v = new View(name)
        {
            localPositionValue = localPositionValue,
            localScaleValue = localScaleValue,
            rotationValue = rotationValue,
            pivotValue = pivotValue,
            sizeValue = sizeValue,
            activeSelf = activeSelf,
            overrideSorting = overrideSorting,
            sortingOrderValue = sortingOrderValue,
            clipsChildren = clipsChildren,
        };
        map[this] = v;
        foreach (var c in componentList)
        {
            var cc = c.CloneComponent();
            if (cc == null) continue;
            cc.enabled = c.enabled;
            cc.AttachTo(v);
            v.componentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in childList)
        {
            var cv = child.CloneTree(map);
            cv.parent = v;
            v.childList.Add(cv);
        }
        return v;
    }

    private void AttachClonedComponents()
    {
        foreach (var c in componentList) c.OnAttached();
        foreach (var child in childList) child.AttachClonedComponents();
    }
}

/// <summary>Finds, for a view or component of the original tree, its counterpart in the copy.</summary>
public sealed class CloneMap
{
    private readonly IReadOnlyDictionary<object, object> map;

    internal CloneMap(IReadOnlyDictionary<object, object> map)
    {
        this.map = map;
    }

    /// <summary>The copy of <paramref name="original"/>, or the original itself when it lies outside the copied tree.</summary>
    public T? Copy<T>(T? original) where T : class =>
        original != null && map.TryGetValue(original, out var copy) ? (T)copy : original;
}
