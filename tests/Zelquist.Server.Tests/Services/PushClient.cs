/*
 * Plays the app's side of a push channel for the tests. OpenAsync connects, sends the hello and
 * starts ReadAsync, which runs in the background, puts together whole messages and queues the
 * parsed frames. TokenAsync, MessageAsync and ExpectNothingAsync take frames from that queue in
 * arrival order, so a test must read the token before the messages. WaitClosedAsync completes when
 * the reading loop ends. DisposeAsync closes the socket and waits for that loop.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Zelquist.Core.online.services;

namespace Zelquist.Server.Tests.Services;

/// <summary>An app's push channel over a real WebSocket: it says hello and collects every frame the server sends.</summary>
public sealed class PushClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Unbounded, so the reading loop never waits for the test and TryWrite has room for every
    /// frame.
    /// </summary>
    private readonly Channel<PushFrame> frames = Channel.CreateUnbounded<PushFrame>();
    /// <summary>
    /// Runs continuations asynchronously so that a waiting test does not resume inside the reading
    /// loop's finally block.
    /// </summary>
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task reading = Task.CompletedTask;

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;
    public string? CloseStatusDescription => socket.CloseStatusDescription;

    public static Uri AddressOf(Uri server) => new($"ws://{server.Host}:{server.Port}{ServicePaths.Push}");

    /// <summary>
    /// The hello goes out before reading starts, since the server answers nothing useful until it
    /// knows the identity. One time limit covers connecting and sending together.
    /// </summary>
    public static async Task<PushClient> OpenAsync(Uri server, string identity, string token, HttpMessageInvoker? invoker = null)
    {
        var client = new PushClient();
        using var limit = new CancellationTokenSource(Patience);
        await client.socket.ConnectAsync(AddressOf(server), invoker, limit.Token);
        await client.socket.SendAsync(Encoding.UTF8.GetBytes(new PushHello(identity, token).ToJson()), WebSocketMessageType.Text, true, limit.Token);
        client.reading = client.ReadAsync();
        return client;
    }

    /// <summary>The push token the server sent first.</summary>
    public async Task<string> TokenAsync() => ((PushFrame.TokenIssued)await NextAsync()).Token;

    /// <summary>
    /// The cast is a check too: a frame of another kind, such as a token not yet taken, fails the
    /// test here.
    /// </summary>
    public async Task<PushFrame.Message> MessageAsync() => (PushFrame.Message)await NextAsync();

    /// <summary>
    /// Throws OperationCanceledException when no frame arrives in time, 20 seconds unless the
    /// caller says otherwise.
    /// </summary>
    public async Task<PushFrame> NextAsync(TimeSpan? within = null)
    {
        using var limit = new CancellationTokenSource(within ?? Patience);
        return await frames.Reader.ReadAsync(limit.Token);
    }

    /// <summary>Nothing more arrives within <paramref name="quiet"/>.</summary>
    public async Task ExpectNothingAsync(TimeSpan quiet)
    {
        using var limit = new CancellationTokenSource(quiet);
        try
        {
            var frame = await frames.Reader.ReadAsync(limit.Token);
            // Throws xUnit's own exception, which the catch below lets through; running out of
            // time is the one way to pass.
            Assert.Fail($"unexpected push frame {frame}");
        }
        catch (OperationCanceledException)
        {
        }
    }

    public Task WaitClosedAsync() => closed.Task.WaitAsync(Patience);

    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var length = 0;
                WebSocketReceiveResult result;
                do
                {
                    // A message may come in pieces, and each is written behind the last. With
                    // pieces of 100 and 40 bytes, the second starts at offset 100 and length ends
                    // at 140.
                    result = await socket.ReceiveAsync(buffer.AsMemory(length).ToArraySegment(), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close) break;
                var frame = PushFrame.Read(Encoding.UTF8.GetString(buffer, 0, length));
                // A frame that cannot be parsed ends the loop, and the failure surfaces when
                // DisposeAsync awaits the loop.
                Assert.NotNull(frame);
                frames.Writer.TryWrite(frame);
            }
        }
        catch (WebSocketException)
        {
        }
        finally
        {
            // Reached after a close frame, a broken connection or a failed check, so a waiting
            // test is released in each case.
            closed.TrySetResult();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // If the server has already closed, the state is no longer Open and the handshake is
        // skipped.
        if (socket.State == WebSocketState.Open)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try { await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", limit.Token); } catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        }
        // The loop's receive has no cancellation of its own; aborting first keeps the await below
        // from hanging on it.
        socket.Abort();
        await reading;
        socket.Dispose();
    }
}

internal static class MemoryExtensions
{
    /// <summary>
    /// The array overload of ReceiveAsync returns the WebSocketReceiveResult used by the loop. The
    /// segment points into the same array, so the bytes land in the caller's buffer; memory without
    /// an array behind it throws.
    /// </summary>
    public static ArraySegment<byte> ToArraySegment(this Memory<byte> memory) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray<byte>(memory, out var segment) ? segment : throw new InvalidOperationException();
}
