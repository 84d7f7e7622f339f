using System.Numerics;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Interaction;

/// <summary>
/// Tab and Shift-Tab walk a focus through the buttons, switches, fields and drop-downs a press would reach now, in
/// reading order (rows top to bottom, each left to right). What a panel covers cannot be reached, so only the
/// top-most panel's controls take part. The entries of a list a press reaches count too when they are scrolled out
/// of its viewport: they keep their place in the list, and the list scrolls to show the one that takes the focus.
/// Enter or Space on the focused control taps it at its centre, the same path a finger takes. An arrow key or a
/// press of the pointer hands the keys back to the screen (the board's cursor).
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
        var lists = new Dictionary<ScrollView, List<(Component, Rect)>>();
        Walk(app.root, found, lists);
        var order = new List<Component>();
        Expand(ReadingOrder.Sort(found), lists, order);
        return order;
    }

    // A list stands in the order as one entry where its viewport is; its own controls, in their reading order, take
    // that place.
    private static void Expand(List<Component> sorted, Dictionary<ScrollView, List<(Component, Rect)>> lists, List<Component> order)
    {
        foreach (var c in sorted)
        {
            if (c is ScrollView list && lists.TryGetValue(list, out var entries)) Expand(ReadingOrder.Sort(entries), lists, order);
            else order.Add(c);
        }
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
        if (ListOf(current.view) is { } list) ScrollIntoView(list, current.view);
    }

    /// <summary>Moves the list's content the least that shows the whole control (its top, when it is taller).</summary>
    private static void ScrollIntoView(ScrollView list, View control)
    {
        if (list.scrollRange <= 0) return;
        var port = list.view.worldBounds;
        var box = control.worldBounds;
        // Content offsets are in the viewport's own units; world y grows upward.
        var scale = list.view.height > 0 ? port.height / list.view.height : 1f;
        if (scale <= 0) return;
        var offset = list.contentOffset;
        if (box.yMax > port.yMax || box.height > port.height) offset -= (box.yMax - port.yMax) / scale;
        else if (box.yMin < port.yMin) offset += (port.yMin - box.yMin) / scale;
        else return;
        list.verticalNormalizedPosition = 1 - Math.Clamp(offset, 0, list.scrollRange) / list.scrollRange;
    }

    private void Press(Component control)
    {
        if (control is not ITapHandler tap) return;
        tap.OnTap(new PointerEvent(control.view.worldCenter, 0, app.time.time));
    }

    private bool IsReachable(Component control) =>
        control is { isDestroyed: false, isActiveAndEnabled: true } && Takes(control.view) == control
        && (ClickableViews.Reaches(app, control.view, out _) || ListOf(control.view) != null);

    private void Walk(View view, List<(Component, Rect)> found, Dictionary<ScrollView, List<(Component, Rect)>> lists, bool inList = false)
    {
        if (!view.activeSelf || view.isDestroyed) return;
        if (view.GetComponent<ScrollView>() is { isActiveAndEnabled: true } scroll && ViewportReached(scroll, out var port))
        {
            found.Add((scroll, port));
            found = lists[scroll] = new List<(Component, Rect)>();
            inList = true;
        }
        if (Takes(view) is { } control)
        {
            // A list's entries count seen or scrolled away; each sorts by where it lies in the list.
            if (inList) found.Add((control, ScreenRect(view.worldBounds)));
            else if (ClickableViews.Reaches(app, view, out var rect)) found.Add((control, rect));
        }
        foreach (var child in view.children) Walk(child, found, lists, inList);
    }

    private Rect ScreenRect(Rect bounds)
    {
        var topLeft = app.WorldToScreen(new Vector2(bounds.xMin, bounds.yMax));
        return new Rect(topLeft.X, topLeft.Y, bounds.width, bounds.height);
    }

    /// <summary>The innermost list the view sits in, when a press reaches that list's viewport now.</summary>
    private ScrollView? ListOf(View view)
    {
        for (var v = view.parent; v != null; v = v.parent)
        {
            if (v.GetComponent<ScrollView>() is { isActiveAndEnabled: true } scroll)
                return ViewportReached(scroll, out _) ? scroll : null;
        }
        return null;
    }

    /// <summary>The list's viewport is on screen and nothing (another panel) lies over its middle.</summary>
    private bool ViewportReached(ScrollView scroll, out Rect screen)
    {
        screen = default;
        var view = scroll.view;
        var bounds = view.worldBounds;
        if (bounds.width < 2 || bounds.height < 2) return false;
        var centre = app.WorldToScreen(view.worldCenter);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= app.screenWidth || centre.Y >= app.screenHeight) return false;
        if (app.HitTest(view.worldCenter) is { } hit && hit != view && !hit.IsChildOf(view)) return false;
        screen = ScreenRect(bounds);
        return true;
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
