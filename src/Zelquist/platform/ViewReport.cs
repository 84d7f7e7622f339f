using System.Globalization;
using Zelquist.Platform.Behaviours;
using Raylib_cs;
using Zelquist.Platform.Interaction;

namespace Zelquist.platform;

/// <summary>
/// Opt-in (<c>--report-views</c>): prints, as they change, the buttons and toggles a click would reach, with their
/// rectangles in window pixels: "view: PATH X Y W H" (top left, size) and "view gone: PATH". Lets a test drive the
/// real window with real input.
/// </summary>
public sealed class ViewReport : Behaviour
{
    /// <summary>Frames between two looks at the screen.</summary>
    public const int EveryFrames = 6;

    private readonly Dictionary<string, string> shown = new();
    private int frames;

    public Action<string> output { get; set; } = Console.WriteLine;

    protected override void Update(float dt)
    {
        if (++frames % EveryFrames != 0) return;
        // The game is drawn in a viewport of the window that keeps its proportions.
        var fitted = Raylib.IsWindowReady() ? render.Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : default;
        var now = new Dictionary<string, string>();
        foreach (var v in ClickableViews.Find(runtime))
            now[v.path] = string.Create(CultureInfo.InvariantCulture,
                $"{Math.Round(fitted.x + v.screen.x)} {Math.Round(fitted.y + v.screen.y)} {Math.Round(v.screen.width)} {Math.Round(v.screen.height)}");
        foreach (var (path, rect) in now)
            if (!shown.TryGetValue(path, out var before) || before != rect) output("view: " + path + " " + rect);
        foreach (var path in shown.Keys)
            if (!now.ContainsKey(path)) output("view gone: " + path);
        shown.Clear();
        foreach (var (path, rect) in now) shown[path] = rect;
    }
}
