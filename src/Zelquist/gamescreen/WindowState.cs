using Zelquist.Platform.Runtime;

namespace Zelquist.gamescreen;

/// <summary>Whether the app's window is minimised: the desktop's "in the background". The host writes it each frame.</summary>
public static class WindowState
{
    public static readonly AppSlot<bool> minimised = new(false);
}

/// <summary>
/// The game screen's pause: minimising the window during an online game pauses it, restoring the window unpauses.
/// Focus alone changes nothing, so two windows side by side never pause each other.
/// </summary>
public sealed class PauseWhenMinimised : Platform.Behaviours.Behaviour
{
    private bool wasMinimised;

    protected override void Update(float dt)
    {
        var now = WindowState.minimised.In(runtime);
        if (now == wasMinimised) return;
        wasMinimised = now;
        if (GameControllerUIHandler.instance is not { } ui || !ui.currentGame.IsOnline) return;
        if (now) ui.DoGamePaused();
        else ui.DoGameUnPaused();
    }
}
