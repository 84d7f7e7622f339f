using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

public sealed partial class GameNode
{
    // The ended game each player may still ask a rematch of: it hears of the player's connection coming and going.
    private readonly ConcurrentDictionary<string, RoomHost> offers = new(StringComparer.Ordinal);

    /// <summary>"rematch" for the ended game of the room with this key; false when no such room is open.</summary>
    public bool Rematch(string identity, string key, bool accept)
    {
        var host = FindRoom(RoomKeys.Normalize(key));
        host?.Post(r => r.Rematch(identity, accept));
        return host is not null;
    }

    internal RoomHost? OfferOf(string identity) => offers.GetValueOrDefault(identity);

    internal void IndexOffer(IReadOnlyList<string> identities, RoomHost host)
    {
        host.OfferedTo = identities;
        foreach (var identity in identities) offers[identity] = host;
    }

    private void ForgetOffers(RoomHost host)
    {
        foreach (var identity in host.OfferedTo) offers.TryRemove(new KeyValuePair<string, RoomHost>(identity, host));
    }

    /// <summary>
    /// A new private room for a rematch, of the agreed players still free (sitting in no room, searching for none),
    /// in the agreed order; none when fewer than two are.
    /// </summary>
    internal (RoomHost? Room, IReadOnlyList<SeatProfile> Players) OpenRematch(RematchAgreed agreed)
    {
        var free = agreed.Players.Where(p => RoomOf(p.Identity) is null).ToList();
        if (free.Count < 2 || !takesNewRooms) return (null, Array.Empty<SeatProfile>());
        lock (gate)
        {
            return (OpenRoom(true, agreed.Rows, agreed.Columns, free.Count, agreed.AllowPreview), free);
        }
    }
}
