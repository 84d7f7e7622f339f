using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Headless;

/// <summary>
/// The real frame loop with a virtual clock and no window: every frame advances exactly <see cref="frameTime"/>
/// seconds and builds the draw list as the desktop renderer would. Tests are short scripts: tap a view, advance
/// time, read views. Each host owns its own <see cref="App"/>, so several can run side by side in one test.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(AppSetup setup, AppServices? services = null, int width = 1080, int height = 2160,
        float frameTime = 1f / 60f)
    {
        this.frameTime = frameTime;
        app = new App(services ?? AppServices.InMemory(), width, height);
        app.Launch(setup);
    }

    public App app { get; }
    public float frameTime { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList drawList { get; } = new();

    public double time => app.time.time;
    public long frameCount => app.time.frameCount;

    /// <summary>Makes this host's app current here (to read game statics between frames); dispose to leave.</summary>
    public IDisposable Enter() => app.Enter();

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) app.RunFrame(frameTime, a => drawList.Build(a.root));
    }

    /// <summary>Runs frames until the clock has advanced by at least <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        var target = app.time.time + seconds - 1e-6;
        while (app.time.time < target) Frames();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="timeout"/> of real time passes, for
    /// tests that wait on other threads (a real server on loopback). Between frames it idles up to one frame time
    /// unless work is posted, so the virtual clock runs no faster than real time while nothing happens.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Frames();
            if (Read(condition)) return true;
            if (clock.Elapsed > timeout) return false;
            app.mainThread.WaitForWork(TimeSpan.FromSeconds(frameTime));
        }
    }

    /// <summary>Runs the same number of frames on several hosts, interleaved frame by frame.</summary>
    public static void AdvanceTogether(float seconds, params HeadlessHost[] hosts)
    {
        if (hosts.Length == 0) return;
        var frames = (int)Math.Ceiling(seconds / hosts[0].frameTime - 1e-4);
        for (var i = 0; i < frames; i++)
            foreach (var h in hosts) h.Frames();
    }

    /// <summary>Finds a view by path under the active screen's root, else under the process-wide root.</summary>
    public View Find(string path) =>
        TryFind(path) ?? throw new InvalidOperationException($"no view at '{path}' on screen '{app.activeScreenName}'");

    public View? TryFind(string path) => app.activeScreen?.root.Find(path) ?? app.processRoot.Find(path);

    /// <summary>
    /// Press and release at the view's world centre in one frame; whatever is on top there gets it (an open
    /// panel over a cell takes the tap). Tapping a view that is not shown is a mistake in the test and throws.
    /// </summary>
    public void Tap(View view)
    {
        if (view.isDestroyed || !view.activeInHierarchy)
            throw new InvalidOperationException($"'{view.path}' is not shown and cannot be tapped");
        TapAt(view.worldCenter);
    }

    public void Tap(string path) => Tap(Find(path));

    public void TapAt(Vector2 world)
    {
        app.input.PointerDown(world);
        app.input.PointerUp(world);
        Frames();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        steps = Math.Max(1, steps);
        app.input.PointerDown(from);
        Frames();
        for (var i = 1; i <= steps; i++)
        {
            app.input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }
        app.input.PointerUp(to);
        Frames();
    }

    public void Drag(View view, Vector2 worldOffset, int steps = 10) => Drag(view.worldCenter, view.worldCenter + worldOffset, steps);

    public void PointerDown(Vector2 world)
    {
        app.input.PointerDown(world);
        Frames();
    }

    public void PointerMove(Vector2 world)
    {
        app.input.PointerMove(world);
        Frames();
    }

    /// <summary>The mouse moves to <paramref name="world"/> with no button held.</summary>
    public void Hover(Vector2 world)
    {
        app.input.Hover(world);
        Frames();
    }

    public void PointerUp(Vector2 world)
    {
        app.input.PointerUp(world);
        Frames();
    }

    /// <summary>Turns the mouse wheel over <paramref name="world"/> by <paramref name="notches"/> (positive away from the player), in one frame.</summary>
    public void Wheel(Vector2 world, float notches)
    {
        app.input.Wheel(world, notches);
        Frames();
    }

    public void Wheel(View view, float notches) => Wheel(view.worldCenter, notches);

    public void PressBack() => Press(Key.Back);

    public void Press(Key key)
    {
        app.input.KeyDown(key);
        Frames();
    }

    /// <summary>Types text into the focused input, one text element per call as a keyboard would, in one frame.</summary>
    public void Type(string text)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) app.input.TextEntered((string)e.Current);
        Frames();
    }

    /// <summary>Reads a game static or any other state with this host's app current.</summary>
    public T Read<T>(Func<T> read)
    {
        using var scope = app.Enter();
        return read();
    }

    /// <summary>Runs code with this host's app current (between frames).</summary>
    public void Run(Action action)
    {
        using var scope = app.Enter();
        action();
    }

    public void SetScreenSize(int width, int height) => app.SetScreenSize(width, height);

    /// <summary>Quits the app as a closed window would (OnApplicationQuit, destroy, the setup's Shutdown).</summary>
    public void Shutdown() => app.Shutdown();
}
