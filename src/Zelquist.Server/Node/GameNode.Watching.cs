using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Connections;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

public sealed partial class GameNode
{
    // Who watches which room, through which connection: a watch ends with that connection.
    private readonly ConcurrentDictionary<string, Watch> watching = new(StringComparer.Ordinal);

    private sealed record Watch(RoomHost Host, ClientConnection Connection);

    /// <summary>
    /// "watch": the identity follows the running room with this key without a seat. Null when it watches now (the
    /// room sent what it says of itself, its state and timer), else why not (<see cref="WatchRefusals"/>).
    /// </summary>
    public async Task<string?> WatchAsync(string identity, string key, ClientConnection connection)
    {
        var host = FindRoom(RoomKeys.Normalize(key));
        if (host is null) return WatchRefusals.notFound;
        if (host.Phase != RoomPhase.Playing) return WatchRefusals.notRunning;
        if (RoomOf(identity) is { Phase: RoomPhase.Playing }) return WatchRefusals.seated;
        // A new watch ends the last one; the room's own frames to the watcher need the entry in place first.
        var entry = new Watch(host, connection);
        var before = watching.GetValueOrDefault(identity);
        watching[identity] = entry;
        if (before is not null && !ReferenceEquals(before.Host, host)) before.Host.Post(r => r.Unwatch(identity));
        var reason = await host.Ask(r => r.Watch(identity), WatchRefusals.notFound);
        if (reason is not null) watching.TryRemove(new KeyValuePair<string, Watch>(identity, entry));
        return reason;
    }

    /// <summary>The identity stops watching whatever it watches (a new "did", a closed connection).</summary>
    public void StopWatching(string identity)
    {
        if (watching.TryRemove(identity, out var watch)) watch.Host.Post(r => r.Unwatch(identity));
    }

    /// <summary>Hands a room's frame to a watcher, while it still watches that room on the connection it watched from.</summary>
    internal void DeliverWatching(string identity, OutgoingFrames frames, RoomHost from)
    {
        if (watching.TryGetValue(identity, out var watch) && ReferenceEquals(watch.Host, from)) watch.Connection.Enqueue(frames);
    }

    internal void Unwatched(string identity, RoomHost host)
    {
        if (watching.TryGetValue(identity, out var watch) && ReferenceEquals(watch.Host, host))
            watching.TryRemove(new KeyValuePair<string, Watch>(identity, watch));
    }

    public int WatchingCount => watching.Count;
}
