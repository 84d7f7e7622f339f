namespace Zelquist.Platform.Runtime;

/// <summary>
/// What a game gives a host: its screens, the process-wide objects made by <see cref="Boot"/>, and the first
/// screen. The desktop host and the headless host launch the same setup.
/// </summary>
public abstract class AppSetup
{
    public abstract string firstScreen { get; }

    public abstract void RegisterScreens(ScreenRegistry screens);

    /// <summary>Creates the process-wide objects (under <see cref="App.processRoot"/>); they survive screen loads.</summary>
    public virtual void Boot(App app) { }

    /// <summary>
    /// Runs once when the app quits (window closed, quit asked), from <see cref="App.Shutdown"/> after every
    /// object was destroyed, to flush what the game buffers.
    /// </summary>
    public virtual void Shutdown(App app) { }
}

/// <summary>An <see cref="AppSetup"/> made of delegates, handy in tests.</summary>
public sealed class DelegateAppSetup : AppSetup
{
    private readonly Action<ScreenRegistry> register;
    private readonly Action<App>? boot;

    private readonly Action<App>? shutdown;

    public DelegateAppSetup(string firstScreen, Action<ScreenRegistry> register, Action<App>? boot = null,
        Action<App>? shutdown = null)
    {
        this.firstScreen = firstScreen;
        this.register = register;
        this.boot = boot;
        this.shutdown = shutdown;
    }

    public override string firstScreen { get; }
    public override void RegisterScreens(ScreenRegistry screens) => register(screens);
    public override void Boot(App app) => boot?.Invoke(app);
    public override void Shutdown(App app) => shutdown?.Invoke(app);
}
