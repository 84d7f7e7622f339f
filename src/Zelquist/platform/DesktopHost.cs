using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelquist.look;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Runtime;
using Zelquist.Desktop.Audio;
using Zelquist.Desktop.Device;
using Zelquist.Desktop.Render;
using Zelquist.Desktop.Store;

namespace Zelquist.Desktop;

/// <summary>
/// The desktop host: one raylib window (portrait 9:18, resizable, letterboxed) running one <see cref="App"/> at
/// 60 fps with real time and input, the profile's file store and identity, raylib audio (or silence), and the
/// renderer. <see cref="Run"/> returns the process exit code.
/// </summary>
public sealed partial class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitBadArguments = 2;
    public const int ExitProfileInUse = 3;
    public const int ExitNoWindow = 4;

    public const int TargetFps = 60;

    /// <summary>Frames between two looks at the window's place (kept for the next start).</summary>
    private const int WindowPlaceEvery = 30;

    private static readonly Raylib_cs.Color Background = new(Palette.WindowGround.R, Palette.WindowGround.G, Palette.WindowGround.B, (byte)255);

    private readonly DesktopOptions options;
    private readonly HostLog log;
    private volatile bool quitRequested;
    private Viewport viewport;
    private Task<FontSet>? fontsEarly;
    private App? app;

    private DesktopHost(DesktopOptions options, HostLog log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>
    /// Opens the window and runs <paramref name="setup"/> until the window closes, the game quits or the
    /// options' frame/time limit is reached. <paramref name="art"/> fills the resources (pictures and sounds)
    /// before the first screen loads.
    /// </summary>
    public static int Run(AppSetup setup, DesktopOptions options, Action<IArtSink>? art = null, HostLog? log = null)
    {
        log ??= HostLog.Shared;
        if (options.error != null)
        {
            log.Line(options.error);
            Console.Error.Write(DesktopOptions.Usage);
            return ExitBadArguments;
        }
        return new DesktopHost(options, log).RunWindow(setup, art);
    }

    private int RunWindow(AppSetup setup, Action<IArtSink>? art)
    {
        // From the very start, so a signal during start-up (art generation) still ends in a clean quit.
        using var signals = CatchQuitSignals();
        var folder = ProfileFolder.For(options.profile);
        var lockOutcome = ProfileLock.TryAcquire(folder, out var profileLock, out var owner);
        if (lockOutcome == ProfileLock.Outcome.InUse)
        {
            var who = owner.Length > 0 ? $" (process {owner})" : "";
            var message = $"the profile '{options.profile}' is already open in another window{who}; " +
                          "start this window with --profile <another name>";
            log.Line(message);
            ProfileInUseNotice.Show(message, log, options.screenshot);
            return ExitProfileInUse;
        }
        if (lockOutcome == ProfileLock.Outcome.Unavailable)
            log.Once("profile-lock", $"cannot lock the profile folder {folder}; nothing keeps a second window off it this run");

        try
        {
            // raylib goes on after a failed GLFW start and crashes; say why instead.
            if (DisplayProbe.Problem() is { } problem)
            {
                log.Line(problem);
                return ExitNoWindow;
            }
            // The art, the fonts and the compile-ahead thread start while the window opens.
            var early = new ArtInAdvance(art);
            fontsEarly = Task.Run(() => new FontSet(log));
            JitWarmup.Start();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.windowWidth, options.windowHeight, "Zelquist");
            if (!Raylib.IsWindowReady())
            {
                log.Line("the window could not be opened (no display or no OpenGL 3.3; under Xvfb set LIBGL_ALWAYS_SOFTWARE=1)");
                return ExitNoWindow;
            }
            Raylib.SetWindowMinSize(Window.WindowPlace.MinimumWidth, Window.WindowPlace.MinimumHeight);
            RestoreWindowPlace(folder);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
            Raylib.SetTargetFPS(0); // the loop keeps its own pace (FramePacer): frames that draw nothing end without a swap
            return RunLoop(setup, early, folder);
        }
        finally
        {
            profileLock?.Dispose();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RunLoop(AppSetup setup, ArtInAdvance art, string folder)
    {
        using var audio = HostAudio.Open(log, tryDevice: !options.noAudio);
        var resources = new DesktopResources(audio);
        art.HandTo(resources);
        using var store = new FileKeyValueStore(folder, log);
        var identity = new InstallIdentity(folder, log);
        var device = new DesktopDevice(identity, text => Raylib.SetClipboardText(text), () => quitRequested = true);
        using var renderer = new Renderer(resources, log, fontsEarly?.Result);
        var services = new AppServices(store, device, resources, audio, new Zelquist.Platform.Services.SeededRandom())
        {
            textMeasurer = renderer.textMeasurer,
        };

        viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        app = new App(services, viewport.width, viewport.height)
        {
            rethrowErrors = false,
            errorLog = (e, where) => log.Line($"error in {where}: {e}"),
        };
        app.MakeCurrent();
        app.Launch(setup);

        var drawList = new DrawList();
        var stats = new FrameStats();
        var cost = new FrameCost();
        // Per-stage split of each frame, only while frame statistics are on.
        var ticks = options.frameStats ? new long[StageTimes.Count] : null;
        app.stageTicks = ticks;
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(clock, TargetFps);
        var lastStart = 0.0;
        long frame = 0;
        var shotTaken = false;
        var picture = new PictureState();
        renderer.beginPicture = picture.DrawEarly;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            // A frame after one that was shown most likely draws too: its clear goes out now, before the update,
            // so the driver's wait for the last frame's buffer is over by the time the draws follow.
            if (picture.shownLast && renderer.commands.shownGround is { } ground && !Raylib.IsWindowMinimized())
                picture.ClearAhead(renderer.commands, ground);
            var start = clock.Elapsed.TotalMilliseconds;
            if (ticks != null)
            {
                StageTimes.MarkStart(ticks);
                ticks[StageTimes.JitBefore] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
            }
            var dt = frame == 0 ? 1f / 60f : (float)Math.Clamp((start - lastStart) / 1000.0, 0, 0.1);
            var resized = UpdateViewport();
            var minimised = Raylib.IsWindowMinimized();
            Zelquist.gamescreen.WindowState.minimised.Set(app, minimised);
            if (minimised) renderer.commands.ForgetShown(); // the picture may be gone when the window comes back
            FeedInput();
            app.RunFrame(dt, a =>
            {
                if (ticks != null) ticks[StageTimes.BuildStart] = Stopwatch.GetTimestamp();
                drawList.Build(a.root);
                if (ticks != null) ticks[StageTimes.RenderStart] = Stopwatch.GetTimestamp();
                renderer.Draw(drawList, viewport, a.focusedInput, a.time.time, Background);
                if (ticks != null) ticks[StageTimes.RenderEnd] = Stopwatch.GetTimestamp();
            });
            audio.Tick();
            var wantShot = options.screenshot != null && !shotTaken && frame + 1 == options.screenshotFrame;
            // A frame that draws what the window already shows issues no draw call and keeps the picture; the
            // window is still redrawn now and then, in case something covered it meanwhile.
            var show = picture.drawnEarly || !minimised && (renderer.changed || resized || wantShot || ScreenCapture.isPending ||
                                      picture.StaleAt(start) || Raylib.IsWindowFocused() != picture.focused);
            if (ticks != null) ticks[StageTimes.FlushStart] = Stopwatch.GetTimestamp();
            if (show)
            {
                picture.Begin();
                renderer.Submit();
                if (ticks != null) ticks[StageTimes.ReplayEnd] = Stopwatch.GetTimestamp();
                Rlgl.DrawRenderBatchActive(); // submit the frame's draws so the work figure includes them
            }
            var workEnd = clock.Elapsed.TotalMilliseconds;
            if (ticks != null) ticks[StageTimes.FlushEnd] = Stopwatch.GetTimestamp();
            if (ticks != null)
            {
                ticks[StageTimes.JitAfter] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
                StageTimes.MarkEnd(ticks);
            }
            var clearMs = show ? renderer.commands.clearMilliseconds : 0;
            stats.Add(workEnd - start - clearMs, frame == 0 ? 0 : start - lastStart, ticks);
            lastStart = start;
            frame++;

            if (wantShot)
            {
                shotTaken = true;
                SaveScreenshot(options.screenshot!);
            }
            if (show)
            {
                Raylib.EndDrawing(); // swaps and polls input
                picture.Shown(start, Raylib.IsWindowFocused());
            }
            else
            {
                picture.Kept(renderer.commands);
                Raylib.PollInputEvents();
            }
            // Asking where the window is goes to the display server: after the picture, and only now and then.
            if (resized || frame % WindowPlaceEvery == 0) TrackWindowPlace();
            cost.Frame(show, steady: frame > stats.warmupFrames && JitWarmup.finished);
            pacer.Wait();

            if (options.frames > 0 && frame >= options.frames) break;
            if (options.exitAfterSeconds > 0 && clock.Elapsed.TotalSeconds >= options.exitAfterSeconds) break;
            if (shotTaken && options.frames == 0 && options.exitAfterSeconds == 0) break;
        }

        TrackWindowPlace();
        app.Shutdown(); // the game's quit handlers and flushes, before the store's last write
        store.Flush();
        if (options.frameStats) Console.WriteLine(stats.Report() + "\n" + cost.Report());
        // Textures and sounds go before the window and the device they live on.
        renderer.Dispose();
        audio.Dispose();
        SaveWindowPlace(folder);
        Raylib.CloseWindow();
        return ExitOk;
    }

    /// <summary>Fits the game area to the window; true when it changed (or the window did).</summary>
    private bool UpdateViewport()
    {
        var resized = Raylib.IsWindowResized();
        var fitted = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (fitted == viewport) return resized;
        viewport = fitted;
        app!.SetScreenSize(viewport.width, viewport.height);
        return true;
    }

    /// <summary>
    /// The window's picture: begun at most once a frame (black bars, then the recorded draws), whether the last
    /// frame was shown, and when a frame was last shown, so a window left alone is redrawn now and then.
    /// </summary>
    private sealed class PictureState
    {
        private const double RefreshMs = 1000;
        private double shownAt = double.NegativeInfinity;
        private bool begun;

        public bool focused { get; private set; }

        /// <summary>The last frame went to the window.</summary>
        public bool shownLast { get; private set; }

        /// <summary>Draws already went to the window this frame (before a full atlas was cleared).</summary>
        public bool drawnEarly { get; private set; }

        public void Begin()
        {
            if (begun) return;
            begun = true;
            Raylib.BeginDrawing();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply); // once, before anything is batched: a change would flush
        }

        public void DrawEarly()
        {
            Begin();
            drawnEarly = true;
        }

        /// <summary>Clears the back buffer with the last frame's ground; nothing shows it until a frame is swapped in.</summary>
        public void ClearAhead(DrawCommands commands, Raylib_cs.Color ground)
        {
            Begin();
            commands.ClearAhead(ground);
        }

        public bool StaleAt(double nowMs) => nowMs - shownAt >= RefreshMs;

        public void Shown(double atMs, bool windowFocused)
        {
            begun = false;
            drawnEarly = false;
            shownLast = true;
            shownAt = atMs;
            focused = windowFocused;
        }

        /// <summary>The frame drew nothing and the window keeps its picture.</summary>
        public void Kept(DrawCommands commands)
        {
            begun = false;
            shownLast = false;
            commands.DropClearAhead();
        }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) log.Line($"screenshot saved to {full}");
            else log.Line($"could not save the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Line($"could not save the screenshot to {path}: {e.Message}");
        }
    }

    /// <summary>Ctrl+C and SIGTERM end the loop like a window close, so the store is flushed.</summary>
    private IDisposable CatchQuitSignals()
    {
        void Quit(PosixSignalContext c)
        {
            c.Cancel = true;
            quitRequested = true;
        }
        var registrations = new List<IDisposable>
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit),
        };
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var i in items) i.Dispose();
        }
    }
}
