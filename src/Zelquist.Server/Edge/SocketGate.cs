using System.Net;

namespace Zelquist.Server.Edge;

/// <summary>Why a socket or a session was turned away.</summary>
public enum Refusal
{
    None,
    TooManySockets,
    TooManyNewSockets,
    ServerFull,
    TooManySessions,
}

/// <summary>
/// Per client address: a cap on open sockets and a token bucket on new ones. Addresses are forgotten once they hold
/// no socket and their bucket is full again, so the table only ever holds the addresses active in the last seconds.
/// </summary>
public sealed class SocketGate(NetworkOptions network, AddressRules rules, TimeProvider clock)
{
    private const double SweepEverySeconds = 10;
    private readonly Dictionary<IPAddress, Entry> entries = new();
    private double lastSweep = double.NegativeInfinity;

    private sealed class Entry(TokenBucket bucket)
    {
        public readonly TokenBucket Bucket = bucket;
        public int Open;
    }

    /// <summary>Addresses tracked now.</summary>
    public int TrackedAddresses
    {
        get { lock (entries) return entries.Count; }
    }

    /// <summary>Admits a socket from <paramref name="peer"/>; <paramref name="counted"/> is what to hand back to <see cref="Close"/>.</summary>
    public Refusal TryOpen(IPAddress peer, out IPAddress? counted)
    {
        counted = null;
        if (rules.IsUncounted(peer)) return Refusal.None;
        var key = AddressRules.Key(peer);
        double now = Now();
        lock (entries)
        {
            SweepIfDue(now);
            if (!entries.TryGetValue(key, out var entry))
            {
                entry = new Entry(new TokenBucket(network.NewConnectionBurst, network.NewConnectionsPerSecond, now));
                entries[key] = entry;
            }
            if (entry.Open >= network.MaxSocketsPerAddress) return Refusal.TooManySockets;
            if (!entry.Bucket.TryTake(now)) return Refusal.TooManyNewSockets;
            entry.Open++;
        }
        counted = key;
        return Refusal.None;
    }

    public void Close(IPAddress? counted)
    {
        if (counted is null) return;
        lock (entries)
        {
            if (entries.TryGetValue(counted, out var entry)) entry.Open--;
        }
    }

    /// <summary>Open sockets counted against an address (its key).</summary>
    public int OpenSockets(IPAddress peer)
    {
        lock (entries) return entries.TryGetValue(AddressRules.Key(peer), out var entry) ? entry.Open : 0;
    }

    private void SweepIfDue(double now)
    {
        if (now - lastSweep < SweepEverySeconds) return;
        lastSweep = now;
        List<IPAddress>? idle = null;
        foreach (var (key, entry) in entries)
        {
            if (entry.Open == 0 && entry.Bucket.IsFull(now)) (idle ??= []).Add(key);
        }
        if (idle is null) return;
        foreach (var key in idle) entries.Remove(key);
    }

    private double Now() => clock.GetTimestamp() / (double)clock.TimestampFrequency;
}
