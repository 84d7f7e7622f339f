using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

public sealed partial class RoomGrain
{
    // The front end each watcher's socket is on. Not written: a room that moves to another process drops its watchers.
    private readonly Dictionary<string, string> watcherFrontEnds = new(StringComparer.Ordinal);

    public async Task<string?> Watch(string identity, string frontEnd)
    {
        if (room is null || fenced || room.Phase == RoomPhase.Closed) return WatchRefusals.notFound;
        bool already = watcherFrontEnds.ContainsKey(identity);
        watcherFrontEnds[identity] = frontEnd;
        var reason = await RunAsync(r => r.Watch(identity), WatchRefusals.notFound);
        if (reason is not null && !already) watcherFrontEnds.Remove(identity);
        return reason;
    }

    public Task Unwatch(string identity) => RunAsync(r => { r.Unwatch(identity); return true; }, false);

    public Task Rematch(string identity, bool accept) => RunAsync(r => { r.Rematch(identity, accept); return true; }, false);

    public async Task<bool> StartRematch(RoomOpening opening, IReadOnlyList<SeatProfile> players, IReadOnlyList<string> frontEnds)
    {
        if (fenced) return false;
        if (room is null && !await Open(opening)) return false;
        // The key was opened for this rematch and nobody sits there yet.
        if (room is null || room.Phase != RoomPhase.Gathering || room.SeatsTaken != 0) return false;
        for (int i = 0; i < players.Count && i < frontEnds.Count; i++)
        {
            if (frontEnds[i].Length > 0) state.State.FrontEnds[players[i].Identity] = frontEnds[i];
        }
        return await RunAsync(r => { r.StartAsRematch(players); return true; }, false);
    }

    /// <summary>
    /// Seats the agreed players still free (in no room) in a new room: this room tells them its key first, then
    /// the new room starts; with fewer than two free the players learn the offer is over.
    /// </summary>
    private async Task OpenRematchAsync(RematchAgreed agreed)
    {
        var free = new List<SeatProfile>();
        foreach (var player in agreed.Players)
        {
            try
            {
                if ((await Player(player.Identity).Place()).Room is null) free.Add(player);
            }
            catch (Exception e)
            {
                logger.LogWarning("Room {Room}: where {Identity} is could not be learnt ({Reason}); left out of the rematch", Key, player.Identity, e.Message);
            }
        }
        string newKey = "";
        var opening = new RoomOpening(true, agreed.Rows, agreed.Columns, free.Count, "", agreed.AllowPreview);
        // A key is taken by the first room that opens under it; the rematch room opens empty and starts below.
        for (int attempt = 0; free.Count >= 2 && attempt < 8 && newKey.Length == 0; attempt++)
        {
            var key = RoomKeys.Next(Random.Shared);
            if (await RoomAt(key).Open(opening)) newKey = key;
        }
        var seated = newKey.Length == 0 ? new List<SeatProfile>() : free;
        room!.RematchSettled(newKey, seated.Select(p => p.Identity).ToList());
        await AfterAsync(true);
        if (fenced || newKey.Length == 0) return;
        logger.LogInformation("Room {Room}: rematch in room {New} for {Count} players", Key, newKey, seated.Count);
        var frontEnds = seated.Select(p => state.State.FrontEnds.GetValueOrDefault(p.Identity) ?? "").ToList();
        await RoomAt(newKey).StartRematch(opening, seated, frontEnds);
    }

    private IRoomGrain RoomAt(string key) => GrainFactory.GetGrain<IRoomGrain>(key);
}
