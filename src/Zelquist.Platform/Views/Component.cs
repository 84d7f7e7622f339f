using System.Runtime.CompilerServices;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Views;

/// <summary>Something attached to a view: an image, a text, a button, a behaviour.</summary>
public abstract class Component
{
    private View? owner;

    protected Component() { }

    /// <summary>Creates the component and attaches it to <paramref name="view"/>.</summary>
    protected Component(View view)
    {
        view.AddComponent(this);
    }

    public View view => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a view");

    public bool isAttached => owner != null;

    /// <summary>The app of the view's tree, if the view has joined one.</summary>
    public App? app => owner?.app;

    public bool enabled { get; set; } = true;

    /// <summary>Enabled, and the view active in the hierarchy and not destroyed.</summary>
    public bool isActiveAndEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => enabled && !isDestroyed && owner != null && !owner.isDestroyed && owner.activeInHierarchy;
    }

    public bool isDestroyed { get; private set; }

    /// <summary>Removes this component from its view at once; a behaviour's OnDestroy runs at the end of the frame.</summary>
    public void Destroy()
    {
        if (isDestroyed || owner == null) return;
        var target = owner.app ?? App.CurrentOrNull;
        owner.RemoveComponentInternal(this);
        OnViewDestroyed();
        if (target != null) target.QueueRelease(this);
        else Release();
    }

    /// <summary>A fresh copy for <see cref="View.Clone"/>, or null to leave this component out of copies.</summary>
    protected internal virtual Component? CloneComponent() => null;

    /// <summary>After a clone: point references at copied views and components.</summary>
    internal virtual void RemapReferences(IReadOnlyDictionary<object, object> map) => OnCloned(new CloneMap(map));

    /// <summary>In a copy made by <see cref="View.Clone"/>: re-point fields at the copied views (<c>label = map.Copy(label)</c>).</summary>
    protected virtual void OnCloned(CloneMap map) { }

    /// <summary>The copy of <paramref name="original"/> in a clone, or the original when it was not copied.</summary>
    internal static T? Remap<T>(T? original, IReadOnlyDictionary<object, object> map) where T : class =>
        original != null && map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void AttachTo(View view)
    {
        if (owner != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{owner.name}'");
        owner = view;
    }

    /// <summary>Called once the component sits on its view (and, if the view has joined an app, after joining).</summary>
    internal virtual void OnAttached()
    {
        if (owner?.app != null) OnJoinedApp(owner.app);
    }

    internal virtual void OnJoinedApp(App newApp) { }

    /// <summary>The view (or this component) is being destroyed: stop at once what must not run again.</summary>
    internal virtual void OnViewDestroyed()
    {
        isDestroyed = true;
    }

    /// <summary>End-of-frame release.</summary>
    internal virtual void Release()
    {
        isDestroyed = true;
    }
}
