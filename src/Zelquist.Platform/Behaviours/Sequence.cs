using System.Collections;

namespace Zelquist.Platform.Behaviours;

/// <summary>A running timed sequence (a C# iterator) owned by a behaviour; stop it with <see cref="Stop"/>.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        Frames.Push(routine);
    }

    public Behaviour owner { get; }
    public bool isRunning { get; private set; } = true;

    internal WaitKind Waiting;
    internal double ResumeAt;
    internal long YieldFrame;
    internal long EndOfFrameFrame;
    internal Func<bool>? WaitCondition;
    internal Sequence? Awaited;

    /// <summary>Stops the sequence where it waits; it never resumes. Stopping twice is harmless.</summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        Frames.Clear();
        Awaited = null;
        WaitCondition = null;
        owner.ForgetSequence(this);
    }

    internal void Finish()
    {
        isRunning = false;
        Frames.Clear();
        owner.ForgetSequence(this);
    }
}
