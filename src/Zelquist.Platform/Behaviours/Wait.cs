namespace Zelquist.Platform.Behaviours;

internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Until, Sequence }

/// <summary>
/// What a timed sequence yields. <c>yield return null</c> waits for the next frame; a nested
/// <see cref="System.Collections.IEnumerator"/> runs inline at once; a <see cref="Sequence"/> waits for it to end.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Resumes on the first frame whose clock reaches now + seconds (never the same frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resumes after this frame's draw, before destroyed views are released.</summary>
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resumes on the first later frame, in the sequence stage, where the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, 0, () => !condition());
    }

    public static readonly Wait? NextFrame = null;
}
