using Microsoft.Extensions.Logging;
using Orleans;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Connections;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

/// <summary>
/// The room directory of a cluster: rooms, matchmaking and players are grains anywhere in the cluster; this
/// process keeps its own sockets (<see cref="FrontEnd"/>) and is reached through one observer.
/// </summary>
public sealed class ClusterRoomDirectory : IRoomDirectory
{
    // As in one process: after this many lost races for a seat the player is told no room was found.
    private const int MatchAttempts = 8;

    private readonly IGrainFactory grains;
    private readonly FrontEnd frontEnd;
    private readonly ClusterServices services;
    private readonly ILogger logger;
    private readonly IFrontEnd reference;
    private readonly string where;
    private long lastQuotaLog;
    // Who watches which room from this process, through which connection: a watch ends with that connection.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Watching> watching = new(StringComparer.Ordinal);

    private sealed record Watching(string Key, ClientConnection Connection);

    public ClusterRoomDirectory(IGrainFactory grains, FrontEnd frontEnd, ClusterServices services, ILogger<ClusterRoomDirectory> logger)
    {
        this.grains = grains;
        this.frontEnd = frontEnd;
        this.services = services;
        this.logger = logger;
        // The front end is held here for the life of the process; the reference alone would not keep it alive.
        reference = grains.CreateObjectReference<IFrontEnd>(frontEnd);
        where = reference.GetGrainId().ToString();
    }

    /// <summary>This process as the rooms name it.</summary>
    public string Where => where;

    public int ConnectionCount => frontEnd.Count;

    public int RoomCount => services.RoomCount;

    public async Task<EntryAnswer> EnterAsync(SeatProfile profile, string release, string serverRelease, EntryRequest request)
    {
        var (current, kept) = await PlaceAsync(profile.Identity);
        if (current?.Phase == RoomPhase.Playing) return new ToClient.Resume();
        if (release != serverRelease) return new ToClient.ServerMismatch();
        if (!request.ReadyToStartNew) return KeptOrNothing(kept);
        if (current?.Phase == RoomPhase.Gathering) return new ToClient.SendCantStartNewGameToSocket();
        return await JoinAsync(profile, request);
    }

    public async Task<EntryAnswer> StartAsync(SeatProfile profile, bool resumeSeat, EntryRequest request)
    {
        var (current, kept) = await PlaceAsync(profile.Identity);
        if (resumeSeat)
        {
            if (current is null) return KeptOrNothing(kept);
            await Room(current.Key).ResumeSeat(profile.Identity);
            return EntryAnswer.None;
        }
        if (current is not null) await Room(current.Key).Leave(profile.Identity);
        return await JoinAsync(profile, request);
    }

    public async ValueTask<bool> SendAsync(string identity, string key, SeatCommand command)
    {
        try
        {
            return await Room(RoomKeys.Normalize(key)).Command(identity, command);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The room's process just died: the command is lost like one sent into a dropped socket, and the
            // socket stays up to hear the room once it runs elsewhere.
            logger.LogWarning("{Procedure} from {Identity} for room {Room} lost: {Reason}", command.Procedure, identity, Clip(key), e.Message);
            return true;
        }
    }

    public async ValueTask<string?> WatchAsync(string identity, string key, ClientConnection connection)
    {
        var normalized = RoomKeys.Normalize(key);
        if (normalized.Length == 0 || await Room(normalized).Glance() is not { } glance) return WatchRefusals.notFound;
        if (glance.Phase != RoomPhase.Playing) return WatchRefusals.notRunning;
        if ((await PlaceAsync(identity)).Current is { Phase: RoomPhase.Playing }) return WatchRefusals.seated;
        var entry = new Watching(normalized, connection);
        if (watching.TryGetValue(identity, out var before) && before.Key != normalized) await UnwatchAsync(identity, before.Key);
        watching[identity] = entry;
        var reason = await Room(normalized).Watch(identity, where);
        if (reason is not null) watching.TryRemove(new KeyValuePair<string, Watching>(identity, entry));
        return reason;
    }

    public async ValueTask StopWatchingAsync(string identity)
    {
        if (watching.TryRemove(identity, out var watch)) await UnwatchAsync(identity, watch.Key);
    }

    public async ValueTask<bool> RematchAsync(string identity, string key, bool accept)
    {
        var normalized = RoomKeys.Normalize(key);
        if (normalized.Length == 0) return false;
        try
        {
            await Room(normalized).Rematch(identity, accept);
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning("rematch from {Identity} for room {Room} lost: {Reason}", identity, Clip(key), e.Message);
            return true;
        }
    }

    private async Task UnwatchAsync(string identity, string key)
    {
        try
        {
            await Room(key).Unwatch(identity);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning("Room {Room} could not be told {Identity} stopped watching: {Reason}", Clip(key), identity, e.Message);
        }
    }

    public async ValueTask LeaveAsync(string identity, string key)
    {
        if (watching.TryGetValue(identity, out var watch) && watch.Key == RoomKeys.Normalize(key))
        {
            await StopWatchingAsync(identity);
            return;
        }
        try
        {
            await Room(RoomKeys.Normalize(key)).Leave(identity);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning("Leaving room {Room} for {Identity} failed: {Reason}", Clip(key), identity, e.Message);
        }
    }

    public async Task WipeAsync(string identity)
    {
        var player = Player(identity);
        var place = await player.Place();
        if (place.Room is { } key) await Room(key).Wipe(identity);
        await player.Forget();
    }

    public async Task BindConnectionAsync(string identity, ClientConnection connection)
    {
        if (!frontEnd.Bind(identity, connection))
        {
            // Cut off from the cluster: its rooms are out of reach from here, and may run elsewhere already.
            connection.CloseSoon("server cut off from its cluster");
            return;
        }
        var binding = await Player(identity).Bind(where, connection.Id);
        // The connection it replaced may be on another process; this one's own older socket is closed already.
        if (binding.ReplacedFrontEnd is { } old && old != where)
        {
            logger.LogInformation("Identity {Identity} moved here from another server; closing its socket there", identity);
            FrontEndOf(old)?.Close(identity, binding.ReplacedConnection, "taken over by a new connection");
        }
        if (binding.Room is { } key) await Room(key).Connected(identity, where);
        // A watch belongs to the connection that asked for it.
        if (watching.TryGetValue(identity, out var watch) && !ReferenceEquals(watch.Connection, connection)) await StopWatchingAsync(identity);
    }

    public void UnbindConnection(string identity, ClientConnection connection)
    {
        if (frontEnd.Unbind(identity, connection)) _ = AwayAsync(identity, connection.Id);
        if (watching.TryGetValue(identity, out var watch) && ReferenceEquals(watch.Connection, connection)
            && watching.TryRemove(new KeyValuePair<string, Watching>(identity, watch)))
            _ = UnwatchAsync(identity, watch.Key);
    }

    public void MarkDisconnected(string identity) => _ = AwayAsync(identity, 0);

    private async Task AwayAsync(string identity, long connection)
    {
        try
        {
            var player = Player(identity);
            var key = connection != 0 ? await player.Unbind(where, connection) : (await player.Place()).Room;
            if (key is not null) await Room(key).Disconnected(identity, where);
        }
        catch (Exception e)
        {
            logger.LogWarning("The room of {Identity} could not be told its socket closed: {Reason}", identity, e.Message);
        }
    }

    public bool Speaks(string identity, ClientConnection connection) => frontEnd.Speaks(identity, connection);

    public bool IsConnected(string identity) => frontEnd.IsConnected(identity);

    public async ValueTask<RoomGlance?> FindRoomAsync(string key)
    {
        var normalized = RoomKeys.Normalize(key);
        return normalized.Length == 0 ? null : await Room(normalized).Glance();
    }

    public async ValueTask<RoomGlance?> RoomOfAsync(string identity) => (await PlaceAsync(identity)).Current;

    private async Task<(RoomGlance? Current, byte[]? Kept)> PlaceAsync(string identity)
    {
        var place = await Player(identity).Place();
        var current = place.Room is { } key ? await Room(key).Glance() : null;
        return (current, place.KeptGameover);
    }

    private static EntryAnswer KeptOrNothing(byte[]? kept) => kept is not null ? new EntryAnswer(null, kept) : new ToClient.NoPrevGameActive();

    private async Task<EntryAnswer> JoinAsync(SeatProfile profile, EntryRequest request)
    {
        if (!request.IsPrivate) return await MatchAsync(profile, request);
        if (request.IsCreator)
        {
            var created = await OpenRoomAsync(true, request);
            if (created is null) return QuotaReached(request);
            await Room(created).Join(profile, where);
            return EntryAnswer.None;
        }
        var named = RoomKeys.Normalize(request.RoomName);
        if (named.Length == 0 || await Room(named).Glance() is null) return new ToClient.NoPrevGameActive();
        var joined = await Room(named).Join(profile, where);
        return joined.Result == JoinResult.Joined ? EntryAnswer.None : new ToClient.LateToJoin();
    }

    /// <summary>The oldest gathering public room of the same board and seat count with a seat free, or a new one.</summary>
    private async Task<EntryAnswer> MatchAsync(SeatProfile profile, EntryRequest request)
    {
        var (rows, columns) = Shape(request);
        var match = grains.GetGrain<IMatchGrain>(MatchGrain.KeyOf(rows, columns, request.SeatsWanted));
        var from = services.QuotaKeyOf(request.Address);
        for (int attempt = 0; attempt < MatchAttempts; attempt++)
        {
            // Whoever reaches a new room first opens it; a key that names another room refuses, and the next is tried.
            var seat = await match.Reserve(request.SeatsWanted, from);
            if (seat.IsNew && !await TakeQuotaAsync(from, seat.Key))
            {
                await match.Settle(seat.Key, seat.Ticket, false, null);
                return QuotaReached(request);
            }
            var answer = await Room(seat.Key).Join(profile, where, Opening(false, request, seat.OpenedFrom), seat.Ticket);
            bool joined = answer.Result == JoinResult.Joined;
            // The room's own notice, with the ticket, may reach matchmaking before this or after: either lets go of the hold.
            await match.Settle(seat.Key, seat.Ticket, joined, joined ? answer.Seats : null);
            if (joined) return EntryAnswer.None;
            // The key named another room: this address opened nothing.
            if (seat.IsNew) await ReleaseQuotaAsync(from, seat.Key);
        }
        logger.LogWarning("No public room took {Identity} after {Attempts} tries", profile.Identity, MatchAttempts);
        return new ToClient.Timeout();
    }

    /// <summary>A new room's key; null when the player's address already holds its share of gathering rooms.</summary>
    private async Task<string?> OpenRoomAsync(bool isPrivate, EntryRequest request)
    {
        var from = services.QuotaKeyOf(request.Address);
        var opening = Opening(isPrivate, request, from);
        while (true)
        {
            var key = RoomKeys.Next(Random.Shared);
            if (!await TakeQuotaAsync(from, key)) return null;
            if (await Room(key).Open(opening)) return key;
            await ReleaseQuotaAsync(from, key);
        }
    }

    private async Task<bool> TakeQuotaAsync(string from, string key) =>
        from.Length == 0 || await grains.GetGrain<IAddressQuotaGrain>(from).TryTake(key, services.Settings.MaxGatheringRoomsPerAddress);

    private async Task ReleaseQuotaAsync(string from, string key)
    {
        if (from.Length > 0) await grains.GetGrain<IAddressQuotaGrain>(from).Release(key);
    }

    private EntryAnswer QuotaReached(EntryRequest request)
    {
        // One line a minute at most, so a flood cannot flood the log.
        long now = services.Clock.GetUtcNow().UtcTicks, last = Interlocked.Read(ref lastQuotaLog);
        if (now - last >= TimeSpan.TicksPerMinute && Interlocked.CompareExchange(ref lastQuotaLog, now, last) == last)
        {
            logger.LogWarning("Address {Address} is at its cap of {Max} gathering rooms; a new room was refused", request.Address, services.Settings.MaxGatheringRoomsPerAddress);
        }
        return new ToClient.SendCantStartNewGameToSocket();
    }

    private static RoomOpening Opening(bool isPrivate, EntryRequest request, string from)
    {
        var (rows, columns) = Shape(request);
        return new RoomOpening(isPrivate, rows, columns, request.SeatsWanted, from, isPrivate && request.AllowPreview);
    }

    private static (int Rows, int Columns) Shape(EntryRequest request) =>
        Zelquist.Core.engine.game.Board.Dimensions(Zelquist.Core.engine.game.Board.SizeOf(request.Rows, request.Columns));

    private static string Clip(string key) => key.Length <= 16 ? key : key[..16];

    private IRoomGrain Room(string key) => grains.GetGrain<IRoomGrain>(key);

    private IPlayerGrain Player(string identity) => grains.GetGrain<IPlayerGrain>(identity);

    private IFrontEnd? FrontEndOf(string frontEnd)
    {
        try
        {
            return grains.GetGrain<IFrontEnd>(Orleans.Runtime.GrainId.Parse(frontEnd));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return null;
        }
    }
}
