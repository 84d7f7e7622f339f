using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>The relay's frames: the game's own wire forms, the state one of a four-seat game half played.</summary>
public static class RelayFrames
{
    public const string SeatProcedure = "seat";
    private static readonly byte[] PingPrefix = Encoding.UTF8.GetBytes("{\"Procedure\":\"" + Procedures.Ping + "\"");

    /// <summary>A 9 x 6 board with four seats and most cells taken, as a room sends it mid-game.</summary>
    public static byte[] State()
    {
        var seats = Enumerable.Range(1, 4).Select(n => new PlayerData
        {
            name = "Relay " + n, uid = $"relay-{n:D6}-0000000", live = 5, country = "World", ProfileLink = "-", isMultiplayer = true,
        }).ToList();
        var game = Game.NewLocal(mapSizeEnum.size_6X9, seats);
        game.IsOnline = true;
        game.key = "RELAY0";
        game.currentState = GameState.Ready;
        game.seconds = PlayRules.TurnSeconds;
        var random = new Random(6);
        foreach (var cell in game.Map)
        {
            if (random.Next(4) == 0) continue;
            cell[Board.Owner] = 1 + random.Next(4);
            cell[Board.Count] = 1 + random.Next(3);
        }
        return Encoding.UTF8.GetBytes(new ToClient.State(GameStateJson.GetStateJson(game)).ToFrame());
    }

    public static byte[] Timer() => Encoding.UTF8.GetBytes(new ToClient.Timer(PlayRules.TurnSeconds).ToFrame());

    /// <summary>Tells a socket which of its four it is and its room's name (the relay's only frame of its own).</summary>
    public static byte[] Seat(int seat, string room) => Encoding.UTF8.GetBytes($"{{\"Procedure\":\"{SeatProcedure}\",\"Data\":\"{seat} {room}\"}}");

    public static bool IsPing(ReadOnlySpan<byte> frame) => frame.StartsWith(PingPrefix);

    public static byte[] Pong(byte[] ping) =>
        ToServer.Read(Encoding.UTF8.GetString(ping)).Message is ToServer.Ping p
            ? Encoding.UTF8.GetBytes(new ToClient.Pong(p.id).ToFrame())
            : [];
}
