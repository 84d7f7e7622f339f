using Orleans;
using Zelquist.Server.Connections;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

/// <summary>
/// Where rooms live, as the connections see it: entering and leaving rooms, commands to a seat's room, which
/// connection speaks for an identity, and a glance at a room by key. One process hosts every room itself
/// (<see cref="GameNode"/>); a cluster spreads them over its processes.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Identities bound to a connection of this process.</summary>
    int ConnectionCount { get; }

    /// <summary>Rooms running in this process.</summary>
    int RoomCount { get; }

    /// <summary>"did": resume, a kept end of the last game, or a room matched, created or joined.</summary>
    Task<EntryAnswer> EnterAsync(SeatProfile profile, string release, string serverRelease, EntryRequest request);

    /// <summary>"start": continue where the player sits, or give the seat up and search anew.</summary>
    Task<EntryAnswer> StartAsync(SeatProfile profile, bool resumeSeat, EntryRequest request);

    /// <summary>A command for the room the identity sits in; false when it sits in no room of that key.</summary>
    ValueTask<bool> SendAsync(string identity, string key, SeatCommand command);

    /// <summary>"leave" for the room with this key.</summary>
    ValueTask LeaveAsync(string identity, string key);

    /// <summary>
    /// "watch": the identity follows the running room with this key, without a seat, through this connection.
    /// Null when it watches now, else the refusal's reason (<see cref="Zelquist.Core.online.protocol.WatchRefusals"/>).
    /// </summary>
    ValueTask<string?> WatchAsync(string identity, string key, ClientConnection connection);

    /// <summary>The identity stops watching whatever room it watches from this process.</summary>
    ValueTask StopWatchingAsync(string identity);

    /// <summary>"rematch" for the ended game of the room with this key; false when no such room is open.</summary>
    ValueTask<bool> RematchAsync(string identity, string key, bool accept);

    /// <summary>Wipe-out: the identity's seat departs and its game records nothing for it.</summary>
    Task WipeAsync(string identity);

    /// <summary>Makes this connection the one that speaks for the identity; an older one, anywhere, is closed.</summary>
    Task BindConnectionAsync(string identity, ClientConnection connection);

    /// <summary>The connection no longer speaks for the identity; its room learns the seat has no connection.</summary>
    void UnbindConnection(string identity, ClientConnection connection);

    /// <summary>Tells the identity's room that its seat has no connection (a socket that closed mid-join).</summary>
    void MarkDisconnected(string identity);

    /// <summary>True while this connection speaks for the identity.</summary>
    bool Speaks(string identity, ClientConnection connection);

    /// <summary>True while a connection of this process speaks for the identity.</summary>
    bool IsConnected(string identity);

    /// <summary>The room with this key, for links and invitations; null when none is open.</summary>
    ValueTask<RoomGlance?> FindRoomAsync(string key);

    /// <summary>The room where this identity holds a seat it can resume.</summary>
    ValueTask<RoomGlance?> RoomOfAsync(string identity);
}

/// <summary>What is known of a room without entering it.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomGlance(
    [property: Id(0)] string Key,
    [property: Id(1)] bool IsPrivate,
    [property: Id(2)] RoomPhase Phase,
    [property: Id(3)] DateTimeOffset OpenedAt,
    [property: Id(4)] int SeatsTaken,
    [property: Id(5)] bool IsFull);
