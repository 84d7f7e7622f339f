using Zelquist.Platform.Behaviours;

namespace Zelquist.engine.screen;

/// <summary>
/// Turns its view about the vertical axis at 100 degrees a second. A flat view has no depth, so the turn shows
/// as the width following the cosine of the angle.
/// </summary>
public sealed class Rotate : Behaviour
{
    public float angle;
    private float baseScaleX = 1f;

    protected override void Start() => baseScaleX = view.localScale.X;

    protected override void Update(float dt)
    {
        angle = (angle + 100f * dt) % 360f;
        view.localScale = view.localScale with { X = baseScaleX * MathF.Cos(angle * MathF.PI / 180f) };
    }
}

/// <summary>Turns its view slowly clockwise: 0.2 degrees a frame.</summary>
public sealed class SpinCup : Behaviour
{
    protected override void Update(float dt) => view.rotation -= 0.2f;
}
