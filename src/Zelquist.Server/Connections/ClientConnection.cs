using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Connections;

/// <summary>
/// One client's socket: one receive loop that hands each text frame to the dispatcher in order, and one writer
/// fed by a bounded queue, so a client that does not read is dropped without making anyone else wait.
/// </summary>
public sealed class ClientConnection
{
    private static long lastId;
    private readonly WebSocket socket;
    private readonly ConnectionLimits limits;
    private readonly ILogger logger;
    private readonly Channel<OutgoingFrames> outgoing;
    private readonly HeldWrites? held;
    private readonly CancellationTokenSource stop = new();
    private string? closeReason;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.PolicyViolation;

    /// <param name="held">The stream under <paramref name="socket"/> when it can gather writes: what is queued together goes out in one.</param>
    public ClientConnection(WebSocket socket, ConnectionLimits limits, ILogger logger, HeldWrites? held = null)
    {
        this.socket = socket;
        this.held = held;
        this.limits = limits;
        this.logger = logger;
        Id = Interlocked.Increment(ref lastId);
        outgoing = Channel.CreateBounded<OutgoingFrames>(new BoundedChannelOptions(limits.OutgoingQueueLength)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
            // The writer wakes on the thread that queued the frame, so a relayed move goes straight into the
            // socket instead of waiting for a pool thread; a send that cannot finish at once hands back there.
            AllowSynchronousContinuations = true,
        });
    }

    public long Id { get; }

    private long lastHeard = Environment.TickCount64;

    /// <summary>Closes the connection when nothing came for the idle time; the idle watch calls this now and then.</summary>
    public bool CloseIfSilent(long now)
    {
        if (now - Volatile.Read(ref lastHeard) < (long)limits.IdleTimeout.TotalMilliseconds) return false;
        logger.LogInformation("Connection {Connection} was silent for {Seconds} s; closing it", Id, limits.IdleTimeout.TotalSeconds);
        Abort();
        return true;
    }

    /// <summary>Queues a frame; when the queue is full the client is too slow and is dropped.</summary>
    public bool Enqueue(string frame) => Enqueue(Encoding.UTF8.GetBytes(frame));

    /// <summary>Queues a frame already in UTF-8 (a room encodes a broadcast once for all its seats).</summary>
    public bool Enqueue(byte[] frame) => Enqueue(new OutgoingFrames(frame));

    /// <summary>Queues frames that belong together (a state and its timer); they leave in one write.</summary>
    public bool Enqueue(OutgoingFrames frames)
    {
        if (outgoing.Writer.TryWrite(frames)) return true;
        if (!stop.IsCancellationRequested)
        {
            logger.LogWarning("Connection {Connection} does not read its messages; dropping it", Id);
            Abort();
        }
        return false;
    }

    /// <summary>Sends what is queued, then closes with a reason.</summary>
    public void CloseSoon(string reason) => CloseSoon(WebSocketCloseStatus.PolicyViolation, reason);

    /// <summary>Sends what is queued, then closes with this status and reason.</summary>
    public void CloseSoon(WebSocketCloseStatus status, string reason)
    {
        closeStatus = status;
        closeReason = reason;
        outgoing.Writer.TryComplete();
    }

    public void Abort()
    {
        outgoing.Writer.TryComplete();
        stop.Cancel();
        socket.Abort();
    }

    /// <summary>Runs until the socket closes; each text frame goes to <paramref name="onFrame"/>, one at a time.</summary>
    public async Task RunAsync(Func<string, Task> onFrame, CancellationToken shutdown)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, stop.Token);
        var writer = Task.Run(() => WriteAsync(linked.Token));
        try
        {
            await ReceiveAsync(onFrame, linked.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            logger.LogDebug("Connection {Connection} ended: {Reason}", Id, e.Message);
        }
        finally
        {
            outgoing.Writer.TryComplete();
            if (!await WaitAsync(writer, TimeSpan.FromSeconds(2))) Abort();
        }
    }

    // Game frames are a few hundred bytes; a frame that outgrows this borrows a full-size buffer for that frame
    // only.
    private const int SmallFrameBytes = 1024;

    private readonly TaskCompletionSource receiveEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task ReceiveAsync(Func<string, Task> onFrame, CancellationToken cancel)
    {
        try
        {
            await ReceiveFramesAsync(onFrame, cancel);
        }
        finally
        {
            receiveEnded.TrySetResult();
        }
    }

    private async Task ReceiveFramesAsync(Func<string, Task> onFrame, CancellationToken cancel)
    {
        int smallSize = Math.Min(SmallFrameBytes, limits.MaxFrameBytes + 1);
        while (socket.State == WebSocketState.Open)
        {
            // Waiting with no buffer: an idle socket holds none, and one is rented only while a message arrives.
            var result = await socket.ReceiveAsync(Memory<byte>.Empty, cancel);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                CloseSoon(WebSocketCloseStatus.NormalClosure, "bye");
                return;
            }
            var buffer = ArrayPool<byte>.Shared.Rent(smallSize);
            try
            {
                int length = 0;
                while (!result.EndOfMessage)
                {
                    if (length > limits.MaxFrameBytes)
                    {
                        logger.LogWarning("Connection {Connection} sent a frame over {Limit} bytes; closing it", Id, limits.MaxFrameBytes);
                        CloseSoon(WebSocketCloseStatus.MessageTooBig, "frame too large");
                        return;
                    }
                    if (length == buffer.Length)
                    {
                        var large = ArrayPool<byte>.Shared.Rent(limits.MaxFrameBytes + 1);
                        buffer.AsSpan(0, length).CopyTo(large);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = large;
                    }
                    int room = Math.Min(buffer.Length, limits.MaxFrameBytes + 1) - length;
                    result = await socket.ReceiveAsync(buffer.AsMemory(length, room), cancel);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        CloseSoon(WebSocketCloseStatus.NormalClosure, "bye");
                        return;
                    }
                    length += result.Count;
                }
                Volatile.Write(ref lastHeard, Environment.TickCount64);
                if (length > limits.MaxFrameBytes)
                {
                    logger.LogWarning("Connection {Connection} sent a frame over {Limit} bytes; closing it", Id, limits.MaxFrameBytes);
                    CloseSoon(WebSocketCloseStatus.MessageTooBig, "frame too large");
                    return;
                }
                if (result.MessageType != WebSocketMessageType.Text)
                {
                    logger.LogInformation("Connection {Connection} sent a binary frame; dropped", Id);
                    continue;
                }
                // The WebSocket layer already closed any text frame that is not UTF-8 (status 1007).
                await onFrame(Encoding.UTF8.GetString(buffer, 0, length));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private const int MaxFramesPerWrite = 32;

    private async Task WriteAsync(CancellationToken cancel)
    {
        try
        {
            var reader = outgoing.Reader;
            // The writer waits and sends without a cancellation token: with one, the channel makes a new waiter
            // for every wait and the WebSocket takes its slow send path for every frame. A stop ends the queue
            // instead, and an abort fails a send that waits on the socket.
            using var stopping = cancel.Register(static queue => ((ChannelWriter<OutgoingFrames>)queue!).TryComplete(), outgoing.Writer);
            while (await reader.WaitToReadAsync() && !cancel.IsCancellationRequested)
            {
                if (held is not null) await held.HoldAsync(cancel);
                try
                {
                    var sending = SendQueued(reader);
                    if (sending.IsCompleted) sending.GetAwaiter().GetResult();
                    else await sending;
                }
                finally
                {
                    if (held is not null) await held.ReleaseAsync(cancel);
                }
            }
            cancel.ThrowIfCancellationRequested();
            await CloseAsync(closeStatus, closeReason ?? "closing");
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            logger.LogDebug("Connection {Connection}: writer stopped: {Reason}", Id, e.Message);
        }
        catch (IOException e)
        {
            // A gathered write failed under the WebSocket, which did not see it: the socket is gone.
            logger.LogDebug("Connection {Connection}: writer stopped: {Reason}", Id, e.Message);
            Abort();
        }
    }

    // Everything queued by now goes out in one write (up to a bound, so one write stays modest). The frames are
    // sent from here, not from the writer's long-lived state machine: that one has outlived many collections, and
    // every fresh frame written into it would be a reference the next young collection has to look up from there.
    private ValueTask SendQueued(ChannelReader<OutgoingFrames> reader)
    {
        for (int taken = 0; taken < MaxFramesPerWrite && reader.TryRead(out var frames); taken++)
        {
            for (int i = 0; i < frames.Count; i++)
            {
                var sent = socket.SendAsync(frames[i].AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
                if (!sent.IsCompleted) return SendRestAsync(sent, frames, i + 1, taken, reader);
                sent.GetAwaiter().GetResult();
            }
        }
        return ValueTask.CompletedTask;
    }

    // A send that could not finish at once (the socket's buffer is full): the rest of the batch waits for it.
    private async ValueTask SendRestAsync(ValueTask pending, OutgoingFrames frames, int next, int taken, ChannelReader<OutgoingFrames> reader)
    {
        await pending;
        for (int i = next; i < frames.Count; i++)
            await socket.SendAsync(frames[i].AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
        for (taken++; taken < MaxFramesPerWrite && reader.TryRead(out var more); taken++)
        {
            for (int i = 0; i < more.Count; i++)
                await socket.SendAsync(more[i].AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
        }
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(status, reason, limit.Token);
            // Cancelling the pending receive aborts the socket, which can lose the close frame still on its way
            // out: give the client a moment to answer the close first.
            await Task.WhenAny(receiveEnded.Task, Task.Delay(TimeSpan.FromSeconds(1)));
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            socket.Abort();
        }
        finally
        {
            stop.Cancel();
        }
    }

    private static async Task<bool> WaitAsync(Task task, TimeSpan limit) =>
        await Task.WhenAny(task, Task.Delay(limit)) == task;
}
