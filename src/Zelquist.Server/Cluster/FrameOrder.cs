namespace Zelquist.Server.Cluster;

/// <summary>
/// One room's frames to this process, numbered by the room from 1: each goes out once every frame before it has,
/// so a transport that reorders one-way calls cannot reorder a seat's frames. A frame that never comes (its call
/// was lost, or a write whose frames were never sent) is waited for a short while, then skipped.
/// </summary>
public sealed class FrameOrder<T>
{
    private readonly SortedDictionary<long, T> held = new();
    private long next = 1;

    /// <summary>The number of the frame to go out next.</summary>
    public long Next => next;

    public int Held => held.Count;

    /// <summary>Since when a frame has been missing with later ones held; null when none is.</summary>
    public DateTimeOffset? WaitingSince { get; private set; }

    /// <summary>The frames that may go out now, in order: none while an earlier one is missing, nothing for a repeat.</summary>
    public IReadOnlyList<T> Accept(long sequence, T frame, DateTimeOffset now)
    {
        if (sequence < next || !held.TryAdd(sequence, frame)) return [];
        return Release(now);
    }

    /// <summary>When the missing frame has been waited for <paramref name="patience"/>: skips to the first held one.</summary>
    public IReadOnlyList<T> GiveUpWaiting(DateTimeOffset now, TimeSpan patience)
    {
        if (WaitingSince is not { } since || now - since < patience) return [];
        next = held.Keys.First();
        return Release(now);
    }

    private List<T> Release(DateTimeOffset now)
    {
        var ready = new List<T>();
        while (held.Remove(next, out var frame))
        {
            ready.Add(frame);
            next++;
        }
        WaitingSince = held.Count == 0 ? null : ready.Count > 0 || WaitingSince is null ? now : WaitingSince;
        return ready;
    }
}
