/*
 * Opens a TCP connection, writes the WebSocket upgrade by hand and then only sends, so that the
 * server's own messages pile up unread. The handshake must be read to its end before the stream is
 * handed to the WebSocket.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Zelquist.Server.Tests.Live;

/// <summary>A WebSocket client with a tiny receive buffer that sends but never reads what the server sends.</summary>
public sealed class SilentSocket : IAsyncDisposable
{
    private readonly TcpClient tcp;
    private readonly WebSocket socket;

    private SilentSocket(TcpClient tcp, WebSocket socket)
    {
        this.tcp = tcp;
        this.socket = socket;
    }

    public static async Task<SilentSocket> ConnectAsync(Uri address)
    {
        var tcp = new TcpClient { ReceiveBufferSize = 1024 };
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        var handshake = $"GET {address.AbsolutePath} HTTP/1.1\r\nHost: {address.Host}:{address.Port}\r\nUpgrade: websocket\r\n" +
                        "Connection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(handshake));
        // Read the response head only; from here on nothing is read.
        var head = new StringBuilder();
        // One byte at a time, so nothing after the blank line is taken from the stream.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed during the handshake");
            head.Append((char)one[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", head.ToString());
        // Zero turns keep-alive off, so this side sends no frames on its own.
        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = false, KeepAliveInterval = TimeSpan.Zero });
        return new SilentSocket(tcp, socket);
    }

    public async Task SendAsync(Zelquist.Core.online.protocol.ToServer.Message message)
    {
        // A server that is held up may stop reading, so the send is given a time limit.
        using var limit = new CancellationTokenSource(TestClient.Patience);
        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToFrame()), WebSocketMessageType.Text, true, limit.Token);
    }

    public ValueTask DisposeAsync()
    {
        // A closing handshake would mean reading, so the socket is aborted.
        socket.Abort();
        tcp.Dispose();
        return ValueTask.CompletedTask;
    }
}
