using System.Globalization;
using Zelquist.Platform.Behaviours;
using Raylib_cs;
using Zelquist.Platform.Interaction;

namespace Zelquist.Desktop;

/// <summary>
/// Opt-in (<c>--report-views</c>): prints, as they change, the buttons and toggles a click would reach, with their
/// rectangles in window pixels: "view: PATH X Y W H" (top left, size) and "view gone: PATH", and each press and
/// release with what it reaches ("pointer down: X Y reaches PATH", in viewport pixels). Lets a test drive the
/// real window with real input. With <c>--shot-when SUFFIX --shot FILE</c> it also takes one picture of the window
/// once a view whose path ends with SUFFIX has been clickable, unmoved, for <see cref="StillSeconds"/>.
/// </summary>
public sealed class ViewReport : Behaviour
{
    /// <summary>Frames between two looks at the screen.</summary>
    public const int EveryFrames = 6;

    public const double StillSeconds = 1.0;

    /// <summary>A <see cref="shotWhen"/> of "toast:TEXT" waits for a toast holding TEXT instead of a view.</summary>
    public const string ToastPrefix = "toast:";

    private readonly Dictionary<string, string> shown = new();
    private int frames;
    private double stillSince = -1;
    private bool shot;

    public Action<string> output { get; set; } = Console.WriteLine;

    /// <summary>The end of the path of the view to wait for before the picture, and the picture's file.</summary>
    public string? shotWhen { get; set; }
    public string? shotPath { get; set; }
    public Action<string>? capture { get; set; }

    protected override void Update(float dt)
    {
        ReportPointer();
        if (++frames % EveryFrames != 0) return;
        // The game is drawn in a viewport of the window that keeps its proportions.
        var fitted = Raylib.IsWindowReady() ? Render.Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : default;
        var now = new Dictionary<string, string>();
        foreach (var v in ClickableViews.Find(runtime))
            now[v.path] = string.Create(CultureInfo.InvariantCulture,
                $"{Math.Round(fitted.x + v.screen.x)} {Math.Round(fitted.y + v.screen.y)} {Math.Round(v.screen.width)} {Math.Round(v.screen.height)}");
        foreach (var (path, rect) in now)
            if (!shown.TryGetValue(path, out var before) || before != rect) output("view: " + path + " " + rect);
        foreach (var path in shown.Keys)
            if (!now.ContainsKey(path)) output("view gone: " + path);
        var moved = now.Any(v => !shown.TryGetValue(v.Key, out var before) || before != v.Value);
        shown.Clear();
        foreach (var (path, rect) in now) shown[path] = rect;
        WatchForShot(now.Keys, moved);
    }

    // Presses and releases as the game sees them, with what they reach: why a click did or did not take.
    private void ReportPointer()
    {
        var input = runtime.input;
        if (!input.pointerWentDown && !input.pointerWentUp) return;
        var at = input.pointerPosition;
        var screen = runtime.WorldToScreen(at);
        var line = string.Create(CultureInfo.InvariantCulture, $"{Math.Round(screen.X)} {Math.Round(screen.Y)} reaches {runtime.HitTest(at)?.path}");
        if (input.pointerWentDown) output("pointer down: " + line);
        if (input.pointerWentUp) output("pointer up: " + line);
    }

    private static bool ToastShows(string text) =>
        settings.Toast.instance is { } toast && toast.bubble.activeInHierarchy && toast.bubble.localScale.X >= 0.99f
        && toast.messageText.text.Contains(text, StringComparison.Ordinal);

    private void WatchForShot(IEnumerable<string> paths, bool moved)
    {
        if (shot || shotWhen == null || shotPath == null || capture == null) return;
        var wanted = shotWhen.StartsWith(ToastPrefix, StringComparison.Ordinal) ? ToastShows(shotWhen[ToastPrefix.Length..])
            : paths.Any(p => p.EndsWith(shotWhen, StringComparison.Ordinal));
        if (!wanted || (moved && !shotWhen.StartsWith(ToastPrefix, StringComparison.Ordinal)))
        {
            stillSince = wanted ? runtime.time.time : -1;
            return;
        }
        if (stillSince < 0) stillSince = runtime.time.time;
        if (runtime.time.time - stillSince < StillSeconds) return;
        shot = true;
        capture(shotPath);
        output("shot: " + shotPath);
    }
}
