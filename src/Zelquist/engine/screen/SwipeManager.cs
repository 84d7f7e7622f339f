using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;

namespace Zelquist.engine.screen;

/// <summary>Horizontal swipes open (to the right) and close (to the left) the game screen's side menu.</summary>
public sealed class SwipeManager : Behaviour, IPointerListener
{
    public float swipeThreshold = 50f;
    public float timeThreshold = 0.3f;
    public Vector2 startPos;
    public Vector2 endPos;
    public double startTime;
    public double endTime;

    /// <summary>What a swipe does: true to the right, false to the left.</summary>
    public Action<bool>? onSwipe;

    public void OnPointerDown(PointerEvent e)
    {
        startPos = ToScreenUnits(e.position);
        startTime = e.time;
    }

    public void OnPointerUp(PointerEvent e)
    {
        endPos = ToScreenUnits(e.position);
        endTime = e.time;
        if (endTime - startTime > timeThreshold) return;
        var dx = endPos.X - startPos.X;
        if (MathF.Abs(dx) > swipeThreshold)
        {
            if (onSwipe != null) onSwipe(dx > 0);
            else GameController.instance?.OnSwipe(dx > 0);
        }
        startPos = endPos;
    }

    // Thresholds are in design units, so a swipe means the same on any window size.
    private Vector2 ToScreenUnits(Vector2 world) => world / runtime.designScale;
}
