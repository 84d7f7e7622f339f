using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Zelquist.Server.Tests.Edge;

/// <summary>
/// Sockets that come from one loopback address (127.0.0.x): the server counts them against that address, so tests
/// attack from 127.0.0.2 and up while 127.0.0.1, the exempt address, stays honest.
/// </summary>
public sealed class LoopbackSource : IDisposable
{
    public LoopbackSource(int last)
    {
        Address = IPAddress.Parse($"127.0.0.{last}");
        Invoker = new HttpMessageInvoker(new SocketsHttpHandler { ConnectCallback = (context, cancel) => OpenStreamAsync(context.DnsEndPoint.Port, cancel) });
        Http = new HttpClient(new SocketsHttpHandler { ConnectCallback = (context, cancel) => OpenStreamAsync(context.DnsEndPoint.Port, cancel) })
        {
            Timeout = TimeSpan.FromSeconds(20),
        };
    }

    public IPAddress Address { get; }

    /// <summary>For ClientWebSocket.ConnectAsync, so the WebSocket comes from this address.</summary>
    public HttpMessageInvoker Invoker { get; }

    /// <summary>Plain requests from this address.</summary>
    public HttpClient Http { get; }

    /// <summary>A bare TCP socket from this address to the server's port, which sends nothing.</summary>
    public async Task<Socket> OpenAsync(int port, CancellationToken cancel = default)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(Address, 0));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), cancel);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A WebSocket from this address; null and the HTTP status when the server refuses the upgrade.</summary>
    public async Task<(ClientWebSocket? Socket, HttpStatusCode Status, string? RetryAfter)> WebSocketAsync(Uri address, string? forwardedFor = null)
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (forwardedFor is not null) socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await socket.ConnectAsync(address, Invoker, limit.Token);
            return (socket, socket.HttpStatusCode, null);
        }
        catch (WebSocketException)
        {
            var status = socket.HttpStatusCode;
            var retry = socket.HttpResponseHeaders?.TryGetValue("Retry-After", out var values) == true ? values.FirstOrDefault() : null;
            socket.Dispose();
            return (null, status, retry);
        }
    }

    /// <summary>A bare socket, or null when the server reset it before the connect completed (a refusal too).</summary>
    public async Task<Socket?> TryOpenAsync(int port)
    {
        try
        {
            return await OpenAsync(port);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
        {
            return null;
        }
    }

    /// <summary>How many of the sockets the server left open after the time (a null one was refused at connect).</summary>
    public static async Task<int> HeldAsync(IEnumerable<Socket?> sockets, TimeSpan within)
    {
        var closed = await Task.WhenAll(sockets.Select(s => s is null ? Task.FromResult(true) : ClosedByServerAsync(s, within)));
        return closed.Count(c => !c);
    }

    /// <summary>True when the server closed or reset the socket within the time (after whatever it sent); false when it is still open.</summary>
    public static async Task<bool> ClosedByServerAsync(Socket socket, TimeSpan within)
    {
        var buffer = new byte[512];
        using var limit = new CancellationTokenSource(within);
        try
        {
            // A time-out may come with a last answer (408) before the close.
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token) > 0) { }
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private async ValueTask<Stream> OpenStreamAsync(int port, CancellationToken cancel) => new NetworkStream(await OpenAsync(port, cancel), ownsSocket: true);

    public void Dispose()
    {
        Invoker.Dispose();
        Http.Dispose();
    }
}
