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
            if (!s.isRunning || s.yieldFrame >= frame) continue;
            var ready = s.waitKind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + TimeEpsilon >= s.waitUntilTime,
                WaitKind.Until => Check(s),
                WaitKind.Sequence => s.awaited is not { isRunning: true },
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
            if (s.isRunning && s.waitKind == WaitKind.EndOfFrame && s.endOfFrameFrame <= frame)
                Step(s);
        waiting.RemoveAll(s => !s.isRunning);
    }

    private bool Check(Sequence s)
    {
        try
        {
            return s.waitCondition!();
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
        while (s.isRunning && s.stack.Count > 0)
        {
            var top = s.stack.Peek();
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
                s.stack.Pop();
                continue;
            }
            if (Suspend(s, top.Current)) return;
        }
        if (s.isRunning) s.Finish();
    }

    /// <summary>Records what the sequence now waits for; false when it goes on at once (a nested iterator).</summary>
    private bool Suspend(Sequence s, object? yielded)
    {
        s.yieldFrame = app.time.frameCount;
        switch (yielded)
        {
            case null:
                s.waitKind = WaitKind.NextFrame;
                return true;
            case Wait w when w.kind == WaitKind.Seconds:
                s.waitKind = w.seconds > 0 ? WaitKind.Seconds : WaitKind.NextFrame;
                s.waitUntilTime = app.time.time + w.seconds;
                return true;
            case Wait w when w.kind == WaitKind.EndOfFrame:
                s.waitKind = WaitKind.EndOfFrame;
                s.endOfFrameFrame = app.stage is FrameStage.Idle or FrameStage.EndOfFrame or FrameStage.Release or FrameStage.ScreenLoad
                    ? app.time.frameCount + 1
                    : app.time.frameCount;
                return true;
            case Wait w:
                s.waitKind = WaitKind.Until;
                s.waitCondition = w.condition;
                return true;
            case IEnumerator nested:
                s.stack.Push(nested);
                return false;
            case Sequence other:
                if (!other.isRunning) return false;
                s.waitKind = WaitKind.Sequence;
                s.awaited = other;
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
