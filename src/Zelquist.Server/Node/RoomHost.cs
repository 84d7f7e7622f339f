using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Node;

/// <summary>
/// Runs one room: its single mailbox takes commands, ticks and departures in order, and each batch of the
/// room's events is carried out before the next command is read.
/// </summary>
public sealed class RoomHost
{
    private readonly Room room;
    private readonly GameNode node;
    private readonly IGameStore store;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly Channel<Command> mailbox = Channel.CreateUnbounded<Command>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ITimer timer;

    public RoomHost(Room room, GameNode node, IGameStore store, TimeProvider clock, ILogger logger)
    {
        this.room = room;
        this.node = node;
        this.store = store;
        this.clock = clock;
        this.logger = logger;
        Key = room.Key;
        timer = clock.CreateTimer(_ => Post(r => r.Tick()), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Completion = Task.Run(RunAsync);
    }

    public string Key { get; }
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

    public Task Completion { get; }

    public void Post(Action<Room> command)
    {
        if (!mailbox.Writer.TryWrite(new Command(r => { command(r); return null; }, false))) logger.LogDebug("Room {Room} is closed; a command was dropped", Key);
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
        bool posted = mailbox.Writer.TryWrite(new Command(r =>
        {
            T result = whenClosed;
            try { result = command(r); }
            catch (Exception e) { logger.LogError(e, "Room {Room}: a command failed", Key); }
            return () => reply.TrySetResult(result);
        }, reserved));
        if (!posted)
        {
            if (reserved) node.UpdateRoom(this, endsReservation: true);
            reply.TrySetResult(whenClosed);
        }
        return reply.Task;
    }

    private sealed record Command(Func<Room, Action?> Run, bool Reserved);

    private async Task RunAsync()
    {
        await foreach (var command in mailbox.Reader.ReadAllAsync())
        {
            Action? answer = null;
            try
            {
                answer = command.Run(room);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room {Room}: a command failed", Key);
            }
            await CarryOutAsync(room.TakeEvents());
            node.UpdateRoom(this, command.Reserved, room.Phase, room.IsFull, room.SeatsTaken);
            answer?.Invoke();
            if (Phase == RoomPhase.Closed)
            {
                mailbox.Writer.TryComplete();
                await timer.DisposeAsync();
                break;
            }
            Reschedule();
        }
        // Commands that arrived after the room closed still get their answers.
        while (mailbox.Reader.TryRead(out var late))
        {
            if (late.Reserved) node.UpdateRoom(this, endsReservation: true);
            try { late.Run(room)?.Invoke(); } catch (Exception e) { logger.LogError(e, "Room {Room}: a late command failed", Key); }
            room.TakeEvents();
        }
    }

    private void Reschedule()
    {
        if (room.NextWake is not { } wake)
        {
            timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var due = wake - clock.GetUtcNow();
        timer.Change(due < TimeSpan.Zero ? TimeSpan.Zero : due, Timeout.InfiniteTimeSpan);
    }

    private async Task CarryOutAsync(IReadOnlyList<RoomEvent> events)
    {
        foreach (var e in events)
        {
            switch (e)
            {
                case SendFrame send:
                    foreach (var identity in send.To) node.Deliver(identity, send.Frame, this);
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

    private async Task CommitAsync(ResultReady result)
    {
        // The game-over state follows this event, so it goes out only once the result is stored.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await store.RecordResultAsync(result.GameId, result.Seats, result.FinishedAt);
                logger.LogInformation("Room {Room}: result of game {Game} stored", Key, result.GameId);
                return;
            }
            catch (Exception e) when (attempt < 3)
            {
                logger.LogWarning(e, "Room {Room}: storing the result failed, attempt {Attempt}", Key, attempt);
                await Task.Delay(TimeSpan.FromMilliseconds(200 * attempt));
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room {Room}: the result of game {Game} could not be stored", Key, result.GameId);
                return;
            }
        }
    }
}
