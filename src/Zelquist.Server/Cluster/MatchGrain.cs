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
        // Random, so a ticket of a list lost with an earlier activation cannot let go of a hold of this one.
        long ticket = Random.Shared.NextInt64(1, long.MaxValue);
        if (list.Hold(ticket) is { } room) return Task.FromResult(new MatchSeat(room.Key, false, room.OpenedFrom, ticket));
        string key;
        do key = Node.RoomKeys.Next(Random.Shared); while (list.Find(key) is not null);
        list.Add(key, seatsWanted, openedFrom, ticket);
        return Task.FromResult(new MatchSeat(key, true, openedFrom, ticket));
    }

    public Task Settle(string key, long ticket, bool joined, SeatCount? count)
    {
        list.Settle(key, ticket, joined, count);
        return Task.CompletedTask;
    }

    public Task Seats(string key, SeatCount count, long ticket)
    {
        list.Seats(key, count, ticket);
        return Task.CompletedTask;
    }

    public Task Ended(string key)
    {
        list.Ended(key);
        return Task.CompletedTask;
    }
}
