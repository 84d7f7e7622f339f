using Orleans;

namespace Zelquist.Server.Cluster;

/// <summary>
/// The gathering rooms opened from one client address (its per-address key), wherever in the cluster they run.
/// Held in memory only: a lost count lets the address open its share again, never keeps a player out. It never
/// calls out, so connections and rooms may call it while they work.
/// </summary>
public sealed class AddressQuotaGrain : Grain, IAddressQuotaGrain
{
    private readonly HashSet<string> rooms = new(StringComparer.Ordinal);

    public Task<bool> TryTake(string room, int max)
    {
        if (rooms.Contains(room)) return Task.FromResult(true);
        if (rooms.Count >= max) return Task.FromResult(false);
        rooms.Add(room);
        return Task.FromResult(true);
    }

    public Task Release(string room)
    {
        rooms.Remove(room);
        if (rooms.Count == 0) DeactivateOnIdle();
        return Task.CompletedTask;
    }
}
