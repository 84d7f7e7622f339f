using System.Collections;

namespace Zelquist.Platform.Behaviours;

/// <summary>A running timed sequence (a C# iterator) owned by a behaviour; stop it with <see cref="Stop"/>.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public Behaviour owner { get; }
    public bool isRunning { get; private set; } = true;

    internal WaitKind waitKind;
    internal double waitUntilTime;
    internal long yieldFrame;
    internal long endOfFrameFrame;
    internal Func<bool>? waitCondition;
    internal Sequence? awaited;

    /// <summary>Stops the sequence where it waits; it never resumes. Stopping twice is harmless.</summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        stack.Clear();
        awaited = null;
        waitCondition = null;
        owner.ForgetSequence(this);
    }

    internal void Finish()
    {
        isRunning = false;
        stack.Clear();
        owner.ForgetSequence(this);
    }
}
