namespace Zelquist.Server.Edge;

/// <summary>
/// Limits at the network edge (section "Zelquist:Network"). The per-address numbers are sized for a family or a
/// carrier NAT behind one address; address lists are comma-separated so a setting replaces the default outright.
/// </summary>
public sealed record NetworkOptions
{
    /// <summary>Open sockets the server holds at most, in any state; lowered to fit the open-file limit.</summary>
    public int MaxConcurrentConnections { get; init; } = 20_000;

    /// <summary>WebSocket sessions at most; "/connect" answers 503 beyond this.</summary>
    public int MaxConcurrentUpgradedConnections { get; init; } = 16_000;

    /// <summary>Time a request head may take once begun (and the TLS handshake).</summary>
    public double RequestHeadersTimeoutSeconds { get; init; } = 10;

    /// <summary>Time a socket may sit with no request begun: before its first one, or between requests.</summary>
    public double KeepAliveTimeoutSeconds { get; init; } = 10;

    /// <summary>Open sockets one client address may hold.</summary>
    public int MaxSocketsPerAddress { get; init; } = 64;

    /// <summary>WebSocket sessions one client address may hold.</summary>
    public int MaxSessionsPerAddress { get; init; } = 48;

    /// <summary>New sockets one address may open at once (the bucket's size) ...</summary>
    public int NewConnectionBurst { get; init; } = 60;

    /// <summary>... and the rate the bucket refills at.</summary>
    public double NewConnectionsPerSecond { get; init; } = 10;

    /// <summary>What a refused "/connect" is told to wait.</summary>
    public int RetryAfterSeconds { get; init; } = 10;

    /// <summary>Addresses no per-address limit applies to; the embedded server only ever sees these.</summary>
    public string ExemptAddresses { get; init; } = "127.0.0.1, ::1";

    /// <summary>Proxies whose X-Forwarded-For is believed (addresses); their own sockets are not capped per address.</summary>
    public string TrustedProxies { get; init; } = "";

    /// <summary>Networks of trusted proxies, in CIDR form ("10.0.0.0/8").</summary>
    public string TrustedNetworks { get; init; } = "";

    /// <summary>Open files kept free for the store, the logs and the runtime below the open-file limit.</summary>
    public int ReservedFiles { get; init; } = 512;
}
