using System.Net;
using System.Net.Sockets;
using Zelquist.Server.Cluster;
using Zelquist.Server.Hosting;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// Two real server processes' worth of hosting in this test process: each a silo of one cluster with its own
/// WebSocket front end, data folder and outbox. Rooms in memory unless a Redis address is given.
/// </summary>
public sealed class TwoSilos : IAsyncDisposable
{
    private readonly List<LiveServer> servers;

    private TwoSilos(List<LiveServer> servers) => this.servers = servers;

    public LiveServer A => servers[0];
    public LiveServer B => servers[1];

    /// <param name="firstRedis">Where the first server reaches Redis, when not at <paramref name="redis"/> (a cuttable relay).</param>
    public static async Task<TwoSilos> StartAsync(string redis = "", Func<GameServerOptions, GameServerOptions>? adjust = null, string? firstRedis = null)
    {
        adjust ??= o => o;
        // A port found free can be taken by another process before the silo binds it (every test on this
        // machine opens sockets): start again on other ports then.
        for (int attempt = 1; ; attempt++)
        {
            var clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
            int primary = FreePort();
            LiveServer? first = null;
            try
            {
                first = await LiveServer.StartAsync(o => Clustered(adjust(o), clusterId, firstRedis ?? redis, primary, 0));
                var second = await LiveServer.StartAsync(o => Clustered(adjust(o), clusterId, redis, FreePort(), primary));
                return new TwoSilos([first, second]);
            }
            catch (Exception e) when (attempt < 4 && IsPortTaken(e))
            {
                if (first is not null) await first.DisposeAsync();
            }
        }
    }

    private static bool IsPortTaken(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
            if (e is AggregateException all && all.InnerExceptions.Any(IsPortTaken)) return true;
        }
        return false;
    }

    private static GameServerOptions Clustered(GameServerOptions options, string clusterId, string redis, int siloPort, int primary) => options with
    {
        // Starts from the cluster settings the test adjusted (its failure detection, say).
        Cluster = options.Cluster with
        {
            Enabled = true,
            Redis = redis,
            ClusterId = clusterId,
            ServiceId = clusterId,
            SiloPort = siloPort,
            GatewayPort = FreePort(),
            PrimarySiloPort = primary,
        },
    };

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Stops one server, its silo and its sockets with it.</summary>
    public async Task StopAsync(LiveServer server)
    {
        servers.Remove(server);
        await server.DisposeAsync();
    }

    /// <summary>The server whose silo runs this many rooms.</summary>
    public LiveServer? Hosting(int rooms = 1) =>
        servers.FirstOrDefault(s => s.Server.Services.GetService(typeof(ClusterServices)) is ClusterServices c && c.RoomCount >= rooms);

    public async ValueTask DisposeAsync()
    {
        for (int i = servers.Count - 1; i >= 0; i--) await servers[i].DisposeAsync();
    }
}

/// <summary>A test of the Redis providers: skipped (not passed) when ZELQUIST_TEST_REDIS names no Redis server.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public const string Variable = "ZELQUIST_TEST_REDIS";

    public static string Address => Environment.GetEnvironmentVariable(Variable) ?? "";

    public RedisFactAttribute()
    {
        if (Address.Length == 0) Skip = $"{Variable} is not set: no Redis server to test against";
    }
}

/// <summary>One two-silo cluster per test class.</summary>
public sealed class TwoSilosFixture : IAsyncLifetime
{
    public TwoSilos Cluster { get; private set; } = null!;

    public async Task InitializeAsync() => Cluster = await TwoSilos.StartAsync();

    public async Task DisposeAsync() => await Cluster.DisposeAsync();
}
