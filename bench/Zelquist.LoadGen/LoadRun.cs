/*
 * Splits a plan's clients over worker processes, steers them through a run and merges their
 * results into one LoadReport. Control goes by words sent to and awaited from each worker: ready,
 * connect, connected, measure, stop, result. Counters are read just before "measure" and just
 * after "stop", so rates and CPU shares cover only the time between. Samples come back through
 * files in a temporary directory that is removed at the end, also when the run fails.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zelquist.LoadGen;

/// <summary>What a run needs to know: its clients, how they are spread over worker processes and addresses, and its times.</summary>
public sealed record LoadPlan(int Clients, int Workers, int FirstSource, int SourcesPerWorker, int Seconds, int Warmup, int Concurrency, TimeSpan Think)
{
    /// <summary>The 127.0.0.x addresses worker <paramref name="worker"/> leaves from.</summary>
    public (int First, int Last) Sources(int worker) => (FirstSource + worker * SourcesPerWorker, FirstSource + (worker + 1) * SourcesPerWorker - 1);

    public IEnumerable<string> AllSources() =>
        Enumerable.Range(0, Workers).SelectMany(w => Enumerable.Range(Sources(w).First, SourcesPerWorker)).Select(n => $"127.0.0.{n}");
}

/// <summary>
/// One measured run of one kind of client against one server, driven across the plan's worker processes:
/// all connect at once, warm up, measure together, and hand their samples back.
/// </summary>
public static class LoadRun
{
    public static Task<LoadReport> RunAsync(string kind, ChildServer server, LoadPlan plan, int receiversPerMove, Func<Task<int>> rooms,
        TimeSpan? moveEvery = null) => RunAsync(kind, [server], plan, receiversPerMove, rooms, moveEvery);

    /// <summary>The same against several server processes (a cluster): client n connects to server n mod count.</summary>
    public static async Task<LoadReport> RunAsync(string kind, IReadOnlyList<ChildServer> servers, LoadPlan plan, int receiversPerMove, Func<Task<int>> rooms,
        TimeSpan? moveEvery = null)
    {
        var urls = string.Join(',', servers.Select(s => $"ws://127.0.0.1:{s.Address.Port}/connect"));
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelquist.LoadGen.dll");
        var work = Directory.CreateTempSubdirectory("zelquist-run-").FullName;
        // All workers get this same path, unlike the samples path, which is per worker; the
        // process id and kind keep runs of other processes or kinds apart.
        var plays = Path.Combine("/dev/shm", $"zelquist-plays-{Environment.ProcessId}-{kind}");
        var workers = new List<WorkerProcess>();
        try
        {
            // Rounds up to whole groups of four, so that a group is not divided between workers.
            // With 1000 clients and 3 workers, 250 groups give 84 each, a share of 336; the
            // workers start at clients 1, 337 and 673, and the last takes the remaining 328.
            int share = (plan.Clients / 4 + plan.Workers - 1) / plan.Workers * 4;
            // Stops once the clients are handed out, so fewer workers than planned may start: 8
            // clients over 4 workers make two workers of 4.
            for (int w = 0, first = 1; w < plan.Workers && first <= plan.Clients; w++, first += share)
            {
                var (from, to) = plan.Sources(w);
                workers.Add(WorkerProcess.Start(dll,
                [
                    "--kind", kind, "--url", urls, "--first", Str(first), "--count", Str(Math.Min(share, plan.Clients - first + 1)),
                    "--sources", $"{from}-{to}", "--plays", plays, "--samples", Path.Combine(work, $"worker-{w}"), "--think-ms", Str((int)plan.Think.TotalMilliseconds),
                    "--move-ms", Str((int)(moveEvery ?? TimeSpan.FromSeconds(0.8)).TotalMilliseconds), "--connect-concurrency", Str(plan.Concurrency),
                ]));
            }
            // Waiting for all workers first keeps their start-up out of the connect time, which
            // runs until the slowest has reported.
            foreach (var worker in workers) await worker.ExpectAsync("ready", TimeSpan.FromSeconds(60));
            var watch = Stopwatch.StartNew();
            foreach (var worker in workers) worker.Send("connect");
            int connected = 0, failed = 0;
            foreach (var worker in workers)
            {
                var words = await worker.ExpectAsync("connected", TimeSpan.FromSeconds(300));
                connected += int.Parse(words[1], CultureInfo.InvariantCulture);
                failed += int.Parse(words[2], CultureInfo.InvariantCulture);
            }
            var connectSeconds = watch.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: {connected} connected, {failed} failed, in {connectSeconds:F2} s over {workers.Count} worker process(es)"));

            await Task.Delay(TimeSpan.FromSeconds(plan.Warmup));
            // Baselines are taken after the warm-up, so the CPU spent on connecting and settling
            // is left out.
            var cpu0 = servers.Sum(s => s.CpuSeconds);
            var own0 = workers.Sum(w => w.CpuSeconds);
            var load0 = LoadAverage();
            foreach (var worker in workers) worker.Send("measure");
            watch.Restart();
            int roomsSeen = 0, connectedMin = int.MaxValue;
            while (watch.Elapsed < TimeSpan.FromSeconds(plan.Seconds))
            {
                await Task.Delay(1000);
                // Keeps the lowest total seen, so a drop in connections shows in the report even
                // if it recovers; rooms keep the highest instead.
                connectedMin = Math.Min(connectedMin, workers.Sum(w => w.Connected));
                roomsSeen = Math.Max(roomsSeen, await rooms());
            }
            foreach (var worker in workers) worker.Send("stop");
            // Measured rather than taken from the plan, because the delay and the rooms call can
            // carry the last pass beyond plan.Seconds. It is read before the results are awaited,
            // so that wait does not lower the rates.
            var elapsed = watch.Elapsed.TotalSeconds;
            var serverCpu = (servers.Sum(s => s.CpuSeconds) - cpu0) / elapsed * 100;
            var ownCpu = (workers.Sum(w => w.CpuSeconds) - own0) / elapsed * 100;
            long messages = 0;
            int games = 0;
            var latencies = new List<int[]>();
            var pings = new List<int[]>();
            foreach (var worker in workers)
            {
                var words = await worker.ExpectAsync("result", TimeSpan.FromSeconds(60));
                messages += long.Parse(words[1], CultureInfo.InvariantCulture) + long.Parse(words[2], CultureInfo.InvariantCulture);
                games += int.Parse(words[3], CultureInfo.InvariantCulture);
                var (l, p) = LoadWorker.ReadSamples(words[4]);
                latencies.Add(l);
                pings.Add(p);
            }
            // Percentiles need the raw samples of all workers together; they cannot be combined
            // from one figure per worker.
            var (samples, p50, p99, max) = LoadStats.Percentiles(latencies.SelectMany(a => a).ToArray());
            // Each move yields up to one sample per receiver, so samples are divided by receivers:
            // 12000 samples, 4 receivers and 30 s give 100 moves per second.
            return new LoadReport(connectedMin, roomsSeen, messages / elapsed, samples / (double)receiversPerMove / elapsed, samples, p50, p99, max,
                servers.Sum(s => s.PeakRss) / (1024.0 * 1024.0), games, serverCpu, ownCpu, $"{load0} -> {LoadAverage()}")
            {
                Pings = LoadStats.Percentiles(pings.SelectMany(a => a).ToArray()),
                ConnectSeconds = connectSeconds,
            };
        }
        finally
        {
            foreach (var worker in workers) await worker.DisposeAsync();
            // Deleting a plays file that was never created is no error, and an IOException leaves
            // files behind rather than hiding the run's own result or exception.
            try { File.Delete(plays); Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(1)); }
        catch (IOException) { return "?"; }
    }
}

/// <summary>
/// Latencies are in milliseconds and CPU figures in percent of one core, so 250 means two and a
/// half cores.
/// </summary>
public sealed record LoadReport(int Connected, int Rooms, double MessagesPerSecond, double MovesPerSecond, int Samples,
    double P50, double P99, double Max, double PeakRssMb, int GamesFinished, double ServerCpu, double ClientCpu, string Load)
{
    public (int Count, double P50, double P99, double Max) Pings { get; init; }
    public double ConnectSeconds { get; init; }

    /// <summary>
    /// The cell order has to match the header of the table it is put in. Pings and GamesFinished
    /// are not in the row, so a caller must print them separately.
    /// </summary>
    public string Row(string name) => string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {Connected} | {ConnectSeconds:F2} | {Rooms} | {MessagesPerSecond:F0} | {MovesPerSecond:F0} | {Samples} | {P50:F2} | {P99:F2} | {Max:F1} | {PeakRssMb:F0} | {ServerCpu:F0} | {ClientCpu:F0} | {Load} |");
}
