/*
 * Wires Orleans and the cluster's room directory into the web application's services, before the
 * host is built. An empty Redis setting selects a loopback cluster that keeps grain state and
 * reminders in memory; a non-empty one puts membership, grain directory, storage and reminders in
 * Redis and adds the watch that closes sockets when the store is out of reach. Failure detection
 * and reminder timing are then set alike for both.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Hosting;
using StackExchange.Redis;
using Zelquist.Server.Hosting;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

/// <summary>Makes this server process a silo of the cluster and its room directory the cluster's.</summary>
public static class ClusterHosting
{
    /// <summary>The grain storage rooms and players are written to.</summary>
    public const string Storage = "rooms";

    public static void AddTo(WebApplicationBuilder builder, GameServerOptions options, TimeProvider clock)
    {
        var cluster = options.Cluster;
        // Reuses the registered address rules when there are some, otherwise builds them from the
        // network options; addresses they report as uncounted get an empty quota key and so skip
        // the room quota.
        builder.Services.AddSingleton(sp => new ClusterServices(RoomSettings.From(options), clock,
            sp.GetRequiredService<ResultCommits>().AddAsync,
            (sp.GetService<Edge.AddressRules>() ?? new Edge.AddressRules(options.Network)).IsUncounted)
        {
            ResultReminder = TimeSpan.FromSeconds(cluster.ResultReminderSeconds),
        });
        // One instance must serve both the directory, which binds sockets to it, and ClusterReach,
        // which closes them through it.
        builder.Services.AddSingleton(sp => new FrontEnd(sp.GetRequiredService<ILogger<FrontEnd>>()));
        builder.Services.AddSingleton<ClusterRoomDirectory>();
        // Forwards to the singleton above; registering the class again would create a second
        // directory with its own map of watchers.
        builder.Services.AddSingleton<IRoomDirectory>(sp => sp.GetRequiredService<ClusterRoomDirectory>());
        if (cluster.Redis.Length > 0)
            builder.Services.AddHostedService(sp => new ClusterReach(cluster, sp.GetRequiredService<FrontEnd>(),
                sp.GetRequiredService<ServerReadiness>(), sp.GetRequiredService<ILogger<ClusterReach>>()));
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = cluster.ServiceId;
            });
            if (cluster.Redis.Length > 0)
            {
                var redis = ConfigurationOptions.Parse(cluster.Redis);
                silo.UseRedisClustering(o => o.ConfigurationOptions = redis);
                silo.AddRedisGrainDirectory("default", o => o.ConfigurationOptions = redis);
                silo.AddRedisGrainStorage(Storage, o => o.ConfigurationOptions = redis);
                silo.UseRedisReminderService(o => o.ConfigurationOptions = redis);
                // The advertised address must be a literal IP, since Parse throws on a host name;
                // the silo listens on that address only.
                silo.ConfigureEndpoints(IPAddress.Parse(cluster.AdvertisedAddress), cluster.SiloPort, cluster.GatewayPort, listenOnAnyHostAddress: false);
            }
            else
            {
                // Port 0 makes this process its own primary. With silo port 5001 and primary port
                // 5000, it joins the silo at 5000 instead.
                var primary = new IPEndPoint(IPAddress.Loopback, cluster.PrimarySiloPort == 0 ? cluster.SiloPort : cluster.PrimarySiloPort);
                silo.UseLocalhostClustering(cluster.SiloPort, cluster.GatewayPort, primary, cluster.ServiceId, cluster.ClusterId);
                silo.AddMemoryGrainStorage(Storage);
                silo.UseInMemoryReminderService();
            }
            // A room with a result to hand on is reminded at this period; Orleans' own floor is a minute.
            var reminded = TimeSpan.FromSeconds(cluster.ResultReminderSeconds);
            // Only ever lowers the minimum: 20 seconds gives 20, while 300 leaves the minute.
            silo.Configure<ReminderOptions>(o => o.MinimumReminderPeriod = reminded < o.MinimumReminderPeriod ? reminded : o.MinimumReminderPeriod);
            silo.Configure<ClusterMembershipOptions>(o => Tune(o, cluster));
            // Any other value keeps Orleans' default placement without an error.
            if (cluster.Placement.Equals("random", StringComparison.OrdinalIgnoreCase))
                silo.Services.AddSingleton<Orleans.Runtime.PlacementStrategy, Orleans.Runtime.RandomPlacement>();
        });
    }

    /// <summary>Failure detection short enough that a dead process's rooms run elsewhere well within a reconnection.</summary>
    private static void Tune(ClusterMembershipOptions o, ClusterSettings cluster)
    {
        // ClusterReach also times its pings by ProbeSeconds, so changing it shifts both.
        o.ProbeTimeout = TimeSpan.FromSeconds(cluster.ProbeSeconds);
        o.NumMissedProbesLimit = cluster.MissedProbes;
        o.NumVotesForDeathDeclaration = cluster.Votes;
        o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(cluster.VoteExpirySeconds);
        o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(cluster.IAmAliveSeconds);
        o.TableRefreshTimeout = TimeSpan.FromSeconds(cluster.TableRefreshSeconds);
    }
}
