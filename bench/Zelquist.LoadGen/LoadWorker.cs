/*
 * Simulates one share of a run's clients in a process that obeys one text command at a time.
 * RunAsync builds the clients first, reducing each to a Connect, Run and Abort triple so that the
 * command loop need not know their kind. The clients share one LoadStats, which the loop, the
 * status reporter and WriteSamples read. The commands are meant to come in the order connect,
 * measure, stop, quit, since the figures for "stop" are differences from the counts saved at
 * "measure". ReadSamples is the counterpart of WriteSamples and must keep to the same layout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;

namespace Zelquist.LoadGen;

/// <summary>
/// One worker process of a run: a share of the clients (at most <see cref="MaxSockets"/>, under the open-file
/// limit of a process here), leaving from its own source addresses. Driven by lines on standard input
/// ("connect", "measure", "stop", "quit"); answers with lines on standard output, and writes its latency
/// samples to a file when it stops measuring.
/// Usage: Zelquist.LoadGen --worker --kind game|relay|echo --url ws://...[,ws://...] --first N --count M --sources 10-13
///        --plays FILE --samples FILE [--think-ms 200] [--move-ms 800] [--connect-concurrency 200]
/// </summary>
public static class LoadWorker
{
    /// <summary>
    /// Program.Plan divides by this too, to find the fewest workers that can hold the clients.
    /// </summary>
    public const int MaxSockets = 18_000;

    public static async Task<int> RunAsync(string[] args)
    {
        FileLimit.RaiseToHardLimit();
        var kind = Arguments.Text(args, "--kind", "game");
        // Several addresses (a cluster's processes, comma-separated): client n connects to the (n - 1) mod count-th.
        var urls = Arguments.Text(args, "--url", "ws://127.0.0.1:8888/connect").Split(',').Select(u => new Uri(u)).ToArray();
        int first = Arguments.Int(args, "--first", 1);
        int count = Math.Clamp(Arguments.Int(args, "--count", 4), 1, MaxSockets);
        // A single number serves as both ends: "10-13" gives 10 and 13, "10" gives 10 and 10.
        var range = Arguments.Text(args, "--sources", "1-1").Split('-');
        var sources = SourceAddresses.Loopback(int.Parse(range[0], CultureInfo.InvariantCulture), int.Parse(range[^1], CultureInfo.InvariantCulture));
        var think = TimeSpan.FromMilliseconds(Arguments.Int(args, "--think-ms", 200));
        var moveEvery = TimeSpan.FromMilliseconds(Arguments.Int(args, "--move-ms", 800));
        int concurrency = Math.Clamp(Arguments.Int(args, "--connect-concurrency", 200), 1, 2000);
        using var plays = PlayTimes.Shared(Arguments.Text(args, "--plays", "/dev/shm/zelquist-plays"));
        var samples = Arguments.Text(args, "--samples", Path.Combine(Path.GetTempPath(), $"zelquist-samples-{Environment.ProcessId}"));

        var stats = new LoadStats();
        using var stop = new CancellationTokenSource();
        // ToList matters: a lazy sequence would build new clients, and draw new source addresses,
        // each time "connect" or "quit" walked it.
        var clients = Enumerable.Range(first, count).Select<int, (Func<Task> Connect, Func<Task> Run, Action Abort)>(n =>
        {
            var source = sources.Next();
            // Client numbers start at 1 and run on across workers, so with three addresses clients
            // 1 and 4 both get the first.
            var url = urls[(n - 1) % urls.Length];
            switch (kind)
            {
                case "relay":
                    var relay = new RelayClient(url, n, stats, plays, think, stop.Token, source);
                    return (relay.ConnectAsync, relay.RunAsync, relay.Abort);
                case "echo":
                    var echo = new EchoClient(url, n, stats, moveEvery, stop.Token, source);
                    return (echo.ConnectAsync, echo.RunAsync, echo.Abort);
                default:
                    var game = new GameClient(url, n, stats, plays, think, stop.Token, source: source);
                    return (game.ConnectAsync, game.RunAsync, game.Abort);
            }
        }).ToList();
        Console.WriteLine("ready");
        var running = new List<Task>(count);
        Task reporting = Task.CompletedTask;
        long sent0 = 0, received0 = 0;
        int games0 = 0;
        // End of input gives null and ends the loop; a command that matches no case is ignored.
        while (Console.ReadLine() is { } command)
        {
            switch (command)
            {
                case "connect":
                    var watch = Stopwatch.StartNew();
                    await ConnectAllAsync(clients, running, stats, concurrency);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"connected {stats.Connected} {stats.Failed} {watch.Elapsed.TotalSeconds:F2}"));
                    // Started only after the "connected" line, so no status line can precede that
                    // answer.
                    reporting = Task.Run(() => ReportAsync(stats, stop.Token));
                    break;
                case "measure":
                    // The counters also hold warm-up traffic, so "stop" subtracts these: 5,000
                    // sent here and 65,000 at the end is reported as 60,000.
                    sent0 = stats.Sent;
                    received0 = stats.Received;
                    games0 = stats.GamesFinished;
                    stats.Measuring = true;
                    break;
                case "stop":
                    stats.Measuring = false;
                    // The file is complete and closed before the result line names it, so whoever
                    // waits for that line can read it at once.
                    WriteSamples(samples, stats);
                    Console.WriteLine($"result {stats.Sent - sent0} {stats.Received - received0} {stats.GamesFinished - games0} {samples}");
                    break;
                case "quit":
                    stop.Cancel();
                    foreach (var c in clients) c.Abort();
                    // WhenAny bounds the wait to ten seconds and does not rethrow what a client's
                    // run threw.
                    await Task.WhenAny(Task.WhenAll(running), Task.Delay(TimeSpan.FromSeconds(10)));
                    await reporting;
                    return 0;
            }
        }
        return 0;
    }

    private static async Task ConnectAllAsync(List<(Func<Task> Connect, Func<Task> Run, Action Abort)> clients, List<Task> running, LoadStats stats, int concurrency)
    {
        // Limits connections being opened at the same time, not connections held.
        using var gate = new SemaphoreSlim(concurrency);
        await Task.WhenAll(clients.Select(async client =>
        {
            await gate.WaitAsync();
            try
            {
                await client.Connect();
                // Run is started but not awaited, so the gate's slot is freed once the client is
                // connected. The lock is needed because several connects can finish at once and
                // List is not thread-safe.
                lock (running) running.Add(Task.Run(client.Run));
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
            {
                // Only connection failures are counted; another exception passes through WhenAll
                // and out of RunAsync.
                stats.CountFailed();
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    private static async Task ReportAsync(LoadStats stats, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                Console.WriteLine($"status {stats.Connected}");
                await Task.Delay(1000, stop);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Latencies then ping round trips, each as a count and that many microsecond values.</summary>
    private static void WriteSamples(string path, LoadStats stats)
    {
        using var writer = new BinaryWriter(File.Create(path));
        foreach (var list in new[] { stats.AllLatencies(), stats.AllPings() })
        {
            writer.Write(list.Length);
            foreach (var v in list) writer.Write(v);
        }
    }

    public static (int[] Latencies, int[] Pings) ReadSamples(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        // Tuple elements are evaluated left to right, so the first call reads the latencies and
        // the second the pings.
        int[] Next() { var a = new int[reader.ReadInt32()]; for (int i = 0; i < a.Length; i++) a[i] = reader.ReadInt32(); return a; }
        return (Next(), Next());
    }
}
