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
    private readonly RoomSettings settings;
    private readonly IGameStore store;
    private readonly TimeProvider clock;
    private readonly Random random;
    private readonly ILoggerFactory loggers;
    private readonly ILogger logger;

    public GameNode(RoomSettings settings, IGameStore store, TimeProvider clock, Random random, ILoggerFactory loggers)
    {
        this.settings = settings;
        this.store = store;
        this.clock = clock;
        this.random = random;
        this.loggers = loggers;
        logger = loggers.CreateLogger<GameNode>();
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
    }

    /// <summary>True while some connection speaks for the identity.</summary>
    public bool IsConnected(string identity) => connections.ContainsKey(identity);

    public bool Speaks(string identity, ClientConnection connection) =>
        connections.TryGetValue(identity, out var current) && ReferenceEquals(current, connection);

    public void UnbindConnection(string identity, ClientConnection connection) =>
        connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, connection));

    /// <summary>Hands a room's frame to the identity's connection, unless the player has moved on to another room.</summary>
    public void Deliver(string identity, byte[] frame, RoomHost from)
    {
        if (seats.TryGetValue(identity, out var seatedIn) && !ReferenceEquals(seatedIn, from)) return;
        if (connections.TryGetValue(identity, out var connection)) connection.Enqueue(frame);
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
        }
    }

    internal void Forget(RoomHost host)
    {
        lock (gate)
        {
            if (rooms.TryGetValue(host.Key, out var filed) && ReferenceEquals(filed, host)) rooms.Remove(host.Key);
            if (gathering.TryGetValue((host.Rows, host.Columns, host.SeatsWanted), out var list)) list.Remove(host);
        }
    }

    private RoomHost OpenRoom(bool isPrivate, int rows, int columns, int seatsWanted)
    {
        // Called under the gate.
        string key;
        do key = RoomKeys.Next(random); while (rooms.ContainsKey(key));
        var room = new Room(key, isPrivate, rows, columns, seatsWanted, settings, clock, random);
        var host = new RoomHost(room, this, store, clock, loggers.CreateLogger<RoomHost>());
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
