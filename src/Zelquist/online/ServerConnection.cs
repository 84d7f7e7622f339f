using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Zelquist.Core.online.protocol;

namespace Zelquist.online;

/// <summary>
/// One connection attempt and, once open, its two loops: a receiver that files each frame as it arrives and a
/// single writer that sends the frames handed to it in their order, so no caller waits for the network. Every
/// report names the attempt, so the owner can drop the reports of an attempt it has replaced.
/// </summary>
internal sealed class ServerConnection : IDisposable
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a frame may take to leave before the connection counts as dead.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a close handshake may take before the socket is aborted.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1);

    private const int MaxFrameBytes = 1 << 20;

    private readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly IConnectionEvents events;
    private int closing;
    private bool loggedGarbage;

    public ServerConnection(int attempt, ClientWebSocket socket, IConnectionEvents events)
    {
        this.attempt = attempt;
        this.socket = socket;
        this.events = events;
    }

    public int attempt { get; }
    public ClientWebSocket socket { get; }

    /// <summary>Opens the socket on a pool thread; reports opened or failed, then runs the loops.</summary>
    public void Start(Uri address) => _ = Task.Run(() => OpenAsync(address));

    /// <summary>Runs the loops on a socket that is already open.</summary>
    public void Adopt()
    {
        _ = Task.Run(ReceiveLoop);
        _ = Task.Run(WriteLoop);
    }

    private async Task OpenAsync(Uri address)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            timeout.CancelAfter(ConnectTimeout);
            await socket.ConnectAsync(address, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException or ArgumentException)
        {
            events.Failed(attempt, e is OperationCanceledException ? "connect timed out" : e.Message);
            return;
        }
        events.Opened(attempt);
        Adopt();
    }

    /// <summary>Queues a frame for the writer; false once the connection is closing.</summary>
    public bool Send(string frame) => Volatile.Read(ref closing) == 0 && outgoing.Writer.TryWrite(frame);

    /// <summary>Starts a close handshake off the caller's thread and aborts the socket if it has not ended within 1 s.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref closing, 1) == 1) return;
        outgoing.Writer.TryComplete();
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(CloseTimeout);
                if (socket.State == WebSocketState.Open)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
                await Task.Delay(CloseTimeout).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
            {
            }
            socket.Abort();
        });
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[16 * 1024];
        var text = new MemoryStream();
        WebSocketCloseStatus? status = null;
        string? reason = null;
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    status = result.CloseStatus;
                    reason = result.CloseStatusDescription;
                    break;
                }
                text.Write(buffer, 0, result.Count);
                if (text.Length > MaxFrameBytes)
                {
                    events.Log("frame over " + MaxFrameBytes + " bytes: connection dropped");
                    break;
                }
                if (!result.EndOfMessage) continue;
                if (result.MessageType == WebSocketMessageType.Text) File(Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length));
                text.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            events.Log("connection lost: " + e.Message);
        }
        Interlocked.Exchange(ref closing, 1);
        outgoing.Writer.TryComplete();
        socket.Abort();
        events.Closed(attempt, status.HasValue ? (int)status.Value : null, reason);
    }

    private void File(string frame)
    {
        var inbound = Inbound.Read(frame, out var why);
        if (inbound == null)
        {
            // A server that sends garbage once sends it often: one line per connection is enough.
            if (!loggedGarbage) events.Log("received text dropped (" + why + "); later ones on this connection are dropped silently");
            loggedGarbage = true;
            return;
        }
        if (inbound.procedure == Procedures.Pong)
        {
            if (inbound.message is ToClient.Pong pong) events.Pong(attempt, pong.id);
            else events.Log("Pong dropped: " + why);
            return;
        }
        events.Received(attempt, inbound);
    }

    private async Task WriteLoop()
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                timeout.CancelAfter(SendTimeout);
                await socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // A socket that stopped draining is as good as gone: the receiver reports the close.
            events.Log("send failed: " + e.Message);
            socket.Abort();
        }
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref closing, 1);
        outgoing.Writer.TryComplete();
        stop.Cancel();
        socket.Abort();
        socket.Dispose();
    }
}

/// <summary>What a connection reports, from its own threads.</summary>
internal interface IConnectionEvents
{
    void Opened(int attempt);
    void Failed(int attempt, string error);
    void Closed(int attempt, int? status, string? reason);
    void Received(int attempt, Inbound message);
    void Pong(int attempt, int id);
    void Log(string line);
}
