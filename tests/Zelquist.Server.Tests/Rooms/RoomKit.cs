using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Tests.Rooms;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>A room under test, with its clock and every frame it sent, read back with the protocol's reader.</summary>
public sealed class RoomKit
{
    public static readonly RoomSettings Settings = new();

    public RoomKit(bool isPrivate = false, int rows = 9, int columns = 6, int seats = 4, int seed = 7)
    {
        Room = new Room("ABC234", isPrivate, rows, columns, seats, Settings, Clock, new Random(seed));
    }

    public ManualClock Clock { get; } = new();
    public Room Room { get; }

    /// <summary>Every event since the last look.</summary>
    public List<RoomEvent> Events { get; } = new();

    public static string Id(int n) => $"player-{n:D4}-id";

    public static SeatProfile Profile(int n) => new(Id(n), $"Player {n}", 0, n.ToString(), "World", n, 10 - n);

    public List<RoomEvent> Drain()
    {
        var taken = Room.TakeEvents().ToList();
        Events.AddRange(taken);
        return taken;
    }

    /// <summary>Seats players 1..n in order and forgets what that sent.</summary>
    public void Seat(int count)
    {
        for (int n = 1; n <= count; n++) Assert.Equal(JoinResult.Joined, Room.Join(Profile(n)));
        Drain();
    }

    public void Advance(double seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Room.Tick();
    }

    /// <summary>Advances to the room's next wake-up and ticks.</summary>
    public void WakeUp()
    {
        var wake = Room.NextWake ?? throw new InvalidOperationException("the room waits for nothing");
        var now = Clock.GetUtcNow();
        if (wake > now) Clock.Advance(wake - now);
        Room.Tick();
    }

    /// <summary>The messages that went to one identity, in order.</summary>
    public static List<ToClient.Message> To(IEnumerable<RoomEvent> events, string identity) =>
        events.OfType<SendFrame>().Where(f => f.To.Contains(identity)).Select(f => Read(f.Frame)).ToList();

    public static ToClient.Message Read(string frame)
    {
        var parsed = ToClient.Read(frame);
        Assert.True(parsed.IsAccepted, $"unreadable frame {frame}: {parsed.Reason}");
        return parsed.Message!;
    }

    public static List<Game> States(IEnumerable<ToClient.Message> messages) =>
        messages.OfType<ToClient.State>().Select(s => GameStateJson.GetGame(s.GameJson)).ToList();

    /// <summary>A legal cell for the seat whose turn it is, from the room's own view of the board.</summary>
    public (int Row, int Column) LegalCell(Random random)
    {
        var game = Room.Snapshot();
        var legal = new List<(int, int)>();
        for (int c = 0; c < game.Columns; c++)
            for (int r = 0; r < game.Rows; r++)
            {
                var owner = game.Map[Board.Index(r, c, game.Rows)][Board.Owner];
                if (owner == 0 || owner == game.currentTurn) legal.Add((r, c));
            }
        return legal[random.Next(legal.Count)];
    }

    /// <summary>The current seat plays a legal move and the room settles it.</summary>
    public void PlayCurrent(Random random)
    {
        var game = Room.Snapshot();
        var (row, column) = LegalCell(random);
        Room.Play(game.players[game.currentTurn].uid, game.currentTurn, row, column);
        WakeUp();
    }
}
