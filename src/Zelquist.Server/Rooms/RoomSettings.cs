using Zelquist.Core.engine.rules;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Hosting;

namespace Zelquist.Server.Rooms;

/// <summary>The timings and limits a room runs with.</summary>
public sealed record RoomSettings
{
    public TimeSpan LobbyCountdown { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan PrivateCountdown { get; init; } = TimeSpan.FromMinutes(5);
    public TimeSpan Wave { get; init; } = TimeSpan.FromSeconds(PlayRules.WaveSeconds);
    public TimeSpan Settle { get; init; } = TimeSpan.FromSeconds(PlayRules.SettleSeconds);
    public TimeSpan FinishedLinger { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>How long a finished game's final state waits for the seats that were away when it ended.</summary>
    public TimeSpan KeptGameover { get; init; } = TimeSpan.FromMinutes(10);
    /// <summary>Gathering rooms the players behind one address may have open at once.</summary>
    public int MaxGatheringRoomsPerAddress { get; init; } = 32;
    public int WaveLimit { get; init; } = PlayRules.WaveLimit;
    public int ChatMaxLength { get; init; } = 200;
    public TimeSpan ChatRepeat { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>How long an ended game's players may accept a rematch.</summary>
    public TimeSpan RematchWindow { get; init; } = TimeSpan.FromSeconds(Protocol.RematchSeconds);

    public static RoomSettings From(GameServerOptions options) => new()
    {
        LobbyCountdown = TimeSpan.FromSeconds(options.LobbyCountdownSeconds),
        PrivateCountdown = TimeSpan.FromSeconds(options.PrivateCountdownSeconds),
        Wave = TimeSpan.FromSeconds(options.WaveSeconds),
        Settle = TimeSpan.FromSeconds(options.SettleSeconds),
        FinishedLinger = TimeSpan.FromSeconds(options.FinishedRoomLingerSeconds),
        KeptGameover = TimeSpan.FromSeconds(options.FinishedGameKeptSeconds),
        MaxGatheringRoomsPerAddress = options.MaxGatheringRoomsPerAddress,
        WaveLimit = options.WaveLimit,
        ChatMaxLength = options.ChatMaxLength,
        ChatRepeat = TimeSpan.FromSeconds(options.ChatRepeatSeconds),
        RematchWindow = TimeSpan.FromSeconds(options.RematchSeconds),
    };
}

/// <summary>Who a player is when they take a seat; already checked and trimmed by the connection.</summary>
[Orleans.GenerateSerializer, Orleans.Immutable]
public sealed record SeatProfile(
    [property: Orleans.Id(0)] string Identity,
    [property: Orleans.Id(1)] string Name,
    [property: Orleans.Id(2)] int IsFB,
    [property: Orleans.Id(3)] string ProfileLink,
    [property: Orleans.Id(4)] string Country,
    [property: Orleans.Id(5)] int Wins,
    [property: Orleans.Id(6)] int Losses);

[Orleans.GenerateSerializer]
public enum RoomPhase
{
    Gathering,
    Playing,
    Over,
    Closed,
}

[Orleans.GenerateSerializer]
public enum JoinResult
{
    Joined,
    /// <summary>Started, over or full.</summary>
    TooLate,
}
