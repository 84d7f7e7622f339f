namespace Zelquist.Server.Tests.Node;

/// <summary>A clock that moves only when told to, and whose timers fire as it passes their due times.</summary>
public sealed class SteppedClock : TimeProvider
{
    private readonly List<SteppedTimer> timers = new();
    private DateTimeOffset now = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>Timers armed right now (a clock that re-arms per room shows many, a shared one few).</summary>
    public int Armed => timers.Count(t => t.Due is not null);

    /// <summary>How many times any timer was set.</summary>
    public int Changes { get; private set; }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new SteppedTimer(this, callback, state);
        timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves on, firing each due timer in due order at its own time.</summary>
    public void Advance(TimeSpan by)
    {
        var end = now + by;
        while (timers.Where(t => t.Due <= end).OrderBy(t => t.Due).FirstOrDefault() is { } next)
        {
            now = next.Due!.Value;
            next.Due = null;
            next.Fire();
        }
        now = end;
    }

    private sealed class SteppedTimer(SteppedClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            clock.Changes++;
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
            return true;
        }

        public void Dispose() => Due = null;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
