using Microsoft.Extensions.Configuration;
using Zelquist.Core.engine.rules;

namespace Zelquist.Server.Hosting;

/// <summary>
/// Settings the server starts with. They come from appsettings.json (section "Zelquist"), then the
/// environment (ZELQUIST_PORT, or Zelquist__Port and so on), then the command line (--port 9000).
/// </summary>
public sealed record GameServerOptions
{
    public const string Section = "Zelquist";

    /// <summary>The address to listen on; loopback unless configured.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; } = 8888;

    /// <summary>The server release the clients must name in "did".</summary>
    public string ServerRelease { get; init; } = "1";

    /// <summary>Where the SQLite file lives; by default the user's data directory ($XDG_DATA_HOME/zelquist/server).</summary>
    public string DataFolder { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zelquist", "server");

    /// <summary>When set, the store is this PostgreSQL server instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Threads that run the store's calls, away from the thread pool.</summary>
    public int StoreThreads { get; init; } = Storage.DedicatedThreadStore.DefaultThreadCount;

    /// <summary>Identities whose token hash is kept in memory; the least recently used go first.</summary>
    public int TokenCacheSize { get; init; } = global::Zelquist.Server.Identity.IdentityVerifier.DefaultCacheSize;

    public double LobbyCountdownSeconds { get; init; } = 30;
    public double PrivateCountdownSeconds { get; init; } = 300;

    /// <summary>The time the clients take to animate one wave of a cascade, and the pause after the last.</summary>
    public double WaveSeconds { get; init; } = PlayRules.WaveSeconds;
    public double SettleSeconds { get; init; } = PlayRules.SettleSeconds;

    /// <summary>How long a finished room still answers "LateToJoin" before it is forgotten.</summary>
    public double FinishedRoomLingerSeconds { get; init; } = 60;

    /// <summary>How long a finished game's final state is kept for the seats that were away when it ended.</summary>
    public double FinishedGameKeptSeconds { get; init; } = 600;

    /// <summary>Gathering rooms that the players behind one address may have open at once (loopback exempt).</summary>
    public int MaxGatheringRoomsPerAddress { get; init; } = 32;

    /// <summary>New identities one connection may bring (a guest, then a sign-in).</summary>
    public int NewIdentitiesPerConnection { get; init; } = 3;

    /// <summary>New identities per address: a bucket of this many, refilled at the rate below (loopback exempt).</summary>
    public int NewIdentitiesPerAddressBurst { get; init; } = 30;
    public double NewIdentitiesPerAddressPerHour { get; init; } = 120;

    /// <summary>Messages of one connection waiting to be handled (behind a slow store); more closes it.</summary>
    public int PendingMessagesPerConnection { get; init; } = 256;

    /// <summary>The most waves the server resolves for one move; a cascade cut there is the mover's win.</summary>
    public int WaveLimit { get; init; } = PlayRules.WaveLimit;

    public int MaxFrameBytes { get; init; } = 8 * 1024;
    public int RateLimitMessages { get; init; } = 100;
    public double RateLimitWindowSeconds { get; init; } = 20;
    public double IdleTimeoutSeconds { get; init; } = 30;

    /// <summary>Messages waiting for a slow reader; a client that lets more pile up is dropped.</summary>
    public int OutgoingQueueLength { get; init; } = 512;

    public int ChatMaxLength { get; init; } = 200;
    public double ChatRepeatSeconds { get; init; } = 5;
    /// <summary>How long an ended game's players may accept a rematch.</summary>
    public double RematchSeconds { get; init; } = Zelquist.Core.online.protocol.Protocol.RematchSeconds;
    public int NameMaxLength { get; init; } = 40;

    /// <summary>
    /// The only host a social-network picture address may point to: "host" (its scheme's default port) or "host:port".
    /// </summary>
    public string PictureHost { get; init; } = "graph.facebook.com";

    /// <summary>Sign-in providers and the binding of social identities to installs (section "Zelquist:Identity").</summary>
    public global::Zelquist.Server.Identity.IdentityOptions Identity { get; init; } = new();

    /// <summary>"json" for one JSON object per log line, anything else for plain lines.</summary>
    public string LogFormat { get; init; } = "plain";

    /// <summary>The lowest log level written.</summary>
    public string LogLevel { get; init; } = "Information";

    /// <summary>Connection limits at the network edge (section "Zelquist:Network").</summary>
    public Edge.NetworkOptions Network { get; init; } = new();

    /// <summary>wss:// (section "Zelquist:Tls").</summary>
    public Edge.TlsOptions Tls { get; init; } = new();

    /// <summary>The HTTP services and the address players reach the server at (section "Zelquist:Services").</summary>
    public Services.ServicesOptions Services { get; init; } = new();

    /// <summary>Cluster mode: rooms shared by several server processes (section "Zelquist:Cluster"); off by default.</summary>
    public Cluster.ClusterSettings Cluster { get; init; } = new();
    /// <summary>The metrics endpoint (section "Zelquist:Telemetry").</summary>
    public Telemetry.TelemetryOptions Telemetry { get; init; } = new();

    /// <summary>How a stop request lets running games end (section "Zelquist:Shutdown").</summary>
    public ShutdownOptions Shutdown { get; init; } = new();

    /// <summary>Reads the settings from appsettings.json, the environment and the command line.</summary>
    public static GameServerOptions Load(string[] args, string? basePath = null)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(basePath ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddInMemoryCollection(ShortEnvironment())
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--port"] = $"{Section}:Port",
                ["--host"] = $"{Section}:Host",
                ["--data"] = $"{Section}:DataFolder",
            })
            .Build();
        return configuration.GetSection(Section).Get<GameServerOptions>() ?? new GameServerOptions();
    }

    private static Dictionary<string, string?> ShortEnvironment()
    {
        var values = new Dictionary<string, string?>();
        var port = Environment.GetEnvironmentVariable("ZELQUIST_PORT");
        if (!string.IsNullOrWhiteSpace(port)) values[$"{Section}:Port"] = port;
        var postgres = Environment.GetEnvironmentVariable("ZELQUIST_POSTGRES");
        if (!string.IsNullOrWhiteSpace(postgres)) values[$"{Section}:PostgresConnectionString"] = postgres;
        return values;
    }
}
