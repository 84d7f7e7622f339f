using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Zelquist.Tests.online;

/// <summary>
/// A WebSocket endpoint on loopback that the app connects to by itself; each accepted socket is handed to the test,
/// which sends, closes or ignores it as the case needs. Nothing reads the sockets unless the test does.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly HttpListener listener = new();
    private readonly Channel<WebSocket> accepted = Channel.CreateUnbounded<WebSocket>();

    public ScriptedServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(Accept);
    }

    public int port { get; }

    private async Task Accept()
    {
        try
        {
            while (true)
            {
                var context = await listener.GetContextAsync();
                var ws = (await context.AcceptWebSocketAsync(null)).WebSocket;
                accepted.Writer.TryWrite(ws);
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or WebSocketException)
        {
        }
    }

    /// <summary>The next socket the app opened.</summary>
    public async Task<WebSocket> NextAsync() => await accepted.Reader.ReadAsync().AsTask().WaitAsync(Patience);

    public static Task SendAsync(WebSocket ws, string text) =>
        ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public void Dispose() => listener.Close();
}
