using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Connections;

namespace Zelquist.Server.Cluster;

/// <summary>
/// The sockets of this process by identity, reached by the rooms of the whole cluster through one observer:
/// a frame for an identity goes to the connection that speaks for it here, if any.
/// </summary>
public sealed class FrontEnd(ILogger<FrontEnd> logger) : IFrontEnd
{
    private readonly ConcurrentDictionary<string, ClientConnection> connections = new(StringComparer.Ordinal);

    public int Count => connections.Count;

    public bool Speaks(string identity, ClientConnection connection) =>
        connections.TryGetValue(identity, out var current) && ReferenceEquals(current, connection);

    public bool IsConnected(string identity) => connections.ContainsKey(identity);

    /// <summary>Binds the identity to the connection here; an older connection here is closed.</summary>
    public void Bind(string identity, ClientConnection connection)
    {
        ClientConnection? replaced = null;
        connections.AddOrUpdate(identity, connection, (_, old) =>
        {
            if (!ReferenceEquals(old, connection)) replaced = old;
            return connection;
        });
        if (replaced is null) return;
        logger.LogInformation("Identity {Identity} moved to connection {Connection}; closing {Old}", identity, connection.Id, replaced.Id);
        replaced.CloseSoon("taken over by a new connection");
    }

    public bool Unbind(string identity, ClientConnection connection) =>
        connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, connection));

    public Task Deliver(string[] identities, byte[] frame)
    {
        foreach (var identity in identities)
        {
            if (connections.TryGetValue(identity, out var connection)) connection.Enqueue(frame);
        }
        return Task.CompletedTask;
    }

    public Task Close(string identity, long connection, string reason)
    {
        if (connections.TryGetValue(identity, out var current) && (connection == 0 || current.Id == connection)
            && connections.TryRemove(new KeyValuePair<string, ClientConnection>(identity, current)))
        {
            logger.LogInformation("Closing connection {Connection} of {Identity}: {Reason}", current.Id, identity, reason);
            current.CloseSoon(reason);
        }
        return Task.CompletedTask;
    }
}
