using System.Runtime.CompilerServices;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Views;

/// <summary>
/// A node of the view tree: a name, a parent, ordered children and components. Its transform lives in
/// View.Transform.cs, its components in View.Components.cs.
/// </summary>
public partial class View
{
    private readonly List<View> childList = new();

    public View(string name = "View")
    {
        this.name = name;
    }

    /// <summary>Creates the view as the last child of <paramref name="parent"/>.</summary>
    public View(string name, View parent) : this(name)
    {
        SetParent(parent);
    }

    public string name { get; set; }
    public View? parent { get; private set; }
    public int childCount => childList.Count;
    /// <summary>A snapshot of the children, safe to walk while destroying or moving them.</summary>
    public IReadOnlyList<View> children => childList.ToArray();

    internal List<View> ChildList => childList;

    /// <summary>The app whose tree this view has joined; null until it is attached under an app's root.</summary>
    public App? app { get; private set; }

    public bool activeSelf { get; private set; } = true;

    // Every behaviour, layout step and drawn view asks this each frame, deep in the tree: the answer is kept
    // until any view anywhere is switched or moved. The count is process-wide because a view's ancestors need
    // not share its app (a view moved under one that never joined an app); it only ever grows.
    private static long treeChanges;
    private long activeAskedAt = -1;
    private bool activeAnswer;

    /// <summary>Counts every switch and move of a view: what was worked out from the tree before a change is stale after it.</summary>
    internal static long TreeChanges => Volatile.Read(ref treeChanges);

    private static void TreeChanged() => Interlocked.Increment(ref treeChanges);

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var now = TreeChanges;
            if (activeAskedAt == now) return activeAnswer;
            activeAnswer = activeSelf && (parent == null || parent.activeInHierarchy);
            activeAskedAt = now;
            return activeAnswer;
        }
    }

    public bool isDestroyed { get; private set; }

    /// <summary>The names from the topmost ancestor down to this view, joined by '/'.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    public View GetChild(int index) => childList[index];

    public void SetActive(bool value)
    {
        CheckThread();
        if (activeSelf == value) return;
        activeSelf = value;
        TreeChanged();
    }

    /// <summary>Creates a new view as the last child of this one.</summary>
    public View AddChild(string childName) => new(childName, this);

    /// <summary>Makes <paramref name="child"/> the last child of this view; returns it.</summary>
    public View AddChild(View child)
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(View? newParent) => SetParent(newParent, newParent?.childCount ?? 0);

    /// <summary>Moves this view under <paramref name="newParent"/> at child index <paramref name="index"/>.</summary>
    public void SetParent(View? newParent, int index)
    {
        CheckThread();
        parent?.CheckThread();
        newParent?.CheckThread();
        if (isDestroyed) throw new InvalidOperationException($"view '{name}' is destroyed");
        if (newParent != null)
        {
            if (newParent.isDestroyed) throw new InvalidOperationException($"view '{newParent.name}' is destroyed");
            for (var v = newParent; v != null; v = v.parent)
                if (ReferenceEquals(v, this)) throw new InvalidOperationException($"view '{name}' cannot be put under itself");
        }
        if (ReferenceEquals(parent, newParent))
        {
            if (newParent != null) SetSiblingIndex(index);
            return;
        }
        parent?.childList.Remove(this);
        parent = newParent;
        TreeChanged();
        if (newParent != null)
        {
            newParent.childList.Insert(Math.Clamp(index, 0, newParent.childList.Count), this);
            if (newParent.app != null && !ReferenceEquals(newParent.app, app)) JoinApp(newParent.app);
        }
    }

    public int GetSiblingIndex() => parent?.childList.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        CheckThread();
        if (parent == null) return;
        var list = parent.childList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        TreeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(View ancestor)
    {
        for (var v = this; v != null; v = v.parent)
            if (ReferenceEquals(v, ancestor)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names ("Panel/Button"); the first match at each step.</summary>
    public View? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            View? next = null;
            foreach (var c in current.childList)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, in child order) with this name.</summary>
    public View? FindDeep(string descendantName)
    {
        foreach (var c in childList)
        {
            if (c.name == descendantName) return c;
            var found = c.FindDeep(descendantName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Takes the view out of its parent at once (a later layout in the same frame no longer sees it), stops its
    /// behaviours' sequences, scheduled calls and tweens, and releases it at the end of the frame, when its
    /// behaviours' OnDestroy runs.
    /// </summary>
    public void Destroy()
    {
        if (isDestroyed) return;
        CheckThread();
        parent?.childList.Remove(this);
        parent = null;
        TreeChanged();
        var owner = app ?? App.CurrentOrNull;
        MarkDestroyed();
        if (owner != null) owner.QueueRelease(this);
        else Release();
    }

    /// <summary>Destroys every child (rows of a list being refilled).</summary>
    public void DestroyChildren()
    {
        foreach (var child in childList.ToArray()) child.Destroy();
    }

    public override string ToString() => path;

    private void MarkDestroyed()
    {
        isDestroyed = true;
        foreach (var c in componentList.ToArray()) c.OnViewDestroyed();
        foreach (var child in childList.ToArray()) child.MarkDestroyed();
    }

    /// <summary>End-of-frame release: behaviours' OnDestroy, children first.</summary>
    internal void Release()
    {
        foreach (var child in childList.ToArray()) child.Release();
        foreach (var c in componentList.ToArray()) c.Release();
    }

    private void JoinApp(App newApp)
    {
        app = newApp;
        foreach (var c in componentList) c.OnJoinedApp(newApp);
        foreach (var child in childList) child.JoinApp(newApp);
    }

    /// <summary>Makes this view a root of <paramref name="owner"/>'s tree (used for the app's own roots).</summary>
    internal void BecomeRootOf(App owner) => JoinApp(owner);

    internal void CheckThread() => app?.AssertMainThread();
}
