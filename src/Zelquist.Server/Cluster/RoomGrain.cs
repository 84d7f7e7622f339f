using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;
using Orleans.Storage;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

[GenerateSerializer]
public sealed class RoomRecord
{
    [Id(0)] public RoomSnapshot? Room { get; set; }
    /// <summary>The front end each seat's socket was last on, by identity.</summary>
    [Id(1)] public Dictionary<string, string> FrontEnds { get; set; } = new(StringComparer.Ordinal);
    [Id(2)] public DateTimeOffset OpenedAt { get; set; }
    /// <summary>The result of the game that ended, until this process's outbox has it.</summary>
    [Id(3)] public EndedGame? Result { get; set; }
    /// <summary>The quota key of the address this room counts against while it gathers ("" once released, or none).</summary>
    [Id(4)] public string OpenedFrom { get; set; } = "";
    /// <summary>The frames numbered for each front end so far, by front end: its next frame is one more.</summary>
    [Id(5)] public Dictionary<string, long> Sent { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The writes of this room so far, wherever it ran: what orders its seat counts at matchmaking.</summary>
    [Id(6)] public long Changes { get; set; }
}

/// <summary>
/// One room of the cluster. Orleans runs one call at a time here, so the room needs no mailbox of its own. After
/// every change the room's snapshot is written, and only a written change goes out: a write refused because
/// another activation wrote since fences this one, which closes its seats' sockets and stops.
/// </summary>
// A key asked about but never opened costs an idle activation for a short while only.
[CollectionAgeLimit(Minutes = 2)]
public sealed partial class RoomGrain(
    [PersistentState("room", ClusterHosting.Storage)] IPersistentState<RoomRecord> state,
    ClusterServices services, ILogger<RoomGrain> logger) : Grain, IRoomGrain, IRemindable
{
    private Room? room;
    private IGrainTimer? timer;
    private bool fenced;
    private string? lastWritten;
    private int reportedSeats = -1;
    private long seating;
    private GrainNotices? notices;

    private GrainNotices Notices => notices ??= new GrainNotices(logger, Key);

    private string Key => this.GetPrimaryKeyString();

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        services.RoomStarted();
        // The process that ended the game may have died before its outbox had the result: hand it on from here.
        if (state.State.Result is not null) await HandOnResultAsync();
        if (fenced) return;
        if (state.State.Room is { } snapshot && snapshot.Phase != RoomPhase.Closed)
        {
            room = Room.Restore(snapshot, services.Settings, services.Clock, new Random());
            lastWritten = Written(room);
            logger.LogInformation("Room {Room} carries on here from its last write ({Phase})", Key, room.Phase);
            room.CarryOnAfterMove();
            await AfterAsync(JoinResult.Joined);
        }
        await base.OnActivateAsync(cancellationToken);
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        services.RoomStopped();
        return base.OnDeactivateAsync(reason, cancellationToken);
    }

    public async Task<bool> Open(RoomOpening opening)
    {
        if (room is not null || fenced) return false;
        room = new Room(Key, opening.IsPrivate, opening.Rows, opening.Columns, opening.SeatsWanted, services.Settings, services.Clock, new Random(),
            allowPreview: opening.IsPrivate && opening.AllowPreview);
        state.State.OpenedAt = services.Clock.GetUtcNow();
        state.State.FrontEnds.Clear();
        state.State.Sent.Clear();
        state.State.OpenedFrom = opening.OpenedFrom;
        logger.LogInformation("Room {Room} opened: private {Private}, {Rows}x{Columns}, {Seats} seats", Key, opening.IsPrivate, room.Rows, room.Columns, opening.SeatsWanted);
        return await AfterAsync(true, false);
    }

    public async Task<JoinAnswer> Join(SeatProfile profile, string frontEnd, RoomOpening? openAs = null, long ticket = 0)
    {
        if (openAs is not null)
        {
            if (room is null && !fenced) await Open(openAs);
            // A key that names another kind of room (a private one, another board) takes no one matched for this one.
            else if (room is not null && (room.IsPrivate != openAs.IsPrivate || room.Rows != openAs.Rows || room.Columns != openAs.Columns
                || room.SeatsWanted != openAs.SeatsWanted)) return new JoinAnswer(JoinResult.TooLate, SeatsNow());
        }
        // The seat notice this join leads to names the matchmaking hold it fills.
        seating = ticket;
        var joined = await JoinOpenAsync(profile, frontEnd);
        seating = 0;
        return new JoinAnswer(joined, SeatsNow());
    }

    /// <summary>The seats taken as of the last write, numbered by it.</summary>
    private SeatCount SeatsNow() => new(room?.SeatsTaken ?? 0, state.State.Changes);

    private Task<JoinResult> JoinOpenAsync(SeatProfile profile, string frontEnd) => RunAsync(r =>
    {
        var joined = r.Join(profile);
        if (joined == JoinResult.Joined) state.State.FrontEnds[profile.Identity] = frontEnd;
        return joined;
    }, JoinResult.TooLate);

    public Task<bool> Command(string identity, SeatCommand command) => RunAsync(r =>
    {
        if (r.SeatOf(identity) == 0) return false;
        command.ApplyTo(r, identity);
        return true;
    }, false);

    public Task<bool> Leave(string identity) => RunAsync(r =>
    {
        if (r.SeatOf(identity) == 0) return false;
        r.Leave(identity);
        return true;
    }, false);

    public Task Wipe(string identity) => RunAsync(r => { r.Wipe(identity); return true; }, false);

    public Task ResumeSeat(string identity) => RunAsync(r => { r.Resume(identity); return true; }, false);

    public Task Connected(string identity, string frontEnd) => RunAsync(r =>
    {
        if (r.SeatOf(identity) == 0) return false;
        state.State.FrontEnds[identity] = frontEnd;
        r.Reconnected(identity);
        return true;
    }, false);

    public Task Disconnected(string identity, string frontEnd) => RunAsync(r =>
    {
        if (frontEnd.Length > 0 && state.State.FrontEnds.GetValueOrDefault(identity) != frontEnd) return false;
        r.Disconnected(identity);
        return true;
    }, false);

    public Task<RoomGlance?> Glance()
    {
        if (room is null || fenced || room.Phase == RoomPhase.Closed) return Task.FromResult<RoomGlance?>(null);
        return Task.FromResult<RoomGlance?>(new RoomGlance(Key, room.IsPrivate, room.Phase, state.State.OpenedAt, room.SeatsTaken, room.IsFull));
    }

    private async Task<T> RunAsync<T>(Func<Room, T> command, T whenNot)
    {
        if (room is null || fenced) return whenNot;
        T result;
        try
        {
            result = command(room);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Room {Room}: a command failed", Key);
            result = whenNot;
        }
        return await AfterAsync(result, whenNot);
    }

    private Task<T> AfterAsync<T>(T result) => AfterAsync(result, result);

    /// <summary>Writes the room when it changed, then carries out its events; a fenced room carries out nothing.</summary>
    private async Task<T> AfterAsync<T>(T result, T whenFenced)
    {
        var current = room!;
        var events = current.TakeEvents();
        // The result is written with the state that ended the game, so it outlives this process until handed on.
        var ended = events.OfType<ResultReady>().FirstOrDefault();
        if (ended is not null)
        {
            // Reminded before the result is written, so a process that dies right after leaves a room that wakes by itself.
            await RemindOfResultAsync();
            state.State.Result = EndedGame.From(ended);
        }
        // Frames are numbered per front end with the write, so a room woken elsewhere numbers on from there.
        var deliveries = Number(events);
        if (!await WriteAsync(current, deliveries.Count > 0)) return whenFenced;
        await CarryOutAsync(events, deliveries);
        if (fenced) return whenFenced;
        // A result the outbox refused earlier is tried again at each later change.
        if (ended is null && state.State.Result is not null && !await HandOnResultAsync()) return whenFenced;
        if (current.Phase == RoomPhase.Closed)
        {
            timer?.Dispose();
            timer = null;
            DeactivateOnIdle();
            return result;
        }
        await ReportSeatsAsync(current);
        Reschedule(current);
        return result;
    }

    private static string Written(Room room) => System.Text.Json.JsonSerializer.Serialize(room.TakeSnapshot());

    private async Task<bool> WriteAsync(Room current, bool framesNumbered)
    {
        var text = Written(current);
        if (text == lastWritten && !framesNumbered) return true;
        state.State.Room = current.TakeSnapshot();
        state.State.Changes++;
        try
        {
            // A closed room is forgotten, unless a result of it still waits to be handed on.
            if (current.Phase == RoomPhase.Closed && state.State.Result is null) await ForgetAsync();
            else await state.WriteStateAsync();
            lastWritten = text;
            return true;
        }
        catch (InconsistentStateException e)
        {
            logger.LogWarning("Room {Room}: another process wrote it since ({Reason}); stopping here", Key, e.Message);
            await FenceAsync();
            return false;
        }
        catch (Exception e)
        {
            // Whether the write landed is unknown, and this room has moved on past the stored one: it stops, and
            // whoever wakes it next starts from what is stored.
            logger.LogWarning("Room {Room}: its state could not be written ({Reason}); stopping here", Key, e.Message);
            await FenceAsync();
            return false;
        }
    }

    /// <summary>Clears the stored record; the closing events still reach the seats' front ends and the opener's quota.</summary>
    private async Task ForgetAsync()
    {
        var (frontEnds, openedFrom, openedAt) = (state.State.FrontEnds, state.State.OpenedFrom, state.State.OpenedAt);
        var (sent, changes) = (state.State.Sent, state.State.Changes);
        await state.ClearStateAsync();
        (state.State.FrontEnds, state.State.OpenedFrom, state.State.OpenedAt) = (frontEnds, openedFrom, openedAt);
        (state.State.Sent, state.State.Changes) = (sent, changes);
    }

    /// <summary>Writes the record as it is (the room unchanged); false when that fenced the room.</summary>
    private async Task<bool> WriteRecordAsync()
    {
        state.State.Changes++;
        try
        {
            if (state.State.Room?.Phase == RoomPhase.Closed && state.State.Result is null) await ForgetAsync();
            else await state.WriteStateAsync();
            return true;
        }
        catch (InconsistentStateException e)
        {
            logger.LogWarning("Room {Room}: another process wrote it since ({Reason}); stopping here", Key, e.Message);
            await FenceAsync();
            return false;
        }
        catch (Exception e)
        {
            // Whether the write landed is unknown, and this room has moved on past the stored one: it stops, and
            // whoever wakes it next starts from what is stored.
            logger.LogWarning("Room {Room}: its state could not be written ({Reason}); stopping here", Key, e.Message);
            await FenceAsync();
            return false;
        }
    }

    /// <summary>Another activation owns the room now: nothing more goes out from here, and its seats reconnect to it.</summary>
    private Task FenceAsync()
    {
        fenced = true;
        timer?.Dispose();
        timer = null;
        foreach (var (identity, frontEnd) in state.State.FrontEnds) FrontEndOf(frontEnd)?.Close(identity, 0, "room moved to another server");
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    private void Reschedule(Room current)
    {
        if (current.NextWake is not { } wake)
        {
            timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var due = wake - services.Clock.GetUtcNow();
        if (due < TimeSpan.Zero) due = TimeSpan.Zero;
        if (timer is null)
            timer = this.RegisterGrainTimer(_ => RunAsync(r => { r.Tick(); return true; }, false),
                new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan) { Interleave = false, KeepAlive = true });
        else timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    private async Task ReportSeatsAsync(Room current)
    {
        if (current.IsPrivate || current.Phase != RoomPhase.Gathering || current.SeatsTaken == reportedSeats) return;
        reportedSeats = current.SeatsTaken;
        var (match, count, ticket) = (Match(current), SeatsNow(), seating);
        await Notices.SendAsync(() => match.Seats(Key, count, ticket), "reporting its seats");
    }

    private IMatchGrain Match(Room current) => GrainFactory.GetGrain<IMatchGrain>(MatchGrain.KeyOf(current.Rows, current.Columns, current.SeatsWanted));

    private IFrontEnd? FrontEndOf(string frontEnd)
    {
        try
        {
            return GrainFactory.GetGrain<IFrontEnd>(GrainId.Parse(frontEnd));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return null;
        }
    }
}
