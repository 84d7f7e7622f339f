/*
 * Registers the game server's services in the dependency injection container and chooses the store
 * behind them. AddGameServer builds them from one options object and one clock. Values such as the
 * connection limits are computed during registration, while the factory lambdas run only when a
 * service is first resolved, so they may name services registered further down as long as they
 * form no cycle. ListeningPort and Exemption are helpers for those factories, and CreateStore
 * supplies the database that the shared store wraps.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Connections;
using Zelquist.Server.Identity;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;
using Zelquist.Server.Services;
using Zelquist.Server.Storage;
using Zelquist.Server.Telemetry;

namespace Zelquist.Server.Hosting;

public static class ServiceSetup
{
    public static IServiceCollection AddGameServer(this IServiceCollection services, GameServerOptions options, TimeProvider clock)
    {
        services.AddSingleton(options);
        services.AddSingleton(clock);
        services.AddSingleton(ConnectionLimits.From(options));
        services.AddSingleton<IdleWatch>();
        services.AddServerMetrics(options.Telemetry);
        services.AddSingleton<ServerReadiness>();
        // The same options set the host's shutdown limit below: the defaults of 120 s drain and 10
        // s flush give 145 s with the fixed 15 s, and a negative setting counts as 0.
        services.AddSingleton(options.Shutdown);
        services.AddSingleton<IGameStore>(sp => new DedicatedThreadStore(CreateStore(options), options.StoreThreads,
            sp.GetRequiredService<ServerMetrics>().StoreCall));
        services.AddSingleton(sp => new ProviderTokens(options.Identity, sp.GetRequiredService<ILogger<ProviderTokens>>(), clock));
        // A configured cap of 0 or less becomes 1, so a social identity can keep one bound
        // install.
        services.AddSingleton(sp => new IdentityVerifier(sp.GetRequiredService<IGameStore>(), options.TokenCacheSize,
            new SocialBinding(sp.GetRequiredService<ProviderTokens>(), clock, Math.Max(1, options.Identity.MaxBoundInstalls))));
        services.AddSingleton<ResultCommits>();
        services.AddSingleton(sp => new GameNode(RoomSettings.From(options), sp.GetRequiredService<IGameStore>(), clock,
            new Random(), sp.GetRequiredService<ILoggerFactory>(), sp.GetRequiredService<ResultCommits>().AddAsync, Exemption(sp),
            sp.GetRequiredService<ServerMetrics>()));
        // Hands out the node registered above; registering the type again would create a second
        // node beside it.
        services.AddSingleton<IRoomDirectory>(sp => sp.GetRequiredService<GameNode>());
        services.AddSingleton<GracefulShutdown>();
        // Resolves the same singleton, so the object the host starts and stops is the one other
        // services get.
        services.AddHostedService(sp => sp.GetRequiredService<GracefulShutdown>());
        // The host's own limit covers the drain, the flush and closing the listener after them.
        services.Configure<Microsoft.Extensions.Hosting.HostOptions>(host =>
            host.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(0, options.Shutdown.DrainSeconds) + Math.Max(0, options.Shutdown.FlushSeconds) + 15));
        services.AddSingleton(sp => new NewIdentityLimits(options.NewIdentitiesPerConnection, options.NewIdentitiesPerAddressBurst,
            options.NewIdentitiesPerAddressPerHour, Exemption(sp), clock));
        services.AddSingleton<Buddies.BuddyActions>();
        services.AddSingleton<MessageDispatcher>();
        // The port is passed as a delegate because the address actually bound is known only once
        // the server listens.
        services.AddSingleton(sp => new PublicAddress(options.Services, () => ListeningPort(sp, options)));
        services.AddServiceLimits(options.Services);
        services.AddSingleton(options.Services);
        // True only while the key's room still gathers and was open by the given time; no room, a
        // later phase or a room opened afterwards under the same key gives false.
        services.AddSingleton(sp => new Services.Push.PushHub(sp.GetRequiredService<IGameStore>(), clock,
            async (key, since) => await sp.GetRequiredService<IRoomDirectory>().FindRoomAsync(key) is { Phase: RoomPhase.Gathering } room && room.OpenedAt <= since));
        services.AddSingleton(sp => new RemoteConfiguration(options.Services.Configuration, sp.GetRequiredService<PublicAddress>(), options.ServerRelease));
        return services;
    }

    // The port players reach when no public port is set: the TLS port for wss://, else the plain one actually bound.
    private static int ListeningPort(IServiceProvider services, GameServerOptions options)
    {
        if (options.Services.PublicSecure && options.Tls.Enabled) return options.Tls.Port;
        var bound = services.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses
            .FirstOrDefault(a => a.StartsWith("http:", StringComparison.Ordinal));
        return bound is not null && Uri.TryCreate(bound.Replace("[::]", "localhost").Replace("+", "localhost").Replace("*", "localhost"), UriKind.Absolute, out var uri)
            ? uri.Port
            : options.Port;
    }

    // The network settings' exempt addresses (the loopback the embedded server sees) have no per-address limits.
    private static Func<System.Net.IPAddress, bool> Exemption(IServiceProvider services)
    {
        // Uses the registered rules if there are any, else builds a set from the same network
        // options.
        var rules = services.GetService<Edge.AddressRules>() ?? new Edge.AddressRules(services.GetRequiredService<GameServerOptions>().Network);
        return rules.IsUncounted;
    }

    /// <summary>PostgreSQL when a connection string is configured, else the SQLite file in the data folder.</summary>
    public static IGameStore CreateStore(GameServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteGameStore(Path.Combine(options.DataFolder, "zelquist.db"))
            : new PostgresGameStore(options.PostgresConnectionString);
}
