using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zelquist.Server.Node;

namespace Zelquist.Server.Hosting;

/// <summary>
/// Stops the server without ending games: from the stop request no new room is taken (a new search is told
/// "SendCantStartNewGameToSocket"), running games go on until they end or the drain time is up, then the
/// finished games' results are flushed to the store and the sockets closed. This runs in the host's stopping step, before any service
/// stops (the listener among them), so the games' sockets stay open meanwhile. A server disposed outright (the
/// app quitting, a test's end) skips the wait.
/// </summary>
public sealed class GracefulShutdown(ShutdownOptions options, GameNode node, ResultCommits results, ServerReadiness readiness,
    Connections.IdleWatch connections, ILogger<GracefulShutdown> logger) : IHostedLifecycleService
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(200);
    // Wall-clock time: the drain limit is the operator's, whatever clock the rooms are given.
    private volatile bool immediate;

    /// <summary>The next stop closes at once.</summary>
    public void SkipDrain() => immediate = true;

    public Task StartingAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancel) => Task.CompletedTask;

    public async Task StoppingAsync(CancellationToken cancel)
    {
        readiness.StoppingBegan();
        node.StopTakingNewRooms();
        if (immediate) return;
        var limit = TimeSpan.FromSeconds(Math.Max(0, options.DrainSeconds));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int playing = node.CountRooms().Playing;
        if (playing > 0) logger.LogInformation("Stopping: {Playing} games running, waiting up to {Limit} s for them to end", playing, limit.TotalSeconds);
        while (playing > 0 && waited.Elapsed < limit && !cancel.IsCancellationRequested && !immediate)
        {
            try { await Task.Delay(Poll, cancel); } catch (OperationCanceledException) { break; }
            playing = node.CountRooms().Playing;
        }
        if (playing > 0) logger.LogWarning("Stopping with {Playing} games still running after {Seconds:F0} s", playing, waited.Elapsed.TotalSeconds);
        else logger.LogInformation("Stopping: no game running");
        bool flushed = await results.Outbox.WaitEmptyAsync(TimeSpan.FromSeconds(Math.Max(0, options.FlushSeconds)));
        if (flushed) logger.LogInformation("Stopping: every finished game's result is stored");
        else logger.LogWarning("Stopping with {Count} results not stored yet; they stay in the outbox file for the next start", results.Outbox.Count);
        // The listener waits for its open requests: the sockets are told to go rather than left to time out.
        connections.CloseAll(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, "server stopping");
    }
}
