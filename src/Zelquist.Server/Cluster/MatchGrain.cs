using Orleans;

namespace Zelquist.Server.Cluster;

/// <summary>
/// Matchmaking for one board and seat count: the gathering rooms oldest first. Held in memory only: a lost list
/// costs new rooms, never a game, since each room still counts its own seats.
/// </summary>
public sealed class MatchGrain : Grain, IMatchGrain
{
    private readonly List<Gathering> rooms = new();

    public static string KeyOf(int rows, int columns, int seats) => $"{rows}x{columns}x{seats}";

    public Task<MatchSeat> Reserve(int seatsWanted, string openedFrom)
    {
        // Joins still in flight count as taken, so a crowd asking at once spreads over rooms.
        var room = rooms.FirstOrDefault(r => r.Taken + r.Pending < r.SeatsWanted);
        if (room is not null)
        {
            room.Pending++;
            return Task.FromResult(new MatchSeat(room.Key, false, room.OpenedFrom));
        }
        string key;
        do key = Node.RoomKeys.Next(Random.Shared); while (Find(key) is not null);
        rooms.Add(new Gathering(key, seatsWanted, openedFrom) { Pending = 1 });
        return Task.FromResult(new MatchSeat(key, true, openedFrom));
    }

    public Task Settle(string key, bool joined)
    {
        if (Find(key) is not { } room) return Task.CompletedTask;
        room.Pending = Math.Max(0, room.Pending - 1);
        // A join refused means the room filled or started meanwhile: it is no longer offered.
        if (!joined) rooms.Remove(room);
        return Task.CompletedTask;
    }

    public Task Seats(string key, int taken)
    {
        if (Find(key) is { } room) room.Taken = taken;
        return Task.CompletedTask;
    }

    public Task Ended(string key)
    {
        rooms.RemoveAll(r => r.Key == key);
        return Task.CompletedTask;
    }

    private Gathering? Find(string key) => rooms.FirstOrDefault(r => r.Key == key);

    private sealed class Gathering(string key, int seatsWanted, string openedFrom)
    {
        public string Key { get; } = key;
        public int SeatsWanted { get; } = seatsWanted;
        public string OpenedFrom { get; } = openedFrom;
        public int Taken;
        public int Pending;
    }
}
