/*
 * Checks the load generator at two levels: the play-time table that separate mappings share
 * through a file, and a short relay run with real worker processes. The run starts a relay as a
 * child process, drives it with a LoadPlan and then checks the report against bounds worked out
 * from that plan. Those bounds are loose because the timings depend on the machine.
 */
using System.Diagnostics;
using Zelquist.LoadGen;

namespace Zelquist.LoadGen.Tests;

/// <summary>The load generator's own parts, and a small run of the same code the heavy runs use.</summary>
public sealed class SmallRunTests
{
    [Fact]
    public void A_play_marked_in_one_mapping_of_the_shared_table_is_read_in_another()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zelquist-plays-test-{Guid.NewGuid():N}");
        try
        {
            using var sender = PlayTimes.Shared(path);
            // A second mapping of the same path, so what it reads must have come through the
            // shared file.
            using var receiver = PlayTimes.Shared(path);
            // Keys run from R000000 to R001999 and their times from 1000 to 2999, so a mixed-up
            // entry shows as a wrong time.
            var keys = Enumerable.Range(0, 2000).Select(n => $"R{n:D6}").ToList();
            foreach (var (key, n) in keys.Select((k, n) => (k, n))) sender.Mark(key, 1000 + n);

            Assert.All(keys.Select((k, n) => (k, n)), pair =>
            {
                Assert.True(receiver.TryGet(pair.k, out var at), pair.k);
                Assert.Equal(1000 + pair.n, at);
            });
            Assert.False(receiver.TryGet("NOSUCH", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task A_small_relay_run_over_two_worker_processes_measures_every_rooms_plays()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelquist.LoadGen.dll");
        await using var relay = await ChildServer.StartAsync(dll, ["--serve-relay", "--port", "0"], new Dictionary<string, string>());
        var plan = new LoadPlan(Clients: 16, Workers: 2, FirstSource: 60, SourcesPerWorker: 2, Seconds: 5, Warmup: 1, Concurrency: 8,
            Think: TimeSpan.FromMilliseconds(50));

        var report = await LoadRun.RunAsync("relay", relay, plan, receiversPerMove: 3, () => Task.FromResult(4));

        Assert.Equal(16, report.Connected);
        // Four rooms, a move about every 0.6 s each, three receivers a move: far more than a handful of samples.
        Assert.InRange(report.Samples, 4 * 3 * 3, int.MaxValue);
        // Four rooms at a move per 0.6 s give about 6.7 moves a second; the upper bound is about
        // 8.3.
        Assert.InRange(report.MovesPerSecond, 2, 4 / 0.55 + 1);
        Assert.True(report.P50 > 0 && report.P50 <= report.P99 && report.P99 <= report.Max, $"{report.P50} {report.P99} {report.Max}");
        Assert.True(report.Pings.Count > 0, "no ping round trip measured");
    }
}
