using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Connections;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Node;

/// <summary>
/// The rooms of this server, who sits where, and which connection speaks for each identity. Rooms run on
/// their own mailboxes; the node only files them and carries their frames to the sockets.
/// </summary>
public sealed partial class GameNode
{
    private readonly object gate = new();
    private readonly Dictionary<string, RoomHost> rooms = new(StringComparer.Ordinal);
    // Public rooms still gathering, oldest first, per board and seat count.
    private readonly Dictionary<(int Rows, int Columns, int Seats), List<RoomHost>> gathering = new();
    // Read on every frame without the lock; changed under it.
    private readonly ConcurrentDictionary<string, RoomHost> seats = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ClientConnection> connections = new(StringComparer.Ordinal);
    // The final state of a finished game, per seat that may come back for it ("did" from the game screen).
    private readonly ConcurrentDictionary<string, KeptGame> kept = new(StringComparer.Ordinal);
    private long nextKeptSweep;
    private readonly RoomSettings settings;
    private readonly IGameStore store;
    private readonly TimeProvider clock;
    private readonly RoomClock<RoomHost> wakes;
    private readonly RelayFrames relayFrames = new();
    // Used only under the gate: room keys, and the seed of each room's own random source.
    private readonly Random random;
    private readonly ILoggerFactory loggers;
    private readonly ILogger logger;
    private readonly RoomQuota roomQuota;
    private readonly Func<ResultReady, Task> commitResult;
    private volatile bool takesNewRooms = true;

    /// <param name="random">Room keys and room seeds (tests fix it); each room gets a source of its own.</param>
    /// <param name="commitResult">Where a finished game's result goes (the server's durable outbox); by default straight to the store.</param>
    /// <param name="isExemptAddress">Addresses without a room quota; by default none.</param>
    /// <param name="metrics">Where moves and their relay times are counted; by default nowhere.</param>
    public GameNode(RoomSettings settings, IGameStore store, TimeProvider clock, Random random, ILoggerFactory loggers,
        Func<ResultReady, Task>? commitResult = null, Func<System.Net.IPAddress, bool>? isExemptAddress = null,
        Telemetry.ServerMetrics? metrics = null)
    {
        Metrics = metrics;
        this.settings = settings;
        this.store = store;
        this.clock = clock;
        wakes = new RoomClock<RoomHost>(clock, host => host.Post(r => r.Tick()));
        this.random = random;
        this.loggers = loggers;
        logger = loggers.CreateLogger<GameNode>();
        roomQuota = new RoomQuota(settings.MaxGatheringRoomsPerAddress, isExemptAddress ?? (_ => false), clock);
        this.commitResult = commitResult ?? (result => store.RecordResultAsync(result.GameId, result.Seats, result.FinishedAt));
    }

    internal Func<ResultReady, Task> CommitResult => commitResult;

    internal Telemetry.ServerMetrics? Metrics { get; }

    /// <summary>False once the server is stopping: a new search or room is refused, running games go on.</summary>
    public bool TakesNewRooms => takesNewRooms;

    public void StopTakingNewRooms() => takesNewRooms = false;

    /// <summary>Rooms gathering players and rooms playing, as of their last commands.</summary>
    public Telemetry.RoomCounts CountRooms()
    {
        int gatheringRooms = 0, playing = 0;
        lock (gate)
        {
            foreach (var host in rooms.Values)
            {
                if (host.Phase == RoomPhase.Gathering) gatheringRooms++;
                else if (host.Phase == RoomPhase.Playing) playing++;
            }
        }
        return new Telemetry.RoomCounts(gatheringRooms, playing);
    }

    public int RoomCount
    {
        get { lock (gate) return rooms.Count; }
    }

    public int ConnectionCount => connections.Count;

    /// <summary>The room where this identity holds a seat it can resume.</summary>
    public RoomHost? RoomOf(string identity) => seats.GetValueOrDefault(identity);

    public RoomHost? FindRoom(string key)
    {
        lock (gate) return rooms.GetValueOrDefault(key);
    }

    /// <summary>Makes this connection the one that speaks for the identity; an older one is closed.</summary>
    public void BindConnection(string identity, ClientConnection connection)
    {
        ClientConnection? replaced = null;
        connections.AddOrUpdate(identity, connection, (_, old) =>
        {
            if (!ReferenceEquals(old, connection)) replaced = old;
            return connection;
        });
        if (replaced is not null)
        {
            logger.LogInformation("Identity {Identity} moved to connection {Connection}; closing {Old}", identity, connection.Id, replaced.Id);
            replaced.CloseSoon("taken over by a new connection");
        }
        RoomOf(identity)?.Post(r => r.Reconnected(identity));
        OfferOf(identity)?.Post(r => r.Reconnected(identity));
        // A watch belongs to the connection that asked for it.
        if (watching.TryGetValue(identity, out var watch) && !ReferenceEquals(watch.Connection, connection)) StopWatching(identity);
    }

    /// <summary>True while some connection speaks for the identity.</summary>
    public bool IsConnected(string identity) => connections.ContainsKey(identity);

    public bool Speaks(string identity, ClientConnection connection) =>
        connections.TryGetValue(identity, out var current) && ReferenceEquals(current, connection);

    /// <summary>The connection no longer speaks for the identity; its room learns the seat has no connection.</summary>
    public void UnbindConnection(string identity, ClientConnection connection)
    {
        if (connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, connection)))
        {
            RoomOf(identity)?.Post(r => r.Disconnected(identity));
            OfferOf(identity)?.Post(r => r.Disconnected(identity));
        }
        if (watching.TryGetValue(identity, out var watch) && ReferenceEquals(watch.Connection, connection)) StopWatching(identity);
    }

    /// <summary>Tells the identity's room that its seat has no connection (a socket that closed mid-join).</summary>
    public void MarkDisconnected(string identity) => RoomOf(identity)?.Post(r => r.Disconnected(identity));

    /// <summary>The kept final state of the identity's last game, while it is kept.</summary>
    public byte[]? KeptGameover(string identity)
    {
        if (!kept.TryGetValue(identity, out var game)) return null;
        if (game.Until > clock.GetUtcNow()) return game.Utf8;
        kept.TryRemove(new KeyValuePair<string, KeptGame>(identity, game));
        return null;
    }

    internal void KeepGameover(IReadOnlyList<string> identities, byte[] frame)
    {
        var now = clock.GetUtcNow();
        var entry = new KeptGame(frame, now + settings.KeptGameover);
        foreach (var identity in identities) kept[identity] = entry;
        // Expired entries go now and then, so the table holds about one kept-time's worth of finished games.
        long sweepAt = Interlocked.Read(ref nextKeptSweep);
        if (now.UtcTicks < sweepAt || Interlocked.CompareExchange(ref nextKeptSweep, now.UtcTicks + TimeSpan.TicksPerMinute, sweepAt) != sweepAt) return;
        foreach (var (identity, game) in kept)
        {
            if (game.Until <= now) kept.TryRemove(new KeyValuePair<string, KeptGame>(identity, game));
        }
    }

    public int KeptCount => kept.Count;

    private sealed record KeptGame(byte[] Utf8, DateTimeOffset Until);

    /// <summary>Hands a room's frame to the identity's connection, unless the player has moved on to another room.</summary>
    public void Deliver(string identity, byte[] frame, RoomHost from) => Deliver(identity, new OutgoingFrames(frame), from);

    /// <summary>Frames that leave together, for a seat of <paramref name="from"/>.</summary>
    public void Deliver(string identity, OutgoingFrames frames, RoomHost from)
    {
        if (seats.TryGetValue(identity, out var seatedIn) && !ReferenceEquals(seatedIn, from)) return;
        if (connections.TryGetValue(identity, out var connection)) connection.Enqueue(frames);
    }

    /// <summary>Updates what the node knows of a room (when given) and ends a join reservation, in one step.</summary>
    internal void UpdateRoom(RoomHost host, bool endsReservation, RoomPhase? phase = null, bool full = false, int seatsTaken = 0)
    {
        lock (gate)
        {
            if (endsReservation) host.PendingJoins--;
            if (phase is { } p)
            {
                host.Phase = p;
                host.IsFull = full;
                host.SeatsTaken = seatsTaken;
            }
        }
    }

    internal void IndexSeat(string identity, RoomHost host)
    {
        lock (gate) seats[identity] = host;
        offers.TryRemove(identity, out _);
        // A new seat makes the old game's end history; a rejoin from that seat's game screen now finds the new room.
        kept.TryRemove(identity, out _);
    }

    internal void UnindexSeat(string identity, RoomHost host)
    {
        lock (gate)
        {
            seats.TryRemove(new KeyValuePair<string, RoomHost>(identity, host));
        }
    }

    internal void EndGathering(RoomHost host)
    {
        lock (gate)
        {
            if (gathering.TryGetValue((host.Rows, host.Columns, host.SeatsWanted), out var list)) list.Remove(host);
            ReleaseQuota(host);
        }
    }

    internal void Forget(RoomHost host)
    {
        lock (gate)
        {
            if (rooms.TryGetValue(host.Key, out var filed) && ReferenceEquals(filed, host)) rooms.Remove(host.Key);
            ForgetOffers(host);
            if (gathering.TryGetValue((host.Rows, host.Columns, host.SeatsWanted), out var list)) list.Remove(host);
            ReleaseQuota(host);
        }
    }

    private void ReleaseQuota(RoomHost host)
    {
        // Called under the gate; a room counts against its opener's address once, while it gathers.
        if (host.HoldsQuota)
        {
            host.HoldsQuota = false;
            roomQuota.Release(host.OpenedFrom);
        }
    }

    /// <summary>Opens a room for the request, unless its address already holds its share of gathering rooms.</summary>
    private RoomHost? TryOpenRoom(bool isPrivate, EntryRequest request)
    {
        // Called under the gate.
        if (!roomQuota.TryTake(request.Address)) return null;
        var host = OpenRoom(isPrivate, request.Rows, request.Columns, request.SeatsWanted, isPrivate && request.AllowPreview);
        host.OpenedFrom = request.Address;
        host.HoldsQuota = true;
        return host;
    }

    private RoomHost OpenRoom(bool isPrivate, int rows, int columns, int seatsWanted, bool allowPreview = false)
    {
        // Called under the gate.
        string key;
        do key = RoomKeys.Next(random); while (rooms.ContainsKey(key));
        var room = new Room(key, isPrivate, rows, columns, seatsWanted, settings, clock, new Random(random.Next()), relayFrames, allowPreview);
        var host = new RoomHost(room, this, clock, wakes, loggers.CreateLogger<RoomHost>());
        rooms[key] = host;
        if (!isPrivate)
        {
            var shape = (room.Rows, room.Columns, seatsWanted);
            if (!gathering.TryGetValue(shape, out var list)) gathering[shape] = list = new List<RoomHost>();
            list.Add(host);
        }
        logger.LogInformation("Room {Room} opened: private {Private}, {Rows}x{Columns}, {Seats} seats", key, isPrivate, room.Rows, room.Columns, seatsWanted);
        return host;
    }
}
