using Orleans;

namespace Zelquist.Server.Rooms;

/// <summary>
/// Everything a room holds, as plain data: written after each change of a room that can move to another
/// process, and read back into a room that carries on from it.
/// </summary>
[GenerateSerializer]
public sealed record RoomSnapshot
{
    [Id(0)] public required string Key { get; init; }
    [Id(1)] public bool IsPrivate { get; init; }
    [Id(2)] public int SeatsWanted { get; init; }
    [Id(3)] public DateTimeOffset CreatedAt { get; init; }
    [Id(4)] public RoomPhase Phase { get; init; }
    /// <summary>The game in its state text (every field the state carries).</summary>
    [Id(5)] public required string Game { get; init; }
    [Id(6)] public required IReadOnlyList<SeatSideSnapshot> Sides { get; init; }
    [Id(7)] public DateTimeOffset GatheringEndsAt { get; init; }
    [Id(8)] public DateTimeOffset NextLobbySecond { get; init; }
    [Id(9)] public DateTimeOffset? TurnEndsAt { get; init; }
    [Id(10)] public DateTimeOffset? SettleAt { get; init; }
    [Id(11)] public bool MoveWon { get; init; }
    [Id(12)] public DateTimeOffset? CloseAt { get; init; }
    [Id(13)] public string GameId { get; init; } = "";
    [Id(14)] public bool AllowPreview { get; init; }
    /// <summary>While the ended game's rematch offer is open: when it runs out, and the seats that accepted.</summary>
    [Id(15)] public DateTimeOffset? RematchEndsAt { get; init; }
    [Id(16)] public IReadOnlyList<int> RematchAccepted { get; init; } = Array.Empty<int>();
}

/// <summary>One seat's side of the room: walked away, connected, out after the move, wiped, its last chat line.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatSideSnapshot(
    [property: Id(0)] bool WalkedAway,
    [property: Id(1)] bool Connected,
    [property: Id(2)] bool OutAfterMove,
    [property: Id(3)] bool Wiped,
    [property: Id(4)] string LastChat,
    [property: Id(5)] DateTimeOffset LastChatAt);
