namespace Zelquist.Server.Edge;

/// <summary>
/// The socket and session maxima the server runs with: the configured ones, lowered so that sockets never use up the
/// open-file limit (an accept loop at EMFILE spins and starves everything else).
/// </summary>
public sealed record ConnectionBudget(int MaxConnections, int MaxSessions, bool Clamped)
{
    public static ConnectionBudget From(NetworkOptions network, ulong? openFileLimit)
    {
        int connections = network.MaxConcurrentConnections;
        bool clamped = false;
        if (openFileLimit is { } limit)
        {
            long room = (long)Math.Min(limit, int.MaxValue);
            long usable = Math.Max(room / 2, room - network.ReservedFiles);
            if (connections > usable)
            {
                connections = (int)usable;
                clamped = true;
            }
        }
        return new ConnectionBudget(connections, Math.Min(network.MaxConcurrentUpgradedConnections, connections), clamped);
    }
}
