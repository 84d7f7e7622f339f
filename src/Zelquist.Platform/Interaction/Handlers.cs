using System.Numerics;

namespace Zelquist.Platform.Interaction;

/// <summary>A pointer event in world units (pixels from the window's centre, y up) at a frame time.</summary>
public readonly record struct PointerEvent(Vector2 position, int pointerId, double time);

/// <summary>A component that takes taps on its view (or on views under it that do not take them themselves).</summary>
public interface ITapHandler
{
    void OnTap(PointerEvent e);
}

/// <summary>A component that follows a press that moved past the tap threshold (scroll views, scroll bars).</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    /// <summary><paramref name="worldDelta"/> is the movement since the last call, in world units.</summary>
    void OnDrag(PointerEvent e, Vector2 worldDelta);

    void OnEndDrag(PointerEvent e);
}

/// <summary>A component that scrolls when the mouse wheel turns over its view (scroll views).</summary>
public interface IWheelHandler
{
    /// <summary>
    /// <paramref name="notches"/> is positive when the wheel turns away from the player (show what lies above);
    /// false when there was nothing to scroll, so a scroll view further out may take it.
    /// </summary>
    bool OnWheel(PointerEvent e, float notches);
}

/// <summary>
/// A component told when the mouse, with no button held, comes over its view and leaves it (the board's cells).
/// A press ends the hover; the release starts it again over whatever lies under the pointer.
/// </summary>
public interface IHoverHandler
{
    void OnHoverEnter(PointerEvent e);
    void OnHoverExit();
}

/// <summary>
/// A behaviour that hears every press and release wherever it lands (swipe detection), whether or not a view
/// takes the tap.
/// </summary>
public interface IPointerListener
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
}

/// <summary>
/// Keys the engine understands. Back is the phone's back key (Escape on the desktop); BackTab is Shift-Tab.
/// </summary>
public enum Key
{
    Back,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Up,
    Down,
    Space,
    Tab,
    BackTab,
}
