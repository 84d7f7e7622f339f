using System.Collections;

namespace Zelquist.Platform.Behaviours;

/// <summary>A running timed sequence (a C# iterator) owned by a behaviour; stop it with <see cref="Stop"/>.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Routines = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        Routines.Push(routine);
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
        Routines.Clear();
        Awaited = null;
        WaitCondition = null;
        owner.ForgetSequence(this);
    }

    internal void Finish()
    {
        isRunning = false;
        Routines.Clear();
        owner.ForgetSequence(this);
    }
}
