using System.Collections.Concurrent;

namespace Zelquist.Server.Connections;

/// <summary>
/// Looks over every open connection a few times per idle period and closes the silent ones; one timer for all,
/// instead of a timer per received message.
/// </summary>
public sealed class IdleWatch : IDisposable
{
    private readonly ConcurrentDictionary<long, ClientConnection> watched = new();
    private readonly ITimer timer;

    public IdleWatch(ConnectionLimits limits)
    {
        var period = TimeSpan.FromMilliseconds(Math.Clamp(limits.IdleTimeout.TotalMilliseconds / 4, 50, 1000));
        timer = TimeProvider.System.CreateTimer(_ => Sweep(), null, period, period);
    }

    public void Watch(ClientConnection connection) => watched[connection.Id] = connection;

    public void Forget(ClientConnection connection) => watched.TryRemove(connection.Id, out _);

    /// <summary>Closes every open connection (the server is stopping and its listener waits for them).</summary>
    public void CloseAll(System.Net.WebSockets.WebSocketCloseStatus status, string reason)
    {
        foreach (var connection in watched.Values) connection.CloseSoon(status, reason);
    }

    private void Sweep()
    {
        var now = Environment.TickCount64;
        foreach (var (id, connection) in watched)
        {
            if (connection.CloseIfSilent(now)) watched.TryRemove(id, out _);
        }
    }

    public void Dispose() => timer.Dispose();
}
