using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Services;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Runtime;

/// <summary>
/// One running app: its view tree, screens, behaviours, clock, input, tweens, services and every game static
/// (<see cref="AppSlot{T}"/>). The host owns it. <see cref="Current"/> is the app whose frame runs on this thread
/// (set by the host for each frame and by <see cref="Enter"/>), so two apps can run side by side in one process.
/// The frame loop is in App.Frame.cs, screens in App.Screens.cs.
/// </summary>
public sealed partial class App
{
    /// <summary>Design canvas height: screen content is laid out for a 2160-unit-high screen.</summary>
    public const float DesignHeight = 2160f;

    /// <summary>The sorting order of the process-wide root; a screen view needs a higher one to draw above it.</summary>
    public const int ProcessWideSortingOrder = 10000;

    [ThreadStatic] private static App? current;

    internal readonly Dictionary<object, object?> Slots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> behaviourSnapshot = new();
    private int mainThreadId;

    public App(AppServices services, int screenWidth = 1080, int screenHeight = 2160)
    {
        this.services = services;
        mainThreadId = Environment.CurrentManagedThreadId;
        Sequences = new SequenceRunner(this);
        Calls = new ScheduledCalls(this);
        Tweens = new TweenRunner(this);
        Pointer = new PointerRouter(this);
        keyboardFocus = new KeyboardFocus(this);
        root = new View("App");
        root.BecomeRootOf(this);
        // Process-wide views (the toast, adverts) draw above every screen view.
        processRoot = new View("ProcessWide", root) { sortingOrder = ProcessWideSortingOrder };
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        ApplyScreenSize();
    }

    /// <summary>The app running on this thread; throws when none is (outside a host frame or an Enter scope).</summary>
    public static App Current =>
        current ?? throw new InvalidOperationException(
            "no app is current on this thread: run inside a host frame, or wrap the call in app.Enter()");

    public static App? CurrentOrNull => current;

    /// <summary>Makes this app current on this thread (and this thread its main thread) until disposed.</summary>
    public IDisposable Enter()
    {
        var scope = new CurrentScope(current);
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        return scope;
    }

    /// <summary>For a host that runs one app for the whole process on its main thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    private sealed class CurrentScope(App? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            current = previous;
        }
    }

    public AppServices services { get; }
    public IKeyValueStore store => services.store;
    public IDevice device => services.device;
    public IResources resources => services.resources;
    public IAudio audio => services.audio;
    public IRandom random => services.random;

    /// <summary>The world root: pixels, origin at the window's centre, y up. Holds the screen, then the process-wide root.</summary>
    public View root { get; }

    /// <summary>Content root of the process-wide objects (the toast, the services); design units, drawn above the screen.</summary>
    public View processRoot { get; }

    public FrameClock time { get; } = new();
    public InputState input { get; } = new();
    public MainThreadQueue mainThread { get; } = new();
    public FrameStage stage { get; private set; } = FrameStage.Idle;

    internal SequenceRunner Sequences { get; }
    internal ScheduledCalls Calls { get; }
    internal TweenRunner Tweens { get; }
    internal PointerRouter Pointer { get; }

    /// <summary>The control Tab and Shift-Tab have focused, and what Enter presses.</summary>
    public KeyboardFocus keyboardFocus { get; }

    /// <summary>Errors from behaviours, sequences and callbacks: rethrown (tests) or logged and survived (desktop).</summary>
    public bool rethrowErrors { get; set; } = true;

    /// <summary>Receives every reported error with where it came from; the default writes a line to stderr.</summary>
    public Action<Exception, string> errorLog { get; set; } =
        (e, where) => Console.Error.WriteLine($"error in {where}: {e}");

    /// <summary>When true (the default), mutating a view of this app's tree off its main thread throws.</summary>
    public bool checkMainThread { get; set; } = true;

    /// <summary>Frames per second the host aims for.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Whether the host keeps running frames while its window is not focused.</summary>
    public bool runInBackground { get; set; } = true;

    /// <summary>Whether the host keeps the display from sleeping while the app runs.</summary>
    public bool neverSleep { get; set; } = true;

    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    /// <summary>World pixels per design unit: screen height / 2160.</summary>
    public float designScale => screenHeight / DesignHeight;

    /// <summary>The screen in design units (2160 high, width by the screen's aspect).</summary>
    public Vector2 designSize => new(screenWidth / designScale, DesignHeight);

    /// <summary>A pixel of the game area (origin top left, y down) in world units (origin at the centre, y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screenPixel) => new(screenPixel.X - screenWidth / 2f, screenHeight / 2f - screenPixel.Y);

    public Vector2 WorldToScreen(Vector2 world) => new(world.X + screenWidth / 2f, screenHeight / 2f - world.Y);

    /// <summary>The host's window changed size: content roots are scaled again.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        screenWidth = width;
        screenHeight = height;
        ApplyScreenSize();
    }

    private void ApplyScreenSize()
    {
        root.size = new Vector2(screenWidth, screenHeight);
        ScaleContentRoot(processRoot);
        if (activeScreen != null) ScaleContentRoot(activeScreen.root);
    }

    private void ScaleContentRoot(View contentRoot)
    {
        contentRoot.localScale = new Vector2(designScale, designScale);
        contentRoot.size = designSize;
        contentRoot.localPosition = Vector2.Zero;
    }

    /// <summary>Creates a process-wide behaviour on its own view under <see cref="processRoot"/>.</summary>
    public T CreateProcessWide<T>(string name) where T : Behaviour, new()
    {
        var view = new View(name, processRoot);
        return view.AddComponent<T>();
    }

    /// <summary>Moves a view (and what it carries) under the process-wide root, so screen loads keep it.</summary>
    public void KeepAcrossScreens(View view) => view.SetParent(processRoot);

    public IReadOnlyList<Behaviour> allBehaviours => behaviours;

    internal void Register(Behaviour b)
    {
        if (behaviours.Contains(b)) return;
        behaviours.Add(b);
        behavioursChanged = true;
    }

    internal void Unregister(Behaviour b) => behavioursChanged |= behaviours.Remove(b);

    // Whether the frame's copy of the behaviours is out of date.
    private bool behavioursChanged = true;

    internal void AssertMainThread()
    {
        if (checkMainThread && Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException(
                "the view tree was changed off the main thread; post the work with app.mainThread.Post");
    }

    /// <summary>Runs a behaviour callback, reporting (not propagating, unless <see cref="rethrowErrors"/>) its failure.</summary>
    internal void Call(Behaviour b, Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportError(e, $"{b.GetType().Name}.{what}");
        }
    }

    internal void ReportError(Exception e, string where)
    {
        if (rethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        errorLog(e, where);
    }

    /// <summary>How far (world pixels) a press may move and still tap.</summary>
    public float tapSlop { get; set; } = 10f;

    /// <summary>The view a press at a world point would hit (before tap handlers are looked up).</summary>
    public View? HitTest(Vector2 world) => Pointer.HitTest(world);

    /// <summary>The text input that receives typed characters, if any.</summary>
    public TextInput? focusedInput { get; private set; }

    internal void SetFocus(TextInput? input)
    {
        if (ReferenceEquals(focusedInput, input)) return;
        var previous = focusedInput;
        focusedInput = input;
        previous?.OnFocusLost();
        input?.OnFocusGained();
    }

    /// <summary>The open drop-down list, closed by a press anywhere outside it.</summary>
    internal Dropdown? ExpandedDropdown { get; set; }
}
