using System.Numerics;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Interaction;

/// <summary>The current app's input for this frame, for behaviours that poll (the back key, the pointer).</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => App.Current.input.GetKeyDown(key);

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool backPressed => App.Current.input.backPressed;

    public static Vector2 pointerPosition => App.Current.input.pointerPosition;
    public static bool isPointerPressed => App.Current.input.isPointerPressed;
    public static bool pointerWentDown => App.Current.input.pointerWentDown;
    public static bool pointerWentUp => App.Current.input.pointerWentUp;
}
