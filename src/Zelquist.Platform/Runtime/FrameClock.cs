namespace Zelquist.Platform.Runtime;

/// <summary>
/// An app's clock, advanced once per frame by the host's frame time. Kept in double so that thousands of
/// 1/60 s steps still meet a timer's target; the fixed-step clock advances in whole steps up to it.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Seconds since the app started, as of the current frame.</summary>
    public double time { get; private set; }

    /// <summary>The same clock without any time scale (the engine has none; kept for callers that say so).</summary>
    public double unscaledTime => time;

    public float deltaTime { get; private set; }

    /// <summary>Frames run so far; the current frame's number during a frame (the first is 1).</summary>
    public long frameCount { get; private set; }

    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The fixed-step clock: the last whole fixed step at or before <see cref="time"/>.</summary>
    public double fixedTime { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        frameCount++;
        deltaTime = dt;
        time += dt;
        while (fixedTime + fixedDeltaTime <= time + 1e-9) fixedTime += fixedDeltaTime;
    }
}
