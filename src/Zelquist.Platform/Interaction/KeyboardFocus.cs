using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Interaction;

/// <summary>
/// Tab and Shift-Tab walk a focus through the buttons, switches, fields and drop-downs a press would reach now, in
/// reading order (rows top to bottom, each left to right). What a panel covers cannot be reached, so only the
/// top-most panel's controls take part. Enter or Space on the focused control taps it at its centre, the same path
/// a finger takes. An arrow key or a press of the pointer hands the keys back to the screen (the board's cursor).
/// </summary>
public sealed class KeyboardFocus
{
    private readonly App app;
    private Component? current;

    internal KeyboardFocus(App app)
    {
        this.app = app;
    }

    /// <summary>The focused control while it can still be reached; null otherwise.</summary>
    public Component? focused
    {
        get
        {
            if (current != null && !IsReachable(current)) current = null;
            return current;
        }
    }

    /// <summary>The reachable controls in the order Tab visits them.</summary>
    public List<Component> Order()
    {
        var found = new List<(Component control, Rect screen)>();
        Walk(app.root, found);
        return ReadingOrder.Sort(found);
    }

    public void Clear() => current = null;

    /// <summary>Handles a key no text field took; true when the focus used it up (it then reaches nobody else).</summary>
    internal bool Handle(Key key)
    {
        switch (key)
        {
            case Key.Tab:
            case Key.BackTab:
                Move(key == Key.Tab ? 1 : -1);
                return true;
            case Key.Enter:
            case Key.Space:
                if (focused is not { } control) return false;
                Press(control);
                return true;
            case Key.Up:
            case Key.Down:
            case Key.Left:
            case Key.Right:
                current = null;
                return false;
            default:
                return false;
        }
    }

    private void Move(int step)
    {
        var order = Order();
        if (order.Count == 0)
        {
            current = null;
            return;
        }
        var at = current == null ? -1 : order.IndexOf(current);
        current = at < 0 ? order[step > 0 ? 0 : order.Count - 1] : order[(at + step + order.Count) % order.Count];
    }

    private void Press(Component control)
    {
        if (control is not ITapHandler tap) return;
        tap.OnTap(new PointerEvent(control.view.worldCenter, 0, app.time.time));
    }

    private bool IsReachable(Component control) =>
        control is { isDestroyed: false, isActiveAndEnabled: true } && Takes(control.view) == control
        && ClickableViews.Reaches(app, control.view, out _);

    private void Walk(View view, List<(Component, Rect)> found)
    {
        if (!view.activeSelf || view.isDestroyed) return;
        if (Takes(view) is { } control && ClickableViews.Reaches(app, view, out var rect)) found.Add((control, rect));
        foreach (var child in view.children) Walk(child, found);
    }

    private static Component? Takes(View view) =>
        ClickableViews.Usable(view)
        ?? (view.GetComponent<Dropdown>() is { interactable: true } choice && Widgets.GroupsAllowInteraction(view) ? choice : null);
}

/// <summary>Rows of controls top to bottom (a control whose middle lies within a row's first one joins it), each left to right.</summary>
internal static class ReadingOrder
{
    public static List<Component> Sort(List<(Component control, Rect screen)> found)
    {
        var byTop = found.OrderBy(f => f.screen.y + f.screen.height / 2).ToList();
        var sorted = new List<Component>(byTop.Count);
        var i = 0;
        while (i < byTop.Count)
        {
            var first = byTop[i].screen;
            var row = new List<(Component control, Rect screen)>();
            while (i < byTop.Count && byTop[i].screen.y + byTop[i].screen.height / 2 <= first.y + first.height) row.Add(byTop[i++]);
            sorted.AddRange(row.OrderBy(r => r.screen.x).Select(r => r.control));
        }
        return sorted;
    }
}
