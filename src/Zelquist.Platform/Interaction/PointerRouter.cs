using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Interaction;

/// <summary>
/// Turns the primary pointer's presses into taps and drags. A press finds the top-most hit target (draw order,
/// active views, raycast targets); the tap goes to the nearest view up the tree with a tap handler. A release on
/// the same handler taps it, unless the pointer moved past <see cref="App.tapSlop"/> meanwhile: then the press
/// became a drag for the nearest drag handler (if any) and never taps. The mouse wheel scrolls the innermost
/// scroll view under the pointer.
/// </summary>
internal sealed class PointerRouter
{
    private readonly App app;
    private readonly DrawList hits = new();
    private int pressedId = -1;
    private Vector2 downPosition;
    private Vector2 lastPosition;
    private Component? tapTarget;
    private Component? dragTarget;
    private Button? hovered;
    private Component? hoverTarget;
    private bool moved;
    private bool dragging;

    public PointerRouter(App app)
    {
        this.app = app;
    }

    public void Handle(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.PointerDown: Down(e); break;
            case InputEventKind.PointerMove: Move(e); break;
            case InputEventKind.PointerUp: Up(e); break;
            case InputEventKind.KeyDown: Key(e.key); break;
            case InputEventKind.Wheel: Wheel(e); break;
            case InputEventKind.Hover:
                var under = pressedId == -1 ? HitTest(e.position) : null;
                Hover(under);
                HoverHandler(under, Event(e));
                break;
            case InputEventKind.Text:
                var text = e.text ?? "";
                Guard(() => app.focusedInput?.InsertText(text), "text entry");
                break;
        }
    }

    /// <summary>A failing click listener is reported like any other behaviour code; the frame goes on.</summary>
    private void Guard(Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            app.ReportError(ex, where);
        }
    }

    /// <summary>
    /// The view a press at <paramref name="world"/> would hit, before handlers are looked up. Outside the screen
    /// nothing is hit: what lies there (a closed side menu) is not drawn, so it must not take taps either.
    /// </summary>
    public View? HitTest(Vector2 world)
    {
        if (!OnScreen(world)) return null;
        hits.BuildHitTargets(app.root);
        return hits.TopMostAt(world);
    }

    private bool OnScreen(Vector2 world) =>
        MathF.Abs(world.X) <= app.screenWidth / 2f && MathF.Abs(world.Y) <= app.screenHeight / 2f;

    private PointerEvent Event(in InputEvent e) => new(e.position, e.pointerId, app.time.time);

    private void Down(in InputEvent e)
    {
        var pe = Event(e);
        NotifyListeners(pe, down: true);
        if (pressedId != -1) return;
        pressedId = e.pointerId;
        downPosition = lastPosition = e.position;
        moved = false;
        dragging = false;
        var hit = HitTest(e.position);
        tapTarget = Nearest<ITapHandler>(hit);
        dragTarget = Nearest<IDragHandler>(hit);
        Hover(null);
        app.keyboardFocus.Clear();
        HoverHandler(null, pe);
        if (tapTarget is Button pressed && pressed.isInteractable) pressed.isPressed = true;

        if (app.ExpandedDropdown is { } open && (hit == null || !open.Contains(hit))) Guard(open.Hide, "a drop-down");
        if (app.focusedInput is { } focused && !ReferenceEquals(tapTarget, focused)) Guard(() => app.SetFocus(null), "text entry");
    }

    private void Move(in InputEvent e)
    {
        if (e.pointerId != pressedId) return;
        var pe = Event(e);
        if (!moved && Vector2.Distance(e.position, downPosition) > app.tapSlop)
        {
            moved = true;
            if (tapTarget is Button pressed) pressed.isPressed = false;
            if (dragTarget is IDragHandler d && dragTarget.isActiveAndEnabled)
            {
                dragging = true;
                var begin = new PointerEvent(downPosition, e.pointerId, pe.time);
                Guard(() => d.OnBeginDrag(begin), "drag");
                lastPosition = downPosition;
            }
        }
        if (dragging && dragTarget is IDragHandler handler && dragTarget.isActiveAndEnabled)
        {
            var delta = e.position - lastPosition;
            Guard(() => handler.OnDrag(pe, delta), "drag");
        }
        lastPosition = e.position;
    }

    private void Up(in InputEvent e)
    {
        var pe = Event(e);
        if (e.pointerId == pressedId)
        {
            if (!moved && Vector2.Distance(e.position, downPosition) > app.tapSlop) moved = true;
            if (dragging && dragTarget is IDragHandler d)
            {
                var delta = e.position - lastPosition;
                Guard(() =>
                {
                    if (delta != Vector2.Zero) d.OnDrag(pe, delta);
                    d.OnEndDrag(pe);
                }, "drag");
            }
            else if (!moved && tapTarget is ITapHandler tap && tapTarget.isActiveAndEnabled
                     && ReferenceEquals(Nearest<ITapHandler>(HitTest(e.position)), tapTarget))
            {
                Guard(() => tap.OnTap(pe), $"a tap on {tapTarget.view.path}");
            }
            pressedId = -1;
            if (tapTarget is Button pressed) pressed.isPressed = false;
            tapTarget = null;
            dragTarget = null;
            dragging = false;
            HoverHandler(HitTest(e.position), pe);
        }
        NotifyListeners(pe, down: false);
    }

    /// <summary>The button under a mouse with no button held shows it; a press or leaving it ends that.</summary>
    private void Hover(View? under)
    {
        var now = Nearest<ITapHandler>(under) as Button;
        if (now is { isInteractable: false }) now = null;
        if (ReferenceEquals(now, hovered)) return;
        if (hovered != null) hovered.isHovered = false;
        hovered = now;
        if (now != null) now.isHovered = true;
    }

    /// <summary>The hover handler under a mouse with no button held hears it come and go.</summary>
    private void HoverHandler(View? under, PointerEvent e)
    {
        var now = Nearest<IHoverHandler>(under);
        if (ReferenceEquals(now, hoverTarget)) return;
        var before = hoverTarget;
        hoverTarget = now;
        if (before is IHoverHandler left) Guard(left.OnHoverExit, "hover");
        if (now is IHoverHandler entered && now.isActiveAndEnabled) Guard(() => entered.OnHoverEnter(e), "hover");
    }

    // The wheel goes to the innermost scroll view under the pointer that can move; it presses nothing.
    private void Wheel(in InputEvent e)
    {
        if (e.wheel == 0) return;
        var pe = Event(e);
        var notches = e.wheel;
        for (var v = HitTest(e.position); v != null; v = v.parent)
            foreach (var c in v.ComponentList)
            {
                if (c is not IWheelHandler wheel || !c.isActiveAndEnabled) continue;
                var taken = false;
                Guard(() => taken = wheel.OnWheel(pe, notches), "the mouse wheel");
                if (taken) return;
            }
    }

    private void Key(Key key)
    {
        var focused = app.focusedInput;
        if (focused != null && key is not (Interaction.Key.Tab or Interaction.Key.BackTab))
        {
            if (key == Interaction.Key.Back) Guard(() => app.SetFocus(null), "text entry");
            else Guard(() => focused.HandleKey(key), "text entry");
            return;
        }
        // Tab leaves a text field for the next control; a key the focus uses up reaches no behaviour.
        if (focused != null) Guard(() => app.SetFocus(null), "text entry");
        var taken = false;
        Guard(() => taken = app.keyboardFocus.Handle(key), "the keyboard focus");
        if (taken) app.input.Forget(key);
    }

    private static Component? Nearest<T>(View? hit) where T : class
    {
        for (var v = hit; v != null; v = v.parent)
            foreach (var c in v.ComponentList)
                if (c is T && c.enabled) return c;
        return null;
    }

    private void NotifyListeners(PointerEvent e, bool down)
    {
        foreach (var b in app.allBehaviours.ToArray())
        {
            if (b is not IPointerListener listener || !b.isActiveAndEnabled) continue;
            try
            {
                if (down) listener.OnPointerDown(e);
                else listener.OnPointerUp(e);
            }
            catch (Exception ex)
            {
                app.ReportError(ex, $"{b.GetType().Name} pointer listener");
            }
        }
    }
}
