using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Connections;

namespace Zelquist.Server.Cluster;

/// <summary>
/// The sockets of this process by identity, reached by the rooms of the whole cluster through one observer:
/// a frame for an identity goes to the connection that speaks for it here, if any, in the order its room made it.
/// </summary>
public sealed class FrontEnd : IFrontEnd, IDisposable
{
    /// <summary>How long a missing frame of a room holds back the later ones.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    // A room silent this long is forgotten here; a frame of it after that waits out the patience once.
    private static readonly TimeSpan Idle = TimeSpan.FromMinutes(30);

    private readonly ConcurrentDictionary<string, ClientConnection> connections = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, RoomFrames> rooms = new(StringComparer.Ordinal);
    private readonly ILogger<FrontEnd> logger;
    private readonly TimeProvider clock;
    private readonly ITimer sweep;

    public FrontEnd(ILogger<FrontEnd> logger, TimeProvider? clock = null)
    {
        this.logger = logger;
        this.clock = clock ?? TimeProvider.System;
        sweep = this.clock.CreateTimer(_ => Sweep(), null, Patience / 2, Patience / 2);
    }

    public int Count => connections.Count;

    public bool Speaks(string identity, ClientConnection connection) =>
        connections.TryGetValue(identity, out var current) && ReferenceEquals(current, connection);

    public bool IsConnected(string identity) => connections.ContainsKey(identity);

    /// <summary>True while this process is cut off from its cluster: it binds no connection.</summary>
    public bool CutOff { get; set; }

    /// <summary>Binds the identity to the connection here; an older connection here is closed. False while cut off.</summary>
    public bool Bind(string identity, ClientConnection connection)
    {
        if (CutOff) return false;
        ClientConnection? replaced = null;
        connections.AddOrUpdate(identity, connection, (_, old) =>
        {
            if (!ReferenceEquals(old, connection)) replaced = old;
            return connection;
        });
        if (replaced is null) return true;
        logger.LogInformation("Identity {Identity} moved to connection {Connection}; closing {Old}", identity, connection.Id, replaced.Id);
        replaced.CloseSoon("taken over by a new connection");
        return true;
    }

    public bool Unbind(string identity, ClientConnection connection) =>
        connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, connection));

    public Task Deliver(string room, long sequence, string[] identities, byte[] frame)
    {
        var frames = rooms.GetOrAdd(room, _ => new RoomFrames());
        // Handed to the sockets under the room's lock, so two calls of one room cannot overtake each other there.
        lock (frames)
        {
            var now = clock.GetUtcNow();
            frames.LastUsed = now;
            foreach (var (to, utf8) in frames.Order.Accept(sequence, (identities, frame), now)) Hand(to, utf8);
        }
        return Task.CompletedTask;
    }

    public Task Close(string identity, long connection, string reason)
    {
        if (connections.TryGetValue(identity, out var current) && (connection == 0 || current.Id == connection)
            && connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, current)))
        {
            logger.LogInformation("Closing connection {Connection} of {Identity}: {Reason}", current.Id, identity, reason);
            current.CloseSoon(reason);
        }
        return Task.CompletedTask;
    }

    /// <summary>Closes every socket here (this process is cut off from its cluster); the apps reconnect elsewhere.</summary>
    public int CloseAll(string reason)
    {
        int closed = 0;
        foreach (var (identity, connection) in connections)
        {
            if (connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, connection)))
            {
                connection.CloseSoon(reason);
                closed++;
            }
        }
        return closed;
    }

    private void Hand(string[] identities, byte[] frame)
    {
        foreach (var identity in identities)
        {
            if (connections.TryGetValue(identity, out var connection)) connection.Enqueue(frame);
        }
    }

    /// <summary>Skips frames missing for longer than the patience, and forgets rooms long silent.</summary>
    private void Sweep()
    {
        var now = clock.GetUtcNow();
        foreach (var (room, frames) in rooms)
        {
            lock (frames)
            {
                if (frames.Order.Held == 0)
                {
                    if (now - frames.LastUsed > Idle) rooms.TryRemove(new KeyValuePair<string, RoomFrames>(room, frames));
                    continue;
                }
                long missing = frames.Order.Next;
                var late = frames.Order.GiveUpWaiting(now, Patience);
                if (late.Count == 0) continue;
                logger.LogWarning("Room {Room}: frame {Sequence} never came here; sending the {Count} after it", room, missing, late.Count);
                foreach (var (to, utf8) in late) Hand(to, utf8);
            }
        }
    }

    public void Dispose() => sweep.Dispose();

    private sealed class RoomFrames
    {
        public readonly FrameOrder<(string[] To, byte[] Frame)> Order = new();
        public DateTimeOffset LastUsed;
    }
}
