using System.Numerics;
using Raylib_cs;
using Zelquist.Platform.Interaction;

namespace Zelquist.Desktop;

public sealed partial class DesktopHost
{
    private bool pointerDown;
    private Vector2 lastPointer;

    private static readonly (KeyboardKey raylib, Key key)[] EditingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
    ];

    /// <summary>
    /// The mouse is the finger (left button) and its wheel scrolls, Escape is the back key, typed text goes to the
    /// focused input.
    /// </summary>
    private void FeedInput()
    {
        var input = app!.input;
        var world = viewport.ToWorld(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !pointerDown)
        {
            pointerDown = true;
            lastPointer = world;
            input.PointerDown(world);
        }
        else if (world != lastPointer)
        {
            lastPointer = world;
            if (pointerDown) input.PointerMove(world);
            else input.Hover(world);
        }
        if (pointerDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            pointerDown = false;
            input.PointerUp(world);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(world, wheel);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.KeyDown(Key.Back);
        foreach (var (raylib, key) in EditingKeys)
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib)) input.KeyDown(key);

        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint is < 0x20 or (>= 0xD800 and <= 0xDFFF) or > 0x10FFFF) continue;
            input.TextEntered(char.ConvertFromUtf32(codepoint));
        }
    }
}
