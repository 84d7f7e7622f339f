using System.Collections.Concurrent;

namespace Zelquist.Server.Buddies;

/// <summary>How many buddy requests (or invitations) each player may send a minute: a sliding window per player.</summary>
public sealed class BuddyPace(int perMinute, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> sent = new();

    /// <summary>Counts one for the player; false when the player sent its most within the last minute.</summary>
    public bool TryTake(string player)
    {
        var now = clock.GetUtcNow();
        var times = sent.GetOrAdd(player, _ => new Queue<DateTimeOffset>());
        lock (times)
        {
            while (times.Count > 0 && now - times.Peek() >= Window) times.Dequeue();
            if (times.Count >= perMinute) return false;
            times.Enqueue(now);
        }
        // Players who went quiet are forgotten now and then, so the map does not grow with every player ever seen.
        if (sent.Count > 10_000) Sweep(now);
        return true;
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (player, times) in sent)
        {
            lock (times)
            {
                if (times.Count == 0 || now - times.Last() >= Window) sent.TryRemove(new KeyValuePair<string, Queue<DateTimeOffset>>(player, times));
            }
        }
    }
}
