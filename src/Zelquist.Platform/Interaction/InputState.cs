using System.Collections.Concurrent;
using System.Numerics;

namespace Zelquist.Platform.Interaction;

/// <summary>
/// What the host feeds in (queued, thread-safe) and what behaviours read during a frame: keys pressed this
/// frame, the primary pointer's position and its presses and releases this frame.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> queue = new();
    private readonly HashSet<Key> keysDown = new();

    public void PointerDown(Vector2 worldPosition, int pointerId = 0) =>
        queue.Enqueue(new InputEvent(InputEventKind.PointerDown, worldPosition, pointerId, default, null));

    public void PointerMove(Vector2 worldPosition, int pointerId = 0) =>
        queue.Enqueue(new InputEvent(InputEventKind.PointerMove, worldPosition, pointerId, default, null));

    public void PointerUp(Vector2 worldPosition, int pointerId = 0) =>
        queue.Enqueue(new InputEvent(InputEventKind.PointerUp, worldPosition, pointerId, default, null));

    /// <summary>The mouse moved to a point with no button held (a finger never hovers).</summary>
    public void Hover(Vector2 worldPosition) =>
        queue.Enqueue(new InputEvent(InputEventKind.Hover, worldPosition, 0, default, null));

    /// <summary>The mouse wheel turned <paramref name="notches"/> (positive away from the player) over a point.</summary>
    public void Wheel(Vector2 worldPosition, float notches) =>
        queue.Enqueue(new InputEvent(InputEventKind.Wheel, worldPosition, 0, default, null, notches));

    public void KeyDown(Key key) => queue.Enqueue(new InputEvent(InputEventKind.KeyDown, default, 0, key, null));

    /// <summary>Typed characters (already composed by the host's keyboard) for the focused text input.</summary>
    public void TextEntered(string characters) =>
        queue.Enqueue(new InputEvent(InputEventKind.Text, default, 0, default, characters));

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    public bool backPressed => keysDown.Contains(Key.Back);

    /// <summary>A key something already used up this frame (the keyboard focus pressed a button with it).</summary>
    internal void Forget(Key key) => keysDown.Remove(key);

    /// <summary>The primary pointer's last known position in world units.</summary>
    public Vector2 pointerPosition { get; private set; }

    public bool isPointerPressed { get; private set; }
    public bool pointerWentDown { get; private set; }
    public bool pointerWentUp { get; private set; }

    internal bool TryDequeue(out InputEvent e) => queue.TryDequeue(out e);

    internal void BeginFrame()
    {
        keysDown.Clear();
        pointerWentDown = false;
        pointerWentUp = false;
    }

    internal void Record(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown:
                keysDown.Add(e.key);
                break;
            case InputEventKind.PointerDown:
                pointerPosition = e.position;
                isPointerPressed = true;
                pointerWentDown = true;
                break;
            case InputEventKind.PointerMove:
                pointerPosition = e.position;
                break;
            case InputEventKind.PointerUp:
                pointerPosition = e.position;
                isPointerPressed = false;
                pointerWentUp = true;
                break;
        }
    }
}
