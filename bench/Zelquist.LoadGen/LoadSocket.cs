using System.Net.WebSockets;
using System.Text;

namespace Zelquist.LoadGen;

/// <summary>One client's socket: connects and counts, and sends whole text frames one at a time.</summary>
public sealed class LoadSocket(Uri address, LoadStats stats, CancellationToken stop, HttpMessageInvoker? source = null)
{
    private readonly SemaphoreSlim sending = new(1, 1);

    public ClientWebSocket Socket { get; } = new();

    public bool IsOpen => Socket.State == WebSocketState.Open;

    public async Task ConnectAsync()
    {
        Socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await Socket.ConnectAsync(address, source, stop);
        stats.CountConnected();
    }

    /// <summary>Sends one frame; a socket that is closing or closed drops it quietly.</summary>
    public async Task SendAsync(string frame)
    {
        var bytes = Encoding.UTF8.GetBytes(frame);
        await sending.WaitAsync(stop);
        try
        {
            await Socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop);
            stats.CountSent();
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        finally
        {
            sending.Release();
        }
    }

    public void Abort() => Socket.Abort();
}
