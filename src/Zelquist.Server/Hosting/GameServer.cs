using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Edge;
using Zelquist.Server.Node;
using Zelquist.Server.Services;
using Zelquist.Server.Services.Push;
using Zelquist.Server.Storage;
using Zelquist.Server.Telemetry;

namespace Zelquist.Server.Hosting;

/// <summary>The game server as an object the app, the tests and the command line start and stop.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private GameServer(WebApplication app, Uri address, Uri? secureAddress)
    {
        this.app = app;
        Address = address;
        SecureAddress = secureAddress;
    }

    /// <summary>The http address the server listens on (with the real port when 0 was asked for).</summary>
    public Uri Address { get; }

    /// <summary>The https address when a certificate was given.</summary>
    public Uri? SecureAddress { get; }

    /// <summary>The WebSocket address clients connect to.</summary>
    public Uri ConnectAddress => new($"ws://{Address.Host}:{Address.Port}{Zelquist.Core.online.protocol.Protocol.Path}");

    /// <summary>The wss:// address, when a certificate was given.</summary>
    public Uri? SecureConnectAddress => SecureAddress is { } secure
        ? new($"wss://{secure.Host}:{secure.Port}{Zelquist.Core.online.protocol.Protocol.Path}")
        : null;

    public GameNode Node => app.Services.GetRequiredService<GameNode>();

    /// <summary>Where this server's connections find rooms: the node itself, or the cluster's.</summary>
    public IRoomDirectory Rooms => app.Services.GetRequiredService<IRoomDirectory>();

    /// <summary>The server's services (the tests reach the cluster's parts through them).</summary>
    public IServiceProvider Services => app.Services;

    /// <summary>Sends push messages to identities' channels.</summary>
    public PushHub Pushes => app.Services.GetRequiredService<PushHub>();

    public IGameStore Store => app.Services.GetRequiredService<IGameStore>();

    /// <summary>Finished games not stored yet (kept on disk meanwhile).</summary>
    public int ResultsPending => app.Services.GetRequiredService<ResultCommits>().Outbox.Count;

    /// <summary>True once every finished game is in the store; false when some still wait after <paramref name="within"/>.</summary>
    public Task<bool> WaitResultsStoredAsync(TimeSpan within) => app.Services.GetRequiredService<ResultCommits>().Outbox.WaitEmptyAsync(within);

    /// <summary>Starts listening; returns once the port is bound and the store is ready.</summary>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default) =>
        await StartAsync(options, TimeProvider.System, cancel);

    /// <summary>Starts with the given clock (the tests pass their own).</summary>
    public static async Task<GameServer> StartAsync(GameServerOptions options, TimeProvider clock, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        var edge = NetworkEdge.AddTo(builder, options);
        builder.Logging.ClearProviders();
        if (options.LogFormat.Equals("json", StringComparison.OrdinalIgnoreCase)) builder.Logging.AddJsonConsole();
        else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; });
        builder.Logging.SetMinimumLevel(Enum.TryParse<LogLevel>(options.LogLevel, true, out var level) ? level : LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Services.AddGameServer(options, clock);
        if (options.Cluster.Enabled) Cluster.ClusterHosting.AddTo(builder, options, clock);

        var app = builder.Build();
        edge.Report(app.Logger);
        await app.Services.GetRequiredService<IGameStore>().InitializeAsync(cancel);
        await app.Services.GetRequiredService<ResultCommits>().OpenAsync(cancel);
        var readiness = app.Services.GetRequiredService<ServerReadiness>();
        readiness.StoreOpened();
        app.Services.GetRequiredService<ServerMetrics>().Observe(app.Services.GetRequiredService<GameNode>().CountRooms,
            () => app.Services.GetRequiredService<ResultCommits>().Outbox.Count);
        edge.UseClientAddress(app);
        app.MapHealth();
        app.MapMetrics(options.Telemetry);
        app.UseRateLimiter();
        app.MapConfiguration();
        app.MapAnalytics();
        app.MapPush();
        app.MapLinks();
        app.MapFeedback();
        app.MapAdverts();
        app.MapGameSocket();
        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            // A port already taken, say: what did start (the store, a silo) is let go before the error goes on.
            await app.DisposeAsync();
            throw;
        }
        readiness.ListenerStarted();

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        var address = Reachable(bound.FirstOrDefault(a => a.StartsWith("http:", StringComparison.Ordinal)) ?? $"http://{edge.PlainHost}:{options.Port}");
        var secure = bound.FirstOrDefault(a => a.StartsWith("https:", StringComparison.Ordinal)) is { } https ? Reachable(https) : null;
        app.Logger.LogInformation("Zelquist server listening on {Address}", address);
        if (secure is not null) app.Logger.LogInformation("Zelquist server listening with TLS on {Address}", secure);
        return new GameServer(app, address, secure);
    }

    private static Uri Reachable(string bound) => new(bound.Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1"));

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Stops as on SIGTERM: no new rooms, running games end (up to the drain time), results flushed.</summary>
    public Task StopAsync(CancellationToken cancel = default) => app.StopAsync(cancel);

    /// <summary>Stops at once: the games running here end.</summary>
    public async ValueTask DisposeAsync()
    {
        app.Services.GetRequiredService<GracefulShutdown>().SkipDrain();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5))) await app.StopAsync(limit.Token);
        await app.DisposeAsync();
    }
}
