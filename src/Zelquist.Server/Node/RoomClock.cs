namespace Zelquist.Server.Node;

/// <summary>
/// One clock for every room of the node: rooms say when they next need a tick, and a single timer, set for the
/// earliest of those times, hands the due rooms their ticks. A room whose wake time did not change costs nothing,
/// so the thousands of commands a second do not each re-arm a timer of their own.
/// </summary>
public sealed class RoomClock<TRoom> : IDisposable where TRoom : class
{
    private readonly TimeProvider clock;
    private readonly Action<TRoom> wake;
    private readonly ITimer timer;
    private readonly PriorityQueue<(TRoom Room, DateTimeOffset Due), DateTimeOffset> queue = new();
    private readonly Dictionary<TRoom, DateTimeOffset> wakes = new(ReferenceEqualityComparer.Instance);
    private readonly Lock gate = new();
    private DateTimeOffset? armedFor;

    /// <param name="wake">Called, off the clock's lock, for each room whose time has come.</param>
    public RoomClock(TimeProvider clock, Action<TRoom> wake)
    {
        this.clock = clock;
        this.wake = wake;
        timer = clock.CreateTimer(_ => Fire(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Rooms waiting for a tick.</summary>
    public int Waiting
    {
        get { lock (gate) return wakes.Count; }
    }

    /// <summary>The room's next wake (null for none); a wake it asked for before no longer counts.</summary>
    public void Schedule(TRoom room, DateTimeOffset? due)
    {
        lock (gate)
        {
            if (due is not { } at)
            {
                wakes.Remove(room);
                return;
            }
            if (wakes.TryGetValue(room, out var current) && current == at) return;
            wakes[room] = at;
            queue.Enqueue((room, at), at);
            if (armedFor is { } armed && armed <= at) return;
            Arm(at);
        }
    }

    private void Fire()
    {
        List<TRoom>? due = null;
        lock (gate)
        {
            armedFor = null;
            var now = clock.GetUtcNow();
            while (queue.TryPeek(out var entry, out var at) && at <= now)
            {
                queue.Dequeue();
                // An entry the room has since moved or cleared stays behind in the queue and is skipped here.
                if (!wakes.TryGetValue(entry.Room, out var current) || current != at) continue;
                wakes.Remove(entry.Room);
                (due ??= new()).Add(entry.Room);
            }
            if (queue.TryPeek(out _, out var next)) Arm(next);
        }
        if (due is null) return;
        foreach (var room in due) wake(room);
    }

    private void Arm(DateTimeOffset at)
    {
        armedFor = at;
        var wait = at - clock.GetUtcNow();
        timer.Change(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, Timeout.InfiniteTimeSpan);
    }

    public void Dispose() => timer.Dispose();
}
