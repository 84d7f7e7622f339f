using System.Numerics;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Interaction;

/// <summary>A view a press would reach now, with its rectangle in screen pixels (origin top left, y down).</summary>
public readonly record struct ClickableView(string path, Rect screen);

/// <summary>
/// The buttons, toggles and text fields a press at their centre would reach now: shown, on the screen, usable and not covered. For tools
/// that drive the real window from outside (window tests), never used by the game itself.
/// </summary>
public static class ClickableViews
{
    public static List<ClickableView> Find(App app)
    {
        var found = new List<ClickableView>();
        Walk(app, app.root, found);
        return found;
    }

    private static void Walk(App app, View view, List<ClickableView> found)
    {
        if (!view.activeSelf || view.isDestroyed) return;
        if (Usable(view) != null && Reaches(app, view, out var rect)) found.Add(new ClickableView(view.path, rect));
        foreach (var child in view.children) Walk(app, child, found);
    }

    /// <summary>The view's button, switch, text field or drop-down when it takes a tap now; else null.</summary>
    internal static Component? Usable(View view) =>
        view.GetComponent<Button>() is { isInteractable: true } button ? button
        : view.GetComponent<Toggle>() is { interactable: true } toggle ? toggle
        : view.GetComponent<TextInput>() is { interactable: true } field ? field
        : null;

    internal static bool Reaches(App app, View view, out Rect rect)
    {
        var bounds = view.worldBounds;
        rect = default;
        if (bounds.width < 2 || bounds.height < 2) return false;
        var centre = app.WorldToScreen(view.worldCenter);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= app.screenWidth || centre.Y >= app.screenHeight) return false;
        var hit = app.HitTest(view.worldCenter);
        if (hit == null || !hit.IsChildOf(view)) return false;
        var topLeft = app.WorldToScreen(new Vector2(bounds.xMin, bounds.yMax));
        rect = new Rect(topLeft.X, topLeft.Y, bounds.width, bounds.height);
        return true;
    }
}
