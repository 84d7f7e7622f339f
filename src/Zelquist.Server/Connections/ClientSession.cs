namespace Zelquist.Server.Connections;

/// <summary>What one connection has proven: the identity it speaks for now, and every identity it proved.</summary>
public sealed class ClientSession(ClientConnection connection, RateLimiter rateLimiter)
{
    private readonly HashSet<string> proven = new(StringComparer.Ordinal);

    public ClientConnection Connection { get; } = connection;
    public RateLimiter RateLimiter { get; } = rateLimiter;

    /// <summary>The identity bound now, or null before the first "profile" or "did".</summary>
    public string? Identity { get; private set; }

    public void Bind(string identity)
    {
        Identity = identity;
        proven.Add(identity);
    }

    public bool HasProven(string identity) => proven.Contains(identity);
}
