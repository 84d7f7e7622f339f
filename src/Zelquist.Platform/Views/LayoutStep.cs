using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Views;

/// <summary>
/// A component that arranges its view in the layout pass, after every change of the frame and before the draw
/// (with the layout groups, deepest first), so what it arranges is never a frame behind.
/// </summary>
public abstract class LayoutStep : Component
{
    internal override void OnJoinedApp(App newApp) => newApp.RegisterLayout(this);

    internal override void Release()
    {
        base.Release();
        app?.UnregisterLayout(this);
    }

    /// <summary>Arranges the view now.</summary>
    public abstract void Layout();

    /// <summary>
    /// The view's component of this kind, looked up once (a layout step runs every frame) and again only once
    /// the one found is destroyed.
    /// </summary>
    protected T? Sibling<T>(ref T? found) where T : Component
    {
        if (found is { isDestroyed: false }) return found;
        found = view.GetComponent<T>();
        return found;
    }
}
