/*
 * Carries a finished game's result through the room's state: From copies a ResultReady into
 * serializable records, and ToResult rebuilds it for the hand-over to the outbox.
 */
using Orleans;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Cluster;

/// <summary>A finished game's result as the room keeps it in its own state.</summary>
[GenerateSerializer, Immutable]
public sealed record EndedGame(
    [property: Id(0)] string GameId,
    [property: Id(1)] IReadOnlyList<EndedSeat> Seats,
    [property: Id(2)] DateTimeOffset FinishedAt)
{
    /// <summary>
    /// ToList runs the query here, so the state holds a list and not a deferred query.
    /// </summary>
    public static EndedGame From(ResultReady result) =>
        new(result.GameId, result.Seats.Select(s => new EndedSeat(s.PlayerId, s.Won)).ToList(), result.FinishedAt);

    public ResultReady ToResult() => new(GameId, Seats.Select(s => new SeatResult(s.PlayerId, s.Won)).ToList(), FinishedAt);
}

[GenerateSerializer, Immutable]
public sealed record EndedSeat([property: Id(0)] string PlayerId, [property: Id(1)] bool Won);
