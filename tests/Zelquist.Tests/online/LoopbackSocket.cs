using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Zelquist.Tests.online;

/// <summary>
/// A real WebSocket pair on loopback: a listener that records every text frame it receives, and the client
/// socket connected to it, ready to be handed to the app's connection.
/// </summary>
public sealed class LoopbackSocket : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly HttpListener listener = new();
    private readonly BlockingCollection<string> frames = new();
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebSocket? serverSide;
    private Task? receiving;

    private LoopbackSocket() { }

    public ClientWebSocket client { get; } = new();

    /// <summary>The peer saw the client close the connection.</summary>
    public Task closedByClient => closed.Task;

    public static async Task<LoopbackSocket> OpenAsync()
    {
        var pair = new LoopbackSocket();
        var port = FreePort();
        pair.listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        pair.listener.Start();
        var accept = pair.AcceptAsync();
        await pair.client.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/connect"), CancellationToken.None).WaitAsync(Patience);
        await accept.WaitAsync(Patience);
        return pair;
    }

    /// <summary>The next frame the peer received; fails after a generous wait.</summary>
    public string Next()
    {
        Assert.True(frames.TryTake(out var frame, Patience), "no frame arrived");
        return frame!;
    }

    /// <summary>Frames received so far, without waiting.</summary>
    public List<string> Drain()
    {
        var list = new List<string>();
        while (frames.TryTake(out var frame)) list.Add(frame);
        return list;
    }

    private async Task AcceptAsync()
    {
        var context = await listener.GetContextAsync();
        var ws = await context.AcceptWebSocketAsync(null);
        serverSide = ws.WebSocket;
        receiving = Task.Run(ReceiveLoop);
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[64 * 1024];
        var text = new StringBuilder();
        try
        {
            while (serverSide!.State == WebSocketState.Open)
            {
                var result = await serverSide.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    closed.TrySetResult();
                    return;
                }
                text.Append(Encoding.UTF8.GetString(buffer, 0, result.Count));
                if (!result.EndOfMessage) continue;
                frames.Add(text.ToString());
                text.Clear();
            }
        }
        catch (WebSocketException)
        {
            closed.TrySetResult();
        }
    }

    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        client.Abort();
        client.Dispose();
        serverSide?.Abort();
        if (receiving != null) await Task.WhenAny(receiving, Task.Delay(Patience));
        listener.Close();
        frames.Dispose();
    }
}
