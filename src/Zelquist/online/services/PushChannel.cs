using System.Net.WebSockets;
using System.Text;
using Zelquist.Core.online.services;

namespace Zelquist.online.services;

/// <summary>
/// Holds the push WebSocket open on a background loop: proves the identity with the install's token, hands each
/// frame to <c>deliver</c> (which passes it to the main thread), and opens again after a loss with a doubling
/// pause, back to the shortest once a channel has been accepted.
/// </summary>
public sealed class PushChannel : IDisposable
{
    private readonly Func<Uri?> server;
    private readonly Func<(string identity, string token)> credentials;
    private readonly Action<PushFrame> deliver;
    private readonly TimeSpan firstPause;
    private readonly TimeSpan maxPause;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public PushChannel(Func<Uri?> server, Func<(string identity, string token)> credentials, Action<PushFrame> deliver,
        TimeSpan? firstPause = null, TimeSpan? maxPause = null)
    {
        this.server = server;
        this.credentials = credentials;
        this.deliver = deliver;
        this.firstPause = firstPause ?? TimeSpan.FromSeconds(1);
        this.maxPause = maxPause ?? TimeSpan.FromMinutes(1);
        loop = Task.Run(RunAsync);
    }

    /// <summary>The push address of a services address: wss beyond this machine, as the game socket.</summary>
    public static Uri AddressOf(Uri services) =>
        new UriBuilder(services) { Scheme = services.Scheme == Uri.UriSchemeHttps ? "wss" : "ws", Path = ServicePaths.Push }.Uri;

    private async Task RunAsync()
    {
        var pause = firstPause;
        while (!stop.IsCancellationRequested)
        {
            var accepted = false;
            if (server() is { } at)
            {
                try
                {
                    accepted = await HoldAsync(AddressOf(at)).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or HttpRequestException)
                {
                    // Lost or refused: tried again after the pause.
                }
            }
            pause = accepted ? firstPause : (pause * 2 < maxPause ? pause * 2 : maxPause);
            try
            {
                await Task.Delay(pause, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task<bool> HoldAsync(Uri address)
    {
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(address, stop.Token).ConfigureAwait(false);
        var (identity, token) = credentials();
        await ws.SendAsync(Encoding.UTF8.GetBytes(new PushHello(identity, token).ToJson()), WebSocketMessageType.Text, true, stop.Token)
            .ConfigureAwait(false);
        var accepted = false;
        var buffer = new byte[16 * 1024];
        var frame = new MemoryStream();
        while (!stop.IsCancellationRequested)
        {
            var part = await ws.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
            if (part.MessageType == WebSocketMessageType.Close) break;
            frame.Write(buffer, 0, part.Count);
            if (!part.EndOfMessage) continue;
            var text = Encoding.UTF8.GetString(frame.GetBuffer(), 0, (int)frame.Length);
            frame.SetLength(0);
            if (PushFrame.Read(text) is not { } parsed) continue;
            if (parsed is PushFrame.TokenIssued) accepted = true;
            deliver(parsed);
        }
        return accepted;
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
