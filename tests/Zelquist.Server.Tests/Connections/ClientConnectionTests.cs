/*
 * Runs ClientConnection over real WebSockets and checks how it batches outgoing frames,
 * reassembles incoming messages and refuses oversized ones. The batching test puts a recording
 * WireStream under the socket, so each write can be taken out and split back into messages. The
 * two receiving tests use a SocketPair over loopback TCP, with the test playing the client by
 * hand. In each test RunAsync is started first and left running, and it is awaited at the end with
 * a time limit, so a connection that does not stop fails the test instead of hanging it.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging.Abstractions;
using Zelquist.Server.Connections;

namespace Zelquist.Server.Tests.Connections;

public sealed class ClientConnectionTests
{
    /// <summary>
    /// The sizes below reach exactly 4096 bytes, which must still be delivered, while one byte more
    /// than MaxFrameBytes must close the connection.
    /// </summary>
    private static readonly ConnectionLimits Limits = new(4096, 1000, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(5), 64);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Frames_queued_together_leave_in_one_write_and_a_later_frame_in_its_own(int together)
    {
        var wire = new WireStream();
        // The socket and the connection must get the same HeldWrites: the socket writes its frames
        // into it, and the connection holds it too, so frames queued together can reach the wire
        // as one write.
        var held = new HeldWrites(wire);
        // Keep-alive is off because such a frame would be recorded as a write of its own and fail
        // the text-frame check in Messages.
        using var socket = WebSocket.CreateFromStream(held, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        var connection = new ClientConnection(socket, Limits, NullLogger.Instance, held);
        using var stop = new CancellationTokenSource();
        var running = connection.RunAsync(_ => Task.CompletedTask, stop.Token);

        // Frame n carries 300 * n filler characters, so one frame is 328 bytes and three are 328,
        // 628 and 928. Different lengths make a lost, merged or reordered frame show up in the
        // comparison.
        var frames = Enumerable.Range(1, together).Select(n => Encoding.UTF8.GetBytes($"{{\"Procedure\":\"f{n}\",\"Data\":\"{new string('x', 300 * n)}\"}}")).ToArray();
        Assert.True(connection.Enqueue(new OutgoingFrames(frames)));
        var first = await wire.NextWriteAsync();
        Assert.Equal(frames.Select(Encoding.UTF8.GetString), Messages(first));

        // Sent only after the first write has been taken, so it cannot join that batch. At 31
        // bytes it also uses the short length form in Messages.
        Assert.True(connection.Enqueue(Encoding.UTF8.GetBytes("{\"Procedure\":\"later\",\"Data\":\"\"}")));
        Assert.Equal(["{\"Procedure\":\"later\",\"Data\":\"\"}"], Messages(await wire.NextWriteAsync()));

        stop.Cancel();
        connection.Abort();
        await running.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(1023, 0)]
    [InlineData(1024, 0)]
    [InlineData(1025, 0)]
    [InlineData(3000, 700)]
    [InlineData(4096, 1)]
    public async Task Messages_arrive_whole_whatever_their_size_and_pieces(int size, int piece)
    {
        await using var pair = await SocketPair.OpenAsync();
        var connection = new ClientConnection(pair.Server, Limits, NullLogger.Instance);
        var heard = Channel.CreateUnbounded<string>();
        var running = connection.RunAsync(frame => heard.Writer.WriteAsync(frame).AsTask(), CancellationToken.None);

        // The second message shows that nothing of the first is left over once it has been
        // delivered.
        foreach (var text in new[] { new string('a', size), "after" })
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // A piece of 0 sends the text whole, and the step is at least 1 so the loop advances.
            // With size 3000 and piece 700 the fragments are 700, 700, 700, 700 and 200 bytes, and
            // only the last, where 2800 + 200 reaches 3000, is marked as the end of the message.
            int step = piece == 0 ? Math.Max(1, bytes.Length) : piece;
            // The test for at == 0 lets an empty text through once, so a message of zero bytes is
            // really sent.
            for (int at = 0; at < bytes.Length || at == 0; at += step)
            {
                int count = Math.Min(step, bytes.Length - at);
                await pair.Client.SendAsync(bytes.AsMemory(at, count), WebSocketMessageType.Text, at + count >= bytes.Length, CancellationToken.None);
                if (bytes.Length == 0) break;
            }
        }

        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        Assert.Equal(new string('a', size), await heard.Reader.ReadAsync(limit.Token));
        Assert.Equal("after", await heard.Reader.ReadAsync(limit.Token));
        connection.Abort();
        await running.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task A_message_over_the_limit_closes_the_connection_as_too_big()
    {
        await using var pair = await SocketPair.OpenAsync();
        var connection = new ClientConnection(pair.Server, Limits, NullLogger.Instance);
        var heard = new List<string>();
        var running = connection.RunAsync(frame => { heard.Add(frame); return Task.CompletedTask; }, CancellationToken.None);

        await pair.Client.SendAsync(new byte[Limits.MaxFrameBytes + 1], WebSocketMessageType.Text, true, CancellationToken.None);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[256];
        WebSocketReceiveResult result;
        do result = await pair.Client.ReceiveAsync(buffer, limit.Token);
        while (result.MessageType != WebSocketMessageType.Close);

        Assert.Equal(WebSocketCloseStatus.MessageTooBig, result.CloseStatus);
        Assert.Empty(heard);
        // The client neither answers the close nor is the connection aborted here, so RunAsync has
        // to finish by itself.
        await running.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>The messages in one write of a server's WebSocket (unmasked frames, whole).</summary>
    private static List<string> Messages(byte[] write)
    {
        var messages = new List<string>();
        int at = 0;
        while (at < write.Length)
        {
            // 0x81 is a final fragment holding text, so a split message or a control frame fails
            // here.
            Assert.Equal(0x81, write[at]);
            int length = write[at + 1] & 0x7F;
            at += 2;
            // A length of 126 means the real one follows in two bytes, high byte first: 328
            // arrives as 0x01 0x48, and 1 * 256 + 72 gives 328. The eight-byte form, marked 127,
            // is not decoded, so frames under test must stay below 65,536 bytes.
            if (length == 126)
            {
                length = write[at] << 8 | write[at + 1];
                at += 2;
            }
            messages.Add(Encoding.UTF8.GetString(write, at, length));
            at += length;
        }
        return messages;
    }

    /// <summary>A socket's stream that records each write and never has anything to read.</summary>
    private sealed class WireStream : Stream
    {
        private readonly Channel<byte[]> writes = Channel.CreateUnbounded<byte[]>();
        private readonly CancellationTokenSource closed = new();

        public async Task<byte[]> NextWriteAsync()
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            return await writes.Reader.ReadAsync(limit.Token);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Copied because the caller may reuse its buffer as soon as the write completes.
            writes.Writer.TryWrite(buffer.ToArray());
            return ValueTask.CompletedTask;
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, closed.Token);
            // The empty continuation swallows the cancellation, so a cancelled or disposed stream
            // reads as its end (0 bytes) and does not throw. Until then the read stays pending,
            // like a silent peer.
            await Task.Delay(Timeout.Infinite, either.Token).ContinueWith(_ => { }, TaskScheduler.Default);
            return 0;
        }

        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().Wait();
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().Result;
        public override void Flush() { }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Releases a pending ReadAsync, which would otherwise wait for its caller's token.
            closed.Cancel();
            base.Dispose(disposing);
        }
    }

    /// <summary>Two WebSockets over a real loopback TCP connection: the server's end and a client's.</summary>
    private sealed class SocketPair : IAsyncDisposable
    {
        private readonly TcpClient tcp;
        private readonly Socket accepted;

        private SocketPair(TcpClient tcp, Socket accepted)
        {
            this.tcp = tcp;
            this.accepted = accepted;
            // Both ends start as open WebSockets with no HTTP upgrade, so their IsServer values
            // must differ: the client masks its frames and the server does not. The stream does
            // not own the accepted socket, which DisposeAsync closes itself.
            Server = WebSocket.CreateFromStream(new NetworkStream(accepted, ownsSocket: false), new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
            Client = WebSocket.CreateFromStream(tcp.GetStream(), new WebSocketCreationOptions { IsServer = false, KeepAliveInterval = TimeSpan.Zero });
        }

        public WebSocket Server { get; }
        public WebSocket Client { get; }

        public static async Task<SocketPair> OpenAsync()
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            try
            {
                var tcp = new TcpClient();
                var accepting = listener.AcceptSocketAsync();
                await tcp.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
                return new SocketPair(tcp, await accepting);
            }
            finally
            {
                // Only the listening socket ends here; the accepted connection lives on.
                listener.Stop();
            }
        }

        public ValueTask DisposeAsync()
        {
            Client.Dispose();
            Server.Dispose();
            tcp.Dispose();
            accepted.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
