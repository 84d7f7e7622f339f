using Orleans;

namespace Zelquist.Server.Cluster;

/// <summary>
/// Matchmaking for one board and seat count (<see cref="MatchList"/>). Held in memory only: a lost list costs new
/// rooms, never a game, since each room still counts its own seats.
/// </summary>
public sealed class MatchGrain : Grain, IMatchGrain
{
    private readonly MatchList list = new();

    public static string KeyOf(int rows, int columns, int seats) => $"{rows}x{columns}x{seats}";

    public Task<MatchSeat> Reserve(int seatsWanted, string openedFrom)
    {
        if (list.Hold() is { } room) return Task.FromResult(new MatchSeat(room.Key, false, room.OpenedFrom));
        string key;
        do key = Node.RoomKeys.Next(Random.Shared); while (list.Find(key) is not null);
        list.Add(key, seatsWanted, openedFrom);
        return Task.FromResult(new MatchSeat(key, true, openedFrom));
    }

    public Task Settle(string key, bool joined, SeatCount? count)
    {
        list.Settle(key, joined, count);
        return Task.CompletedTask;
    }

    public Task Seats(string key, SeatCount count)
    {
        list.Seats(key, count);
        return Task.CompletedTask;
    }

    public Task Ended(string key)
    {
        list.Ended(key);
        return Task.CompletedTask;
    }
}
