/*
 * Turns raylib's mouse and keyboard state into calls on the app's input, once per pass of the
 * host's loop. RunLoop calls FeedInput after UpdateViewport, so positions map through the current
 * viewport, and before RunFrame. The two pointer fields carry a press and its position from one
 * pass to the next.
 */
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
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
    ];

    /// <summary>
    /// The mouse is the finger (left button) and its wheel scrolls, Escape is the back key, typed text goes to the
    /// focused input; arrows, Enter, Space, Tab and Shift-Tab also play the board and walk the controls; F11 is
    /// the window's own.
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
            // Compared in world coordinates, so a viewport change can count as movement while the
            // mouse rests.
            lastPointer = world;
            if (pointerDown) input.PointerMove(world);
            else input.Hover(world);
        }
        // Not an else: a button that already reads as up ends its press in this same call, after
        // PointerDown. Testing the held state too ends a press whose release was missed.
        if (pointerDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            pointerDown = false;
            input.PointerUp(world);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(world, wheel);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.KeyDown(Key.Back);
        // These keys repeat while held; Escape and Space fire once per press.
        foreach (var (raylib, key) in EditingKeys)
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib)) input.KeyDown(key);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) input.KeyDown(Key.Space);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
            input.KeyDown(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? Key.BackTab : Key.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();

        // Empties raylib's queue of typed characters, where 0 means none left.
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF; control
            // characters are dropped too.
            if (codepoint is < 0x20 or (>= 0xD800 and <= 0xDFFF) or > 0x10FFFF) continue;
            input.TextEntered(char.ConvertFromUtf32(codepoint));
        }
    }
}
