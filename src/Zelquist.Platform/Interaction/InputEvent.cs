using System.Numerics;

namespace Zelquist.Platform.Interaction;

internal enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, Text, Wheel, Hover }

/// <summary>One queued input event; the host queues them, the frame's input stage handles them in order.
/// <paramref name="wheel"/> is the wheel's turn in notches, positive away from the player.</summary>
internal readonly record struct InputEvent(InputEventKind kind, Vector2 position, int pointerId, Key key, string? text,
    float wheel = 0);
