/*
 * Holds an app's delayed calls in one list: Schedule adds to it, and Tick runs the due ones from a
 * copy, so an action may schedule or cancel calls while Tick is looping.
 */
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Behaviours;

/// <summary>Calls scheduled by operation name (Invoke, InvokeRepeating), run in the sequence stage.</summary>
internal sealed class ScheduledCalls
{
    private sealed class Call
    {
        public required Behaviour owner;
        public required string name;
        public required Action action;
        public double dueTime;
        public float repeatRate;
        /// <summary>
        /// The frame of scheduling or of the latest repeat; Tick needs a later one, so even a zero
        /// delay waits a frame.
        /// </summary>
        public long scheduledFrame;
        public bool cancelled;
    }

    private readonly App app;
    private readonly List<Call> calls = new();
    private readonly List<Call> snapshot = new();

    public ScheduledCalls(App app)
    {
        this.app = app;
    }

    public int count => calls.Count;

    public void Schedule(Behaviour owner, string name, Action action, float delay, float repeatRate)
    {
        calls.Add(new Call
        {
            owner = owner,
            name = name,
            action = action,
            dueTime = app.time.time + Math.Max(0f, delay),
            repeatRate = repeatRate,
            scheduledFrame = app.time.frameCount,
        });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        // The flag matters as well as the removal, because a running Tick may still hold the call
        // in its snapshot.
        foreach (var c in calls)
            if (ReferenceEquals(c.owner, owner) && (name == null || c.name == name)) c.cancelled = true;
        calls.RemoveAll(c => c.cancelled);
    }

    public bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (!c.cancelled && ReferenceEquals(c.owner, owner) && (name == null || c.name == name)) return true;
        return false;
    }

    public void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(calls);
        var frame = app.time.frameCount;
        var now = app.time.time;
        foreach (var c in snapshot)
        {
            if (c.cancelled || c.scheduledFrame >= frame || now + SequenceRunner.TimeEpsilon < c.dueTime) continue;
            // State changes before the action runs, so a one-shot no longer counts as scheduled
            // inside its own action, and a repeating call can cancel itself.
            if (c.repeatRate > 0)
            {
                // Counts from the due time, not from now, so late frames cause no drift: due 1.0,
                // rate 0.5, run at 1.2 gives 1.5.
                c.dueTime += c.repeatRate;
                c.scheduledFrame = frame;
            }
            else c.cancelled = true;
            try
            {
                c.action();
            }
            catch (Exception e)
            {
                app.ReportError(e, $"{c.owner.GetType().Name}.{c.name}");
            }
        }
        calls.RemoveAll(c => c.cancelled);
    }
}
