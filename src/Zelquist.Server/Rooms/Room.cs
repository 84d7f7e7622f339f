using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Rooms;

/// <summary>
/// One room as a deterministic state machine: commands from seats and clock ticks go in, frames for seats
/// and requests to its host come out through <see cref="TakeEvents"/>. No I/O; time comes from the injected
/// clock and chance from the injected random source.
/// </summary>
public sealed partial class Room
{
    private readonly RoomSettings settings;
    private readonly TimeProvider clock;
    private readonly Random random;
    private readonly List<RoomEvent> events = new();
    private readonly StateFrameWriter stateFrames = new();
    private readonly RelayFrames relayFrames;
    // Per seat (index = seat number, entry 0 unused): the talk filter and whether the player walked away.
    private readonly List<SeatSide> sides = new() { new SeatSide() };
    private Game game;

    /// <param name="frames">The node's shared relay frames; a room of its own writes its own.</param>
    /// <param name="allowPreview">Whether its players may preview moves (a private room whose creator allows it).</param>
    public Room(string key, bool isPrivate, int rows, int columns, int seatsWanted, RoomSettings settings, TimeProvider clock, Random random,
        RelayFrames? frames = null, bool allowPreview = false)
    {
        AllowPreview = allowPreview;
        this.settings = settings;
        relayFrames = frames ?? new RelayFrames();
        this.clock = clock;
        this.random = random;
        Key = key;
        IsPrivate = isPrivate;
        SeatsWanted = seatsWanted;
        var size = Board.SizeOf(rows, columns);
        var (r, c) = Board.Dimensions(size);
        game = new Game
        {
            mapSize = size,
            currentState = GameState.Creating,
            IsOnline = true,
            totalPlayer = 0,
            currentTurn = 1,
            Rows = r,
            Columns = c,
            Map = Board.CreateMap(r, c),
            key = key,
            isPrivate = isPrivate,
        };
        game.players.Add(new PlayerData());
        CreatedAt = clock.GetUtcNow();
        var countdown = isPrivate ? settings.PrivateCountdown : settings.LobbyCountdown;
        gatheringEndsAt = CreatedAt + countdown;
        game.TotalWaitingTime = WholeSeconds(countdown);
        game.SecondsForWaiting = game.TotalWaitingTime;
        nextLobbySecond = CreatedAt + TimeSpan.FromSeconds(1);
    }

    public string Key { get; }
    public bool IsPrivate { get; }
    public int SeatsWanted { get; }
    public int Rows => game.Rows;
    public int Columns => game.Columns;
    public DateTimeOffset CreatedAt { get; }
    public RoomPhase Phase { get; private set; } = RoomPhase.Gathering;
    public int SeatsTaken => game.totalPlayer;
    public bool IsFull => game.totalPlayer >= SeatsWanted;
    public bool AllowPreview { get; }

    /// <summary>When the room next needs a <see cref="Tick"/>; null when no time-driven change is pending.</summary>
    public DateTimeOffset? NextWake => Phase switch
    {
        RoomPhase.Gathering => Min(gatheringEndsAt, nextLobbySecond),
        RoomPhase.Playing => settleAt ?? turnEndsAt,
        RoomPhase.Over => rematchEndsAt is { } offer && (closeAt is null || offer < closeAt) ? offer : closeAt,
        _ => null,
    };

    /// <summary>The seat this identity holds, or 0.</summary>
    public int SeatOf(string identity)
    {
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (game.players[seat].uid == identity) return seat;
        }
        return 0;
    }

    /// <summary>A copy of the game as the room holds it, for reading only.</summary>
    public Game Snapshot() => GameStateJson.GetGame(GameStateJson.GetStateJson(game));

    /// <summary>The events produced since the last call, in order.</summary>
    public IReadOnlyList<RoomEvent> TakeEvents()
    {
        var taken = events.ToArray();
        events.Clear();
        return taken;
    }

    /// <summary>Advances everything that waits on the clock.</summary>
    public void Tick()
    {
        var now = clock.GetUtcNow();
        switch (Phase)
        {
            case RoomPhase.Gathering:
                TickGathering(now);
                break;
            case RoomPhase.Playing:
                TickPlaying(now);
                break;
            case RoomPhase.Over:
                if (rematchEndsAt is { } offer && now >= offer) SettleRematch();
                if (closeAt is { } at && now >= at) Close();
                break;
        }
    }

    private DateTimeOffset Now => clock.GetUtcNow();

    private DateTimeOffset? closeAt;

    private void Close()
    {
        if (Phase == RoomPhase.Closed) return;
        foreach (var id in SeatedIdentities()) events.Add(new SeatGone(id));
        Phase = RoomPhase.Closed;
        events.Add(new RoomClosed());
    }

    private IEnumerable<string> SeatedIdentities()
    {
        for (int seat = 1; seat <= game.totalPlayer; seat++) yield return game.players[seat].uid;
    }

    /// <summary>Every seat that still listens: all but those who walked away (and, when asked, those without a connection).</summary>
    private List<string> Listeners(int except = 0, bool connectedOnly = false)
    {
        var to = new List<string>(game.totalPlayer);
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            var side = sides[seat];
            if (seat == except || side.WalkedAway || (connectedOnly && !side.Connected)) continue;
            to.Add(game.players[seat].uid);
        }
        return to;
    }

    /// <summary>The seat's connection is gone; a gathering room drops it before the start unless it comes back.</summary>
    public void Disconnected(string identity)
    {
        int seat = SeatOf(identity);
        if (seat == 0) return;
        sides[seat].Connected = false;
        // An ended game's offer waits for the players still connected only.
        if (Phase == RoomPhase.Over) SettleRematchIfAgreed();
    }

    /// <summary>The seat's player proved the identity again on a new connection.</summary>
    public void Reconnected(string identity)
    {
        int seat = SeatOf(identity);
        if (seat != 0) sides[seat].Connected = true;
    }

    private void Send(IReadOnlyList<string> to, ToClient.Message message)
    {
        if (to.Count > 0) events.Add(new SendFrame(to, Encoding.UTF8.GetBytes(message.ToFrame())));
    }

    /// <summary>A frame for these seats and every watcher.</summary>
    private void Broadcast(IReadOnlyList<string> to, byte[] frame)
    {
        var watching = Watching();
        if (to.Count > 0 || watching.Count > 0) events.Add(new SendFrame(to, frame) { Watchers = watching });
    }

    private void Broadcast(IReadOnlyList<string> to, ToClient.Message message)
    {
        if (to.Count > 0 || watchers.Count > 0) Broadcast(to, Encoding.UTF8.GetBytes(message.ToFrame()));
    }

    private void Send(IReadOnlyList<string> to, byte[] frame)
    {
        if (to.Count > 0) events.Add(new SendFrame(to, frame));
    }

    private void SendState(IReadOnlyList<string> to)
    {
        if (to.Count == 0) return;
        events.Add(new SendFrame(to, StateFrame()));
    }

    /// <summary>The "state" frame of the room as it is now (the lobby's view while it gathers), written once.</summary>
    private byte[] StateFrame() =>
        stateFrames.Write(Procedures.state, Phase == RoomPhase.Gathering ? LobbyView() : game);

    /// <summary>
    /// A gathering room as the lobby shows it: "TotalPlayer" is the room's seat count and the free seats are
    /// empty entries (seat number 0, no identity), so the client lays out its slots once from the first state.
    /// Only the written copy is padded; the room's own game keeps its seats taken.
    /// </summary>
    private Game LobbyView()
    {
        int seats = Math.Max(SeatsWanted, game.totalPlayer);
        var view = game;
        view.players = new List<PlayerData>(seats + 1);
        view.players.AddRange(game.players.Take(game.totalPlayer + 1));
        while (view.players.Count <= seats) view.players.Add(new PlayerData());
        view.totalPlayer = seats;
        return view;
    }

    private void Refuse(string identity, string command, string reason) => events.Add(new Refused(identity, command, reason));

    private static int WholeSeconds(TimeSpan span) => (int)Math.Ceiling(Math.Max(0, span.TotalSeconds) - 1e-9);

    private static DateTimeOffset Min(DateTimeOffset a, DateTimeOffset b) => a < b ? a : b;

    private sealed class SeatSide
    {
        public bool WalkedAway;
        public bool Connected = true;
        // Set when the seat leaves (or runs out of lives) while a move's cascade settles: it counts after the move.
        public bool OutAfterMove;
        // A wiped-out identity: its seat leaves and no result of this game is recorded for it.
        public bool Wiped;
        public string LastChat = "";
        public DateTimeOffset LastChatAt;
    }
}
