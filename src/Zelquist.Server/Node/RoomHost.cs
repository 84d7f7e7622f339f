using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Connections;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

/// <summary>
/// Runs one room: its single mailbox takes commands, ticks and departures in order, and each batch of the
/// room's events is carried out before the next command is read. The mailbox is drained by whichever thread
/// finds it idle (so a move is handled on the receiving socket's thread without a hop), never by two at once.
/// </summary>
public sealed class RoomHost
{
    private readonly Room room;
    private readonly GameNode node;
    private readonly ILogger logger;
    private readonly ConcurrentQueue<Command> mailbox = new();
    private readonly RoomClock<RoomHost> wakes;
    private int draining;
    private volatile bool closed;

    public RoomHost(Room room, GameNode node, TimeProvider clock, RoomClock<RoomHost> wakes, ILogger logger)
    {
        this.room = room;
        this.node = node;
        this.wakes = wakes;
        this.logger = logger;
        Key = room.Key;
        OpenedAt = clock.GetUtcNow();
    }


    public string Key { get; }

    /// <summary>When the room opened: a link or invitation made before it was for an earlier room with the same key.</summary>
    public DateTimeOffset OpenedAt { get; }

    public bool IsPrivate => room.IsPrivate;
    public int Rows => room.Rows;
    public int Columns => room.Columns;
    public int SeatsWanted => room.SeatsWanted;

    /// <summary>The phase as of the last command handled; read by the node without entering the room.</summary>
    public RoomPhase Phase { get; internal set; } = RoomPhase.Gathering;
    public bool IsFull { get; internal set; }
    public int SeatsTaken { get; internal set; }

    /// <summary>Joins sent to this room and not answered yet; read and written by the node under its lock.</summary>
    internal int PendingJoins;

    /// <summary>The address the room was opened from, and whether it still counts against that address's quota (node's lock).</summary>
    internal System.Net.IPAddress? OpenedFrom;
    internal bool HoldsQuota;

    /// <summary>The players of the ended game the node routes connection changes here for, for the rematch offer.</summary>
    internal IReadOnlyList<string> OfferedTo = Array.Empty<string>();

    public void Post(Action<Room> command)
    {
        if (!Enqueue(new Command(r => { command(r); return null; }, false, System.Diagnostics.Stopwatch.GetTimestamp()))) logger.LogDebug("Room {Room} is closed; a command was dropped", Key);
    }

    /// <summary>Runs a command in the room; the answer comes once its events have been carried out.</summary>
    public Task<T> Ask<T>(Func<Room, T> command, T whenClosed) => Ask(command, whenClosed, false);

    /// <summary>
    /// Like <see cref="Ask{T}"/>, for a join the node reserved a seat for: the reservation ends together with the
    /// snapshot update, so the node never counts the seat twice or not at all.
    /// </summary>
    internal Task<T> AskReserved<T>(Func<Room, T> command, T whenClosed) => Ask(command, whenClosed, true);

    private Task<T> Ask<T>(Func<Room, T> command, T whenClosed, bool reserved)
    {
        var reply = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool posted = Enqueue(new Command(r =>
        {
            T result = whenClosed;
            try { result = command(r); }
            catch (Exception e) { logger.LogError(e, "Room {Room}: a command failed", Key); }
            return () => reply.TrySetResult(result);
        }, reserved, System.Diagnostics.Stopwatch.GetTimestamp()));
        if (!posted)
        {
            if (reserved) node.UpdateRoom(this, endsReservation: true);
            reply.TrySetResult(whenClosed);
        }
        return reply.Task;
    }

    /// <param name="Arrived">When it was posted, for the relay time of the moves it makes.</param>
    private sealed record Command(Func<Room, Action?> Run, bool Reserved, long Arrived);

    private bool Enqueue(Command command)
    {
        if (closed) return false;
        mailbox.Enqueue(command);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0) _ = DrainAsync();
        return true;
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            while (mailbox.TryDequeue(out var command))
            {
                if (closed)
                {
                    AnswerLate(command);
                    continue;
                }
                try
                {
                    await RunAsync(command);
                }
                catch (Exception e)
                {
                    logger.LogError(e, "Room {Room}: carrying out a command failed", Key);
                }
            }
            Volatile.Write(ref draining, 0);
            // A command that came in after the last look and found the drain still marked busy is taken here.
            if (mailbox.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0) return;
        }
    }

    private async Task RunAsync(Command command)
    {
        Action? answer = null;
        int movesBefore = room.MovesMade;
        try
        {
            answer = command.Run(room);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Room {Room}: a command failed", Key);
        }
        await CarryOutAsync(room.TakeEvents());
        if (room.MovesMade > movesBefore) node.Metrics?.MovesRelayed(room.MovesMade - movesBefore, System.Diagnostics.Stopwatch.GetElapsedTime(command.Arrived));
        node.UpdateRoom(this, command.Reserved, room.Phase, room.IsFull, room.SeatsTaken);
        answer?.Invoke();
        if (room.Phase == RoomPhase.Closed)
        {
            closed = true;
            wakes.Schedule(this, null);
            return;
        }
        wakes.Schedule(this, room.NextWake);
    }

    /// <summary>Commands that reach a closed room still get their answers; a closed room refuses every join.</summary>
    private void AnswerLate(Command command)
    {
        if (command.Reserved) node.UpdateRoom(this, endsReservation: true);
        try { command.Run(room)?.Invoke(); } catch (Exception e) { logger.LogError(e, "Room {Room}: a late command failed", Key); }
        room.TakeEvents();
    }

    private async Task CarryOutAsync(IReadOnlyList<RoomEvent> events)
    {
        for (int at = 0; at < events.Count; at++)
        {
            switch (events[at])
            {
                case SendFrame send:
                    // Frames in a row for the same seats (a state and its timer) are queued as one, to leave in one write.
                    var frames = FramesInARow(events, ref at, send);
                    foreach (var identity in send.To) node.Deliver(identity, frames, this);
                    foreach (var watcher in send.Watchers) node.DeliverWatching(watcher, frames, this);
                    break;
                case WatchEnded ended:
                    node.Unwatched(ended.Identity, this);
                    break;
                case RematchAgreed agreed:
                    await OpenRematchAsync(agreed);
                    break;
                case SeatTaken taken:
                    node.IndexSeat(taken.Identity, this);
                    break;
                case SeatGone gone:
                    node.UnindexSeat(gone.Identity, this);
                    break;
                case GatheringEnded:
                    node.EndGathering(this);
                    break;
                case ResultReady result:
                    await CommitAsync(result);
                    break;
                case GameKept keptGame:
                    node.KeepGameover(keptGame.For, keptGame.Utf8);
                    node.IndexOffer(keptGame.For, this);
                    break;
                case RoomClosed:
                    node.Forget(this);
                    logger.LogInformation("Room {Room} closed", Key);
                    break;
                case Refused refused:
                    logger.LogInformation("Room {Room}: {Command} from {Identity} dropped: {Reason}", Key, refused.Command, refused.Identity, refused.Reason);
                    break;
            }
        }
    }

    private static OutgoingFrames FramesInARow(IReadOnlyList<RoomEvent> events, ref int at, SendFrame first)
    {
        int last = at;
        while (last + 1 < events.Count && events[last + 1] is SendFrame next && SameSeats(next.To, first.To) && SameSeats(next.Watchers, first.Watchers)) last++;
        if (last == at) return new OutgoingFrames(first.Utf8);
        var frames = new byte[last - at + 1][];
        for (int i = 0; i < frames.Length; i++) frames[i] = ((SendFrame)events[at + i]).Utf8;
        at = last;
        return new OutgoingFrames(frames);
    }

    private static bool SameSeats(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>
    /// Seats the acceptors still free in a new room: the old room tells them its key first, so its frame reaches
    /// them before the new room's states; then the new room starts.
    /// </summary>
    private async Task OpenRematchAsync(RematchAgreed agreed)
    {
        var (opened, players) = node.OpenRematch(agreed);
        room.RematchSettled(opened?.Key ?? "", players.Select(p => p.Identity).ToList());
        await CarryOutAsync(room.TakeEvents());
        if (opened is null) return;
        logger.LogInformation("Room {Room}: rematch in room {New} for {Count} players", Key, opened.Key, players.Count);
        await opened.Ask(r => { r.StartAsRematch(players); return true; }, false);
    }

    private async Task CommitAsync(ResultReady result)
    {
        // The game-over state follows this event: it goes out once the result is safe (the outbox has it on disk).
        try
        {
            await node.CommitResult(result);
            logger.LogInformation("Room {Room}: result of game {Game} handed on", Key, result.GameId);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Room {Room}: the result of game {Game} could not be kept", Key, result.GameId);
        }
    }
}
