/*
 * Keeps a view's components in the order they were added and finds them by type on the view
 * itself, down its subtree or up its ancestors. Matching uses a type test, so a base class or an
 * interface finds its implementers, and a component's enabled flag plays no part. Single lookups
 * return the first match or null, while list lookups return a new list, empty when nothing
 * matches.
 */
namespace Zelquist.Platform.Views;

public partial class View
{
    private readonly List<Component> componentList = new();

    /// <summary>A snapshot of the components.</summary>
    public IReadOnlyList<Component> components => componentList.ToArray();

    /// <summary>
    /// The live list: adding or removing a component during a foreach over it makes the loop throw.
    /// </summary>
    internal List<Component> ComponentList => componentList;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/> to this view; returns it.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        CheckThread();
        if (isDestroyed) throw new InvalidOperationException($"view '{name}' is destroyed");
        // The component is attached before it is listed, and OnAttached comes last so that it can
        // already find itself and its siblings through GetComponent.
        component.AttachTo(this);
        componentList.Add(component);
        component.OnAttached();
        return component;
    }

    internal void RemoveComponentInternal(Component component) => componentList.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in componentList)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>This view's component or the first one found in its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests activeSelf, not activeInHierarchy: an inactive child hides its whole branch, but
        // an inactive ancestor above the starting view does not stop the search.
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in childList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in componentList)
            if (c is T t) into.Add(t);
        // One list is shared by the whole recursion, so a view's own matches precede those of its
        // children.
        foreach (var child in childList) child.CollectComponents(into, includeInactive);
    }

    /// <summary>This view's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var v = this; v != null; v = v.parent)
        {
            var c = v.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Scans the list on each read; with two images, the first added wins.
    /// </summary>
    public Image? image => GetComponent<Image>();
    public Text? text => GetComponent<Text>();
    public Button? button => GetComponent<Button>();
}
