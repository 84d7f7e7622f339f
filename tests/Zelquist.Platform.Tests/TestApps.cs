/*
 * Sets up the small headless apps that the tests run on, with in-memory services and a fixed frame
 * time. Single and WithScreens wrap the screen callbacks in a DelegateAppSetup, Box makes visible
 * views to fill the screens, and Probe gives tests a behaviour to watch or to run sequences on.
 */
using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

/// <summary>Builds headless apps around one or a few small screens.</summary>
internal static class TestApps
{
    /// <summary>
    /// Tests count on this step when they turn seconds into frames: 0.25 s is 15 frames.
    /// </summary>
    public const float Dt = 1f / 60f;

    public static HeadlessHost Single(Action<Screen> build, Action<App>? boot = null, int width = 1080, int height = 2160) =>
        new(new DelegateAppSetup("Test", s => s.Register("Test", build), boot), AppServices.InMemory(), width, height, Dt);

    public static HeadlessHost WithScreens(string first, Action<ScreenRegistry> register, Action<App>? boot = null) =>
        new(new DelegateAppSetup(first, register, boot), AppServices.InMemory(), 1080, 2160, Dt);

    public static View Box(View parent, string name, float w, float h, float x = 0, float y = 0, Color? color = null)
    {
        var v = new View(name, parent) { size = new(w, h), localPosition = new(x, y) };
        // The image is what makes the view drawable and able to take hits.
        v.AddComponent(new Image { color = color ?? Color.white });
        return v;
    }
}

/// <summary>A behaviour whose hooks tests fill in.</summary>
internal sealed class Probe : Behaviour
{
    public int awakeCount;
    public Action? onStart;
    public Action<float>? onUpdate;
    public Action? onDestroy;
    public int updates;

    protected override void Awake() => awakeCount++;
    protected override void Start() => onStart?.Invoke();

    protected override void Update(float dt)
    {
        // Counted before the hook runs, so an update whose hook throws still counts.
        updates++;
        onUpdate?.Invoke(dt);
    }

    protected override void OnDestroy() => onDestroy?.Invoke();

    /// <summary>
    /// Lets a test start a sequence that this probe owns and that ends with it.
    /// </summary>
    public Sequence Run(IEnumerator routine) => StartSequence(routine);

    public int pings;

    // Called by name through Invoke.
    private void Ping() => pings++;
}
