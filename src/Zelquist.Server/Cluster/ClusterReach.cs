using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Zelquist.Server.Hosting;

namespace Zelquist.Server.Cluster;

/// <summary>
/// Looks at the membership store every half probe. Once it has been out of reach for longer than the death
/// declaration takes (<see cref="ClusterSettings.CutOffAfter"/>), this process closes its client sockets, takes no
/// new ones and answers not ready, so the apps reconnect to a process that can still reach their rooms; it takes
/// players again once the store answers (unless it learns meanwhile that it was declared dead, and stops).
/// </summary>
public sealed class ClusterReach(ClusterSettings settings, FrontEnd frontEnd, ServerReadiness readiness, ILogger<ClusterReach> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var probe = TimeSpan.FromSeconds(settings.ProbeSeconds);
        var options = ConfigurationOptions.Parse(settings.Redis);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = options.AsyncTimeout = options.SyncTimeout = (int)Math.Max(100, probe.TotalMilliseconds);
        await using var redis = await ConnectionMultiplexer.ConnectAsync(options);
        var watch = new CutOffWatch(settings.CutOffAfter, DateTimeOffset.UtcNow);
        using var ticks = new PeriodicTimer(probe / 2);
        try
        {
            while (await ticks.WaitForNextTickAsync(stop))
            {
                bool reached = await ReachesAsync(redis, probe, stop);
                if (!watch.Observe(reached, DateTimeOffset.UtcNow)) continue;
                frontEnd.CutOff = watch.IsCutOff;
                readiness.ClusterCutOff(watch.IsCutOff);
                if (watch.IsCutOff)
                {
                    int closed = frontEnd.CloseAll("server cut off from its cluster");
                    logger.LogWarning("Cut off from the cluster's store for {Seconds:F1} s (its limit {Limit} s): closed {Sockets} sockets, not ready until it answers",
                        watch.Unreached.TotalSeconds, watch.Limit.TotalSeconds, closed);
                }
                else logger.LogWarning("The cluster's store answers again: taking players");
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private static async Task<bool> ReachesAsync(ConnectionMultiplexer redis, TimeSpan probe, CancellationToken stop)
    {
        try
        {
            await redis.GetDatabase().PingAsync().WaitAsync(probe, stop);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }
}
