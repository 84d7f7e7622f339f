using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Runtime;

public sealed partial class App
{
    private string? pendingScreen;
    private AppSetup? launched;

    public ScreenRegistry screens { get; } = new();

    public Screen? activeScreen { get; private set; }

    /// <summary>The active screen's name ("" before the first screen loads).</summary>
    public string activeScreenName => activeScreen?.name ?? "";

    /// <summary>The screen that will load at the end of this frame, if any.</summary>
    public string? pendingScreenName => pendingScreen;

    /// <summary>
    /// Registers the setup's screens, runs its Boot (process-wide objects) and loads its first screen at once.
    /// </summary>
    public void Launch(AppSetup setup)
    {
        using var scope = Enter();
        launched = setup;
        setup.RegisterScreens(screens);
        setup.Boot(this);
        LoadScreenNow(setup.firstScreen);
    }

    /// <summary>
    /// Loads the named screen at the end of the frame: the old screen's views and behaviours are destroyed, the
    /// process-wide ones kept. Asking again in the same frame replaces the request.
    /// </summary>
    public void LoadScreen(string name)
    {
        screens.Get(name);
        pendingScreen = name;
    }

    public bool isShutDown { get; private set; }

    /// <summary>
    /// Ends the app: every behaviour hears OnApplicationQuit, then the screen and the process-wide objects are
    /// destroyed and released (OnDestroy), then the launched setup's Shutdown runs (closing what the game
    /// buffers). The host calls it once when its window closes; no frame runs after.
    /// </summary>
    public void Shutdown()
    {
        if (isShutDown) return;
        isShutDown = true;
        using var scope = Enter();
        foreach (var b in behaviours.ToArray())
            if (!b.isDestroyed) Call(b, b.RunApplicationQuit, "OnApplicationQuit");
        pendingScreen = null;
        UnloadActiveScreen();
        processRoot.DestroyChildren();
        ReleaseNow();
        if (launched == null) return;
        try
        {
            launched.Shutdown(this);
        }
        catch (Exception e)
        {
            ReportError(e, "the setup's shutdown");
        }
    }

    private void LoadPendingScreen()
    {
        if (pendingScreen == null) return;
        var name = pendingScreen;
        pendingScreen = null;
        LoadScreenNow(name);
    }

    private void LoadScreenNow(string name)
    {
        var build = screens.Get(name);
        UnloadActiveScreen();
        var rootView = new View(name);
        rootView.SetParent(root, 0);
        var screen = new Screen(name, this, rootView);
        activeScreen = screen;
        ScaleContentRoot(rootView);
        try
        {
            build(screen);
        }
        catch (Exception e)
        {
            ReportError(e, $"building screen '{name}'");
        }
    }

    private void UnloadActiveScreen()
    {
        if (activeScreen == null) return;
        activeScreen.root.Destroy();
        // Behaviours on views the screen left outside its tree go too; only the process-wide root survives.
        foreach (var b in behaviours.ToArray())
            if (!b.isDestroyed && b.isAttached && !b.view.IsChildOf(processRoot)) DestroyRootOf(b.view);
        Tweens.KillDestroyed();
        ReleaseNow();
        activeScreen = null;
    }

    private void DestroyRootOf(View view)
    {
        var top = view;
        while (top.parent != null && !ReferenceEquals(top.parent, root)) top = top.parent;
        if (!ReferenceEquals(top, root)) top.Destroy();
    }
}
