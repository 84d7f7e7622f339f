/*
 * Serves the directory interface from the node's own in-memory tables and wraps the results in
 * finished tasks. Commands go to a room's mailbox, so a completed call does not mean the room has
 * acted. Only WatchAsync can wait for a room's reply.
 */
using Zelquist.Server.Connections;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

/// <summary>The node as the room directory of a single process: every room runs here.</summary>
public sealed partial class GameNode : IRoomDirectory
{
    ValueTask<bool> IRoomDirectory.SendAsync(string identity, string key, SeatCommand command)
    {
        // True says only that the identity sits in the room of that key and the command was
        // posted, not that the room accepted it.
        var host = SeatedRoom(identity, key);
        host?.Post(r => command.ApplyTo(r, identity));
        return ValueTask.FromResult(host is not null);
    }

    ValueTask IRoomDirectory.LeaveAsync(string identity, string key)
    {
        Leave(identity, key);
        return ValueTask.CompletedTask;
    }

    async ValueTask<string?> IRoomDirectory.WatchAsync(string identity, string key, ClientConnection connection) =>
        await WatchAsync(identity, key, connection);

    ValueTask IRoomDirectory.StopWatchingAsync(string identity)
    {
        StopWatching(identity);
        return ValueTask.CompletedTask;
    }

    ValueTask<bool> IRoomDirectory.RematchAsync(string identity, string key, bool accept) =>
        ValueTask.FromResult(Rematch(identity, key, accept));

    Task IRoomDirectory.BindConnectionAsync(string identity, ClientConnection connection)
    {
        BindConnection(identity, connection);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The key is looked up exactly as given; unlike leaving or watching, nothing normalizes it on
    /// this path.
    /// </summary>
    ValueTask<RoomGlance?> IRoomDirectory.FindRoomAsync(string key) => ValueTask.FromResult(Glance(FindRoom(key)));

    ValueTask<RoomGlance?> IRoomDirectory.RoomOfAsync(string identity) => ValueTask.FromResult(Glance(RoomOf(identity)));

    /// <summary>
    /// Copies the host's values, so a glance does not follow later changes.
    /// </summary>
    private static RoomGlance? Glance(RoomHost? host) =>
        host is null ? null : new RoomGlance(host.Key, host.IsPrivate, host.Phase, host.OpenedAt, host.SeatsTaken, host.IsFull);
}
