using System.Collections;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Behaviours;

/// <summary>
/// Runs an app's timed sequences. A started sequence runs at once up to its first wait; afterwards every wait
/// except the end-of-frame one is checked in the sequence stage of later frames only, so a sequence never
/// resumes in the frame that suspended it.
/// </summary>
internal sealed class SequenceRunner
{
    /// <summary>Frame clocks add up float steps; a target this close counts as reached.</summary>
    internal const double TimeEpsilon = 1e-6;

    private readonly App app;
    private readonly List<Sequence> waiting = new();
    private readonly List<Sequence> snapshot = new();

    public SequenceRunner(App app)
    {
        this.app = app;
    }

    public int count => waiting.Count;

    /// <summary>Runs a new sequence at once up to its first wait, then keeps it until it ends or is stopped.</summary>
    public Sequence Adopt(Sequence sequence)
    {
        Step(sequence);
        if (sequence.isRunning) waiting.Add(sequence);
        return sequence;
    }

    /// <summary>The sequence stage: resumes every sequence whose wait is over, in the order they started.</summary>
    public void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(waiting);
        var frame = app.time.frameCount;
        var now = app.time.time;
        foreach (var s in snapshot)
        {
            if (!s.isRunning || s.YieldFrame >= frame) continue;
            var ready = s.Waiting switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + TimeEpsilon >= s.ResumeAt,
                WaitKind.Until => Check(s),
                WaitKind.Sequence => s.Awaited is not { isRunning: true },
                _ => false,
            };
            if (ready) Step(s);
        }
        waiting.RemoveAll(s => !s.isRunning);
    }

    /// <summary>The end-of-frame stage: resumes the sequences waiting for this frame's end.</summary>
    public void RunEndOfFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(waiting);
        var frame = app.time.frameCount;
        foreach (var s in snapshot)
            if (s.isRunning && s.Waiting == WaitKind.EndOfFrame && s.EndOfFrameFrame <= frame)
                Step(s);
        waiting.RemoveAll(s => !s.isRunning);
    }

    private bool Check(Sequence s)
    {
        try
        {
            return s.WaitCondition!();
        }
        catch (Exception e)
        {
            s.Finish();
            app.ReportError(e, $"the wait condition of a sequence of {s.owner.GetType().Name}");
            return false;
        }
    }

    private void Step(Sequence s)
    {
        while (s.isRunning && s.Routines.Count > 0)
        {
            var top = s.Routines.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                s.Finish();
                app.ReportError(e, $"a sequence of {s.owner.GetType().Name}");
                return;
            }
            if (!s.isRunning) return;
            if (!moved)
            {
                s.Routines.Pop();
                continue;
            }
            if (Suspend(s, top.Current)) return;
        }
        if (s.isRunning) s.Finish();
    }

    /// <summary>Records what the sequence now waits for; false when it goes on at once (a nested iterator).</summary>
    private bool Suspend(Sequence s, object? yielded)
    {
        s.YieldFrame = app.time.frameCount;
        switch (yielded)
        {
            case null:
                s.Waiting = WaitKind.NextFrame;
                return true;
            case Wait w when w.Kind == WaitKind.Seconds:
                s.Waiting = w.Duration > 0 ? WaitKind.Seconds : WaitKind.NextFrame;
                s.ResumeAt = app.time.time + w.Duration;
                return true;
            case Wait w when w.Kind == WaitKind.EndOfFrame:
                s.Waiting = WaitKind.EndOfFrame;
                s.EndOfFrameFrame = app.stage is FrameStage.Idle or FrameStage.EndOfFrame or FrameStage.Release or FrameStage.ScreenLoad
                    ? app.time.frameCount + 1
                    : app.time.frameCount;
                return true;
            case Wait w:
                s.Waiting = WaitKind.Until;
                s.WaitCondition = w.Condition;
                return true;
            case IEnumerator nested:
                s.Routines.Push(nested);
                return false;
            case Sequence other:
                if (!other.isRunning) return false;
                s.Waiting = WaitKind.Sequence;
                s.Awaited = other;
                return true;
            default:
                s.Finish();
                app.ReportError(new InvalidOperationException(
                    $"a sequence of {s.owner.GetType().Name} yielded {yielded.GetType().Name}; yield null, a Wait, an IEnumerator or a Sequence"),
                    "a sequence");
                return true;
        }
    }
}
