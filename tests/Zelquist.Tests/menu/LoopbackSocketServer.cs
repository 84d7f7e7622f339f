using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Zelquist.online;
using Zelquist.Platform.Headless;

namespace Zelquist.Tests.menu;

/// <summary>A WebSocket endpoint on loopback that keeps every text frame it receives, for the app's connection.</summary>
public sealed class LoopbackSocketServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<string> frames = new();
    private readonly Uri address;
    private ClientWebSocket? client;

    public LoopbackSocketServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        address = new Uri($"ws://127.0.0.1:{port}/connect");
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        try
        {
            var context = await listener.GetContextAsync();
            var ws = (await context.AcceptWebSocketAsync(null)).WebSocket;
            var buffer = new byte[64 * 1024];
            while (ws.State == WebSocketState.Open)
            {
                var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) break;
                lock (frames) frames.Add(Encoding.UTF8.GetString(buffer, 0, result.Count));
            }
        }
        catch (Exception e) when (e is HttpListenerException or WebSocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Opens a real connection and hands it to the app's socket handler as connected.</summary>
    public void ConnectApp(HeadlessHost host)
    {
        client = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        client.ConnectAsync(address, timeout.Token).GetAwaiter().GetResult();
        host.Run(() =>
        {
            SocketHandler.socket = client;
            SocketHandler.socketState = SocketState.Connected;
        });
    }

    /// <summary>The frames received so far, after waiting (while running frames) until there are at least <paramref name="count"/>.</summary>
    public List<string> Frames(HeadlessHost host, int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            lock (frames)
                if (frames.Count >= count) return frames.ToList();
            host.Frames();
            Thread.Sleep(1);
        }
        lock (frames) return frames.ToList();
    }

    /// <summary>The frames received so far, after waiting (without running frames) until there are at least <paramref name="count"/>.</summary>
    public List<string> Received(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            lock (frames)
                if (frames.Count >= count) return frames.ToList();
            Thread.Sleep(2);
        }
        lock (frames) return frames.ToList();
    }

    public void Dispose()
    {
        client?.Dispose();
        listener.Close();
    }
}
