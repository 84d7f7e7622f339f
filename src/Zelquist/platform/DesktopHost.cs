using System.Diagnostics;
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

    private static readonly Raylib_cs.Color Letterbox = new(0, 0, 0, 255);
    private static readonly Raylib_cs.Color Background = new(Palette.WindowGround.R, Palette.WindowGround.G, Palette.WindowGround.B, (byte)255);

    private readonly DesktopOptions options;
    private readonly HostLog log;
    private volatile bool quitRequested;
    private Viewport viewport;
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
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.windowWidth, options.windowHeight, "Zelquist");
            if (!Raylib.IsWindowReady())
            {
                log.Line("the window could not be opened (no display or no OpenGL 3.3; under Xvfb set LIBGL_ALWAYS_SOFTWARE=1)");
                return ExitNoWindow;
            }
            Raylib.SetWindowMinSize(180, 360);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
            Raylib.SetTargetFPS(60);
            return RunLoop(setup, art, folder);
        }
        finally
        {
            profileLock?.Dispose();
        }
    }

    private int RunLoop(AppSetup setup, Action<IArtSink>? art, string folder)
    {
        JitWarmup.Start();
        using var audio = HostAudio.Open(log, tryDevice: !options.noAudio);
        var resources = new DesktopResources(audio);
        art?.Invoke(resources);
        using var store = new FileKeyValueStore(folder, log);
        var identity = new InstallIdentity(folder, log);
        var device = new DesktopDevice(identity, text => Raylib.SetClipboardText(text), () => quitRequested = true);
        using var renderer = new Renderer(resources, log);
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
        // Per-stage split of each frame, only while frame statistics are on.
        var ticks = options.frameStats ? new long[StageTimes.Count] : null;
        app.stageTicks = ticks;
        var clock = Stopwatch.StartNew();
        var lastStart = 0.0;
        long frame = 0;
        var shotTaken = false;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply); // once, before anything is batched: a change would flush
            // Under software GL the clear waits until the last frame's swap has finished with the buffer, so it
            // counts with the swap: the work figure starts after it.
            Raylib.ClearBackground(Letterbox);
            var start = clock.Elapsed.TotalMilliseconds;
            if (ticks != null) ticks[StageTimes.JitBefore] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
            var dt = frame == 0 ? 1f / 60f : (float)Math.Clamp((start - lastStart) / 1000.0, 0, 0.1);
            UpdateViewport();
            Zelquist.gamescreen.WindowState.minimised.Set(app, Raylib.IsWindowMinimized());
            FeedInput();
            Raylib.DrawRectangle(viewport.x, viewport.y, viewport.width, viewport.height, Background);
            app.RunFrame(dt, a =>
            {
                if (ticks != null) ticks[StageTimes.BuildStart] = Stopwatch.GetTimestamp();
                drawList.Build(a.root);
                if (ticks != null) ticks[StageTimes.RenderStart] = Stopwatch.GetTimestamp();
                renderer.Draw(drawList, viewport, a.focusedInput, a.time.time);
                if (ticks != null) ticks[StageTimes.RenderEnd] = Stopwatch.GetTimestamp();
            });
            audio.Tick();
            if (ticks != null) ticks[StageTimes.FlushStart] = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive(); // submit the frame's draws so the work figure includes them
            var workEnd = clock.Elapsed.TotalMilliseconds;
            if (ticks != null) ticks[StageTimes.FlushEnd] = Stopwatch.GetTimestamp();
            if (ticks != null) ticks[StageTimes.JitAfter] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
            stats.Add(workEnd - start, frame == 0 ? 0 : start - lastStart, ticks);
            lastStart = start;
            frame++;

            if (options.screenshot != null && !shotTaken && frame == options.screenshotFrame)
            {
                shotTaken = true;
                SaveScreenshot(options.screenshot);
            }
            Raylib.EndDrawing();

            if (options.frames > 0 && frame >= options.frames) break;
            if (options.exitAfterSeconds > 0 && clock.Elapsed.TotalSeconds >= options.exitAfterSeconds) break;
            if (shotTaken && options.frames == 0 && options.exitAfterSeconds == 0) break;
        }

        app.Shutdown(); // the game's quit handlers and flushes, before the store's last write
        store.Flush();
        if (options.frameStats) Console.WriteLine(stats.Report());
        // Textures and sounds go before the window and the device they live on.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return ExitOk;
    }

    private void UpdateViewport()
    {
        var fitted = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (fitted == viewport) return;
        viewport = fitted;
        app!.SetScreenSize(viewport.width, viewport.height);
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
