using Orleans;
using Orleans.Concurrency;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

/// <summary>
/// One server process as the cluster reaches it: frames for the identities whose sockets it holds, and the
/// closing of a socket whose identity moved elsewhere or whose room moved away.
/// </summary>
public interface IFrontEnd : IGrainObserver
{
    /// <summary>
    /// A frame of one room for the identities here. <paramref name="room"/> names the room as opened (its key and
    /// opening time); <paramref name="sequence"/> counts that room's frames to this front end from 1, so frames the
    /// transport reordered go to the sockets in the room's order.
    /// </summary>
    [OneWay]
    Task Deliver(string room, long sequence, string[] identities, byte[] frame);

    /// <summary>Closes the identity's socket here; a connection id of 0 closes whichever one it has.</summary>
    [OneWay]
    Task Close(string identity, long connection, string reason);
}

/// <summary>One room, by its key: the pure room inside, run one call at a time, its state written after each change.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Opens the room; false when a room with this key is already open.</summary>
    Task<bool> Open(RoomOpening opening);

    /// <summary>
    /// Seats the player; a public room not open yet opens first, as <paramref name="openAs"/> says. A seat held by
    /// matchmaking names its <paramref name="ticket"/>, which the room's notice of its seats passes on.
    /// </summary>
    Task<JoinAnswer> Join(SeatProfile profile, string frontEnd, RoomOpening? openAs = null, long ticket = 0);

    /// <summary>A seat's command; false when the identity holds no seat here.</summary>
    Task<bool> Command(string identity, SeatCommand command);

    Task<bool> Leave(string identity);

    Task Wipe(string identity);

    Task ResumeSeat(string identity);

    /// <summary>The identity's socket is now on this front end.</summary>
    Task Connected(string identity, string frontEnd);

    /// <summary>The identity's socket on this front end is gone (an empty front end: wherever it was).</summary>
    Task Disconnected(string identity, string frontEnd);

    Task<RoomGlance?> Glance();

    /// <summary>"watch" from the identity whose socket is on this front end: null when it watches now, else why not.</summary>
    Task<string?> Watch(string identity, string frontEnd);

    /// <summary>The identity stops watching; nothing when it did not watch.</summary>
    Task Unwatch(string identity);

    /// <summary>"rematch" from a player of the room's ended game.</summary>
    Task Rematch(string identity, bool accept);

    /// <summary>
    /// Opens the room as a rematch of another: these players in this order (each with the front end its socket
    /// was last on) and the game started at once; false when the room with this key is already open.
    /// </summary>
    Task<bool> StartRematch(RoomOpening opening, IReadOnlyList<SeatProfile> players, IReadOnlyList<string> frontEnds);
}

/// <summary>What a new room is, and the address whose quota it counts against while it gathers ("" for none).</summary>
[GenerateSerializer, Immutable]
public sealed record RoomOpening(
    [property: Id(0)] bool IsPrivate,
    [property: Id(1)] int Rows,
    [property: Id(2)] int Columns,
    [property: Id(3)] int SeatsWanted,
    [property: Id(4)] string OpenedFrom = "",
    [property: Id(5)] bool AllowPreview = false);

/// <summary>
/// The public rooms gathering for one board and seat count, oldest first, with the seats taken and the joins
/// in flight. It never calls out: the rooms report to it and the connections ask it.
/// </summary>
public interface IMatchGrain : IGrainWithStringKey
{
    /// <summary>
    /// The oldest gathering room with a seat free, that seat held for the caller; when none has one, a new key
    /// for the caller to open, already listed, so a crowd asking at once fills it instead of opening more. A new
    /// room counts against the quota of the address that asked for it (<paramref name="openedFrom"/>), whoever opens it.
    /// </summary>
    Task<MatchSeat> Reserve(int seatsWanted, string openedFrom);

    /// <summary>The held seat's join ended; a join that took the seat brings the room's count as it left it.</summary>
    Task Settle(string key, long ticket, bool joined, SeatCount? count);

    /// <summary>The room's seats taken, as the room counts them, after seating the join of <paramref name="ticket"/> (0: none).</summary>
    Task Seats(string key, SeatCount count, long ticket);

    /// <summary>The room stopped gathering.</summary>
    Task Ended(string key);
}

/// <summary>
/// One identity: the room it sits in, the front end and connection that speak for it, and its last finished
/// game's end. It never calls other grains, so rooms may call it while they work.
/// </summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>This connection speaks for the identity now; the answer names the one it replaced.</summary>
    Task<PlayerBinding> Bind(string frontEnd, long connection);

    /// <summary>The connection no longer speaks for it; the answer is the room it sits in, when the binding was this one.</summary>
    Task<string?> Unbind(string frontEnd, long connection);

    Task<PlayerPlace> Place();

    Task Seated(string key);

    Task Unseated(string key);

    Task Keep(byte[] gameover, DateTimeOffset until);

    Task Forget();
}

/// <summary>A room's seats taken as of its change number <paramref name="Change"/>, which only grows, wherever the room runs.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatCount([property: Id(0)] int Taken, [property: Id(1)] long Change);

/// <summary>How a join ended, and the room's seats taken right after it.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinAnswer([property: Id(0)] JoinResult Result, [property: Id(1)] SeatCount Seats);

[GenerateSerializer, Immutable]
public sealed record MatchSeat(
    [property: Id(0)] string Key,
    [property: Id(1)] bool IsNew,
    [property: Id(2)] string OpenedFrom,
    [property: Id(3)] long Ticket);

/// <summary>The gathering rooms opened from one client address, by room key, across the cluster.</summary>
public interface IAddressQuotaGrain : IGrainWithStringKey
{
    /// <summary>Counts the room against the address; false when the address already holds <paramref name="max"/> others.</summary>
    Task<bool> TryTake(string room, int max);

    /// <summary>The room stopped gathering; releasing one not counted changes nothing.</summary>
    Task Release(string room);
}

[GenerateSerializer, Immutable]
public sealed record PlayerBinding(
    [property: Id(0)] string? ReplacedFrontEnd,
    [property: Id(1)] long ReplacedConnection,
    [property: Id(2)] string? Room);

[GenerateSerializer, Immutable]
public sealed record PlayerPlace(
    [property: Id(0)] string? Room,
    [property: Id(1)] byte[]? KeptGameover);
