using System.Net;
using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Node;

/// <summary>
/// How many gathering rooms the players behind one address have opened: a household or a carrier's shared
/// address opens a few, a client minting identities to open thousands is stopped at the cap. Exempt
/// addresses (the loopback the embedded server sees) have no cap. Not thread-safe: the node calls it under its lock.
/// </summary>
public sealed class RoomQuota(int maxPerAddress, Func<IPAddress, bool> isExempt, TimeProvider clock)
{
    private readonly Dictionary<IPAddress, int> open = new();
    private readonly Dictionary<IPAddress, DateTimeOffset> lastLogged = new();

    /// <summary>Counts a room opened from the address; false when the address is at its cap.</summary>
    public bool TryTake(IPAddress? address)
    {
        if (address is null || isExempt(address)) return true;
        address = Edge.AddressRules.Key(address);
        open.TryGetValue(address, out int count);
        if (count >= maxPerAddress) return false;
        open[address] = count + 1;
        return true;
    }

    /// <summary>A room opened from the address stopped gathering.</summary>
    public void Release(IPAddress? address)
    {
        if (address is null) return;
        address = Edge.AddressRules.Key(address);
        if (!open.TryGetValue(address, out int count)) return;
        if (count <= 1) open.Remove(address);
        else open[address] = count - 1;
    }

    public int OpenFrom(IPAddress address) => open.GetValueOrDefault(Edge.AddressRules.Key(address));

    /// <summary>Logs a refusal at most once a minute per address, so a flood cannot flood the log.</summary>
    public void LogRefusal(IPAddress? address, ILogger logger)
    {
        if (address is null) return;
        var now = clock.GetUtcNow();
        lock (lastLogged)
        {
            if (lastLogged.TryGetValue(address, out var at) && now - at < TimeSpan.FromMinutes(1)) return;
            lastLogged[address] = now;
            if (lastLogged.Count > 10_000) lastLogged.Clear();
        }
        logger.LogWarning("Address {Address} is at its cap of {Max} gathering rooms; a new room was refused", address, maxPerAddress);
    }
}
