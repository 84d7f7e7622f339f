using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Cluster;

/// <summary>
/// A room's calls to the player and matchmaking grains, in order. A call that fails (its grain's process died
/// and is not declared dead yet, so the grain cannot move) is tried again in the background, and the calls
/// after it queue behind it: the room goes on sending its frames meanwhile, and each grain still hears
/// everything in the order it happened.
/// </summary>
public sealed class GrainNotices(ILogger logger, string room)
{
    public static readonly TimeSpan Pause = TimeSpan.FromSeconds(0.5);

    /// <summary>Longer than a dead process takes to be declared dead with any sane failure-detection settings.</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(3);

    private Task backlog = Task.CompletedTask;

    /// <summary>True while calls wait to be tried again.</summary>
    public bool Backlogged => !backlog.IsCompleted;

    /// <summary>Makes the call now, or behind the ones waiting; completes once it is made or queued.</summary>
    public async Task SendAsync(Func<Task> call, string what)
    {
        if (backlog.IsCompleted)
        {
            try
            {
                await call();
                return;
            }
            catch (Exception e)
            {
                logger.LogWarning("Room {Room}: {What} failed ({Reason}); trying again in the background", room, what, e.Message);
            }
            backlog = Task.Run(() => RetryAsync(Task.CompletedTask, call, what, Pause));
            return;
        }
        var before = backlog;
        backlog = Task.Run(() => RetryAsync(before, call, what, TimeSpan.Zero));
    }

    private async Task RetryAsync(Task before, Func<Task> call, string what, TimeSpan firstPause)
    {
        await before;
        if (firstPause > TimeSpan.Zero) await Task.Delay(firstPause);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                await call();
                return;
            }
            catch (Exception e) when (watch.Elapsed < GiveUpAfter)
            {
                logger.LogDebug("Room {Room}: {What} failed again ({Reason})", room, what, e.Message);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room {Room}: {What} given up after {Seconds} s", room, what, GiveUpAfter.TotalSeconds);
                return;
            }
            await Task.Delay(Pause);
        }
    }
}
