using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Zelquist.Core.online.services;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Services.Push;

/// <summary>
/// One install's open push channel: it delivers the identity's queued messages oldest first and deletes each once
/// it is sent, then sleeps until the hub wakes it. Whatever the app sends after its hello is read and ignored.
/// </summary>
public sealed class PushChannel(WebSocket socket, string identity, IGameStore store, PushHub hub, TimeProvider clock, ILogger logger)
{
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stop = new();

    public string Identity => identity;

    public void Wake()
    {
        try
        {
            if (wake.CurrentCount == 0) wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already awake: the next pass delivers this one too.
        }
    }

    /// <summary>Another channel of the same identity took over, or its data was wiped out.</summary>
    public void Replace() => stop.Cancel();

    public async Task RunAsync(CancellationToken shutdown)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, stop.Token);
        var listening = ListenAsync(linked);
        try
        {
            while (!linked.IsCancellationRequested)
            {
                await DeliverPendingAsync(linked.Token);
                await wake.WaitAsync(linked.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (WebSocketException e)
        {
            logger.LogInformation("Push channel of {Identity} broke: {Reason}", identity, e.Message);
        }
        finally
        {
            linked.Cancel();
            await listening;
            await CloseAsync();
        }
    }

    private async Task DeliverPendingAsync(CancellationToken cancel)
    {
        foreach (var push in await store.PendingPushesAsync(identity, clock.GetUtcNow(), cancel))
        {
            if (await hub.IsCurrentAsync(push) && PushFrame.ReadData(push.Data) is { } data)
            {
                var frame = Encoding.UTF8.GetBytes(new PushFrame.Message(push.Sender, data).ToJson());
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, cancel);
            }
            await store.RemovePushAsync(push.Id, CancellationToken.None);
        }
    }

    // Reads until the app closes or the socket breaks; then the delivery loop ends too.
    private async Task ListenAsync(CancellationTokenSource linked)
    {
        var buffer = new byte[256];
        try
        {
            while (!linked.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), linked.Token);
                if (result.MessageType == WebSocketMessageType.Close) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
        finally
        {
            linked.Cancel();
        }
    }

    private async Task CloseAsync()
    {
        if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) return;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", limit.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
    }
}
