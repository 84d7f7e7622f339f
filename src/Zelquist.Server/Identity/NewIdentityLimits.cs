using System.Net;
using Zelquist.Server.Edge;

namespace Zelquist.Server.Identity;

/// <summary>
/// How many identities the server has never seen a connection and an address may bring: a household or a carrier's
/// shared address brings a few new installs an hour, a client minting identities to farm rooms or wins is stopped.
/// Buckets per address (IPv6 per /64), refilled over time; exempt addresses are not counted.
/// </summary>
public sealed class NewIdentityLimits(int perConnection, int burst, double perHour, Func<IPAddress, bool> isExempt, TimeProvider clock)
{
    private readonly Dictionary<IPAddress, TokenBucket> buckets = new();
    private long nextSweep;

    public int PerConnection => perConnection;

    /// <summary>True (and counted) when a connection that brought <paramref name="broughtSoFar"/> new identities from this address may bring one more.</summary>
    public bool TryTake(IPAddress? address, int broughtSoFar)
    {
        if (broughtSoFar >= perConnection) return false;
        if (address is null || isExempt(address)) return true;
        double now = clock.GetTimestamp() / (double)clock.TimestampFrequency;
        var key = AddressRules.Key(address);
        lock (buckets)
        {
            if (!buckets.TryGetValue(key, out var bucket)) buckets[key] = bucket = new TokenBucket(burst, perHour / 3600, now);
            bool taken = bucket.TryTake(now);
            Sweep(now);
            return taken;
        }
    }

    // A bucket that has refilled says nothing a new one would not; dropping them keeps the table to recent addresses.
    private void Sweep(double now)
    {
        if (now < nextSweep) return;
        nextSweep = (long)now + 60;
        foreach (var (key, bucket) in buckets.ToList())
        {
            if (bucket.IsFull(now)) buckets.Remove(key);
        }
    }
}
