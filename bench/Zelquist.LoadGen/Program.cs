using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;

namespace Zelquist.LoadGen;

/// <summary>
/// Load generator: N simulated app clients in 4-seat public rooms on a game server started here on loopback,
/// then the same number against a bare Kestrel WebSocket echo endpoint as the baseline. Bounded in clients and
/// time; stops by itself. Usage: Zelquist.LoadGen [--clients 10000] [--seconds 60] [--warmup 10] [--think-ms 200]
/// </summary>
public static class Program
{
    public const int MaxClients = 40_000;
    public const int MaxSeconds = 600;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == StallRun.Mode)
            return await StallRun.RunAsync(args);
        if (args.Length > 0 && args[0] == PushRun.Mode) return await PushRun.RunAsync(args);
        if (args.Length > 0 && args[0] == RecoveryRun.Mode) return await RecoveryRun.RunAsync(args);
        if (args.Contains("--attacker")) return await Attacker.RunAsync(args);
        if (args.Contains("--attack")) return await AttackRun.RunAsync(args);
        if (args.Contains("--serve-echo"))
        {
            await EchoServer.RunAsync(Int(args, "--port", 0));
            return 0;
        }
        int clients = Math.Clamp(Int(args, "--clients", 10_000), 4, MaxClients) / 4 * 4;
        int seconds = Math.Clamp(Int(args, "--seconds", 60), 5, MaxSeconds);
        int warmup = Math.Clamp(Int(args, "--warmup", 10), 0, 120);
        int concurrency = Math.Clamp(Int(args, "--connect-concurrency", 200), 1, 2000);
        var think = TimeSpan.FromMilliseconds(Math.Clamp(Int(args, "--think-ms", 200), 0, 5000));
        var limit = FileLimit.RaiseToHardLimit();
        Console.WriteLine($"open-file limit {limit}; {clients} clients, {clients / 4} rooms of 4, think {think.TotalMilliseconds} ms, warm-up {warmup} s, measured {seconds} s");
        if (limit != 0 && limit < (ulong)clients + 1000) Console.WriteLine("warning: the open-file limit is below the client count");

        var data = Directory.CreateTempSubdirectory("zelquist-load-").FullName;
        Report game, echo;
        await using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"),
                         ["--port", "0", "--data", data],
                         new Dictionary<string, string> { ["Zelquist__LogLevel"] = Text(args, "--server-log", "Warning"), ["Zelquist__Host"] = "127.0.0.1" }))
        {
            game = await RunGameAsync(server, clients, seconds, warmup, concurrency, think);
        }
        var moveEvery = game.MovesPerSecond > 0 ? TimeSpan.FromSeconds(clients / 4 / game.MovesPerSecond) : TimeSpan.FromSeconds(0.8);
        await using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.LoadGen.dll"),
                         ["--serve-echo", "--port", "0"], new Dictionary<string, string>()))
        {
            echo = await RunEchoAsync(server, clients, seconds, warmup, concurrency, moveEvery);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }

        Console.WriteLine();
        Console.WriteLine("| run | clients connected | rooms | messages/s (in+out at clients) | moves/s | latency samples | p50 ms | p99 ms | max ms | server peak RSS MB | server CPU % | load generator CPU % | machine load average |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(game.Row("game server: play -> relayed play"));
        Console.WriteLine(echo.Row("bare Kestrel echo: frame -> echo"));
        var (pings, pingP50, pingP99, _) = game.Pings;
        Console.WriteLine($"game server ping round trip: {pings} samples, p50 {pingP50:F2} ms, p99 {pingP99:F2} ms");
        Console.WriteLine($"relay p99 / echo p99 = {(echo.P99 > 0 ? game.P99 / echo.P99 : 0):F2}; games finished during the run: {game.GamesFinished}");
        return 0;
    }

    private static async Task<Report> RunGameAsync(ChildServer server, int count, int seconds, int warmup, int concurrency, TimeSpan think)
    {
        var stats = new LoadStats();
        var sentAt = new ConcurrentDictionary<string, long>();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + warmup + 300));
        var address = new Uri($"ws://127.0.0.1:{server.Address.Port}/connect");
        var all = Enumerable.Range(1, count).Select(n => new GameClient(address, n, stats, sentAt, think, stop.Token)).ToList();
        var running = await ConnectAllAsync(all.Select(c => ((Func<Task>)c.ConnectAsync, (Func<Task>)c.RunAsync)).ToList(), stats, concurrency, "game");
        using var http = new HttpClient { BaseAddress = server.Address };
        Health? first = null, last = null;
        var report = await MeasureAsync(stats, server, seconds, warmup, receiversPerMove: 3, async () =>
        {
            last = await http.GetFromJsonAsync<Health>("/health");
            first ??= last;
            return last?.Rooms ?? 0;
        });
        if (first is not null && last is not null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game server GC during the run: {last.GcPauseMs - first.GcPauseMs:F0} ms paused, gen0 {last.Gen0 - first.Gen0}, gen1 {last.Gen1 - first.Gen1}, gen2 {last.Gen2 - first.Gen2}; allocated {(last.AllocatedBytes - first.AllocatedBytes) / 1048576.0 / seconds:F0} MB/s; last young GC paused {last.LastYoungPauseMs:F1} ms, promoted {last.LastYoungPromotedBytes / 1048576.0:F1} MB, {last.LastYoungPinned} pinned; heap {last.HeapBytes / 1048576.0:F0} MB"));
        stop.Cancel();
        foreach (var c in all) c.Abort();
        await Task.WhenAny(Task.WhenAll(running), Task.Delay(TimeSpan.FromSeconds(20)));
        return report with { GamesFinished = stats.GamesFinished };
    }

    private static async Task<Report> RunEchoAsync(ChildServer server, int count, int seconds, int warmup, int concurrency, TimeSpan moveEvery)
    {
        var stats = new LoadStats();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + warmup + 300));
        var address = new Uri($"ws://127.0.0.1:{server.Address.Port}/connect");
        Console.WriteLine($"echo: one frame per group every {moveEvery.TotalMilliseconds:F0} ms, as the game's rooms moved");
        var all = Enumerable.Range(0, count).Select(n => new EchoClient(address, n, stats, moveEvery, stop.Token)).ToList();
        var running = await ConnectAllAsync(all.Select(c => ((Func<Task>)c.ConnectAsync, (Func<Task>)c.RunAsync)).ToList(), stats, concurrency, "echo");
        var report = await MeasureAsync(stats, server, seconds, warmup, receiversPerMove: 1, () => Task.FromResult(count / 4));
        stop.Cancel();
        foreach (var c in all) c.Abort();
        await Task.WhenAny(Task.WhenAll(running), Task.Delay(TimeSpan.FromSeconds(20)));
        return report;
    }

    private static async Task<List<Task>> ConnectAllAsync(List<(Func<Task> Connect, Func<Task> Run)> clients, LoadStats stats, int concurrency, string name)
    {
        var gate = new SemaphoreSlim(concurrency);
        var watch = Stopwatch.StartNew();
        var running = new List<Task>(clients.Count);
        var connecting = clients.Select(async client =>
        {
            await gate.WaitAsync();
            try
            {
                await client.Connect();
                lock (running) running.Add(Task.Run(client.Run));
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException or HttpRequestException)
            {
                stats.CountFailed();
            }
            finally
            {
                gate.Release();
            }
        }).ToList();
        await Task.WhenAll(connecting);
        Console.WriteLine($"{name}: {stats.Connected} connected, {stats.Failed} failed, in {watch.Elapsed.TotalSeconds:F1} s");
        return running;
    }

    private static async Task<Report> MeasureAsync(LoadStats stats, ChildServer server, int seconds, int warmup, int receiversPerMove, Func<Task<int>> rooms)
    {
        await Task.Delay(TimeSpan.FromSeconds(warmup));
        long sent0 = stats.Sent, received0 = stats.Received;
        int games0 = stats.GamesFinished;
        stats.Measuring = true;
        var cpu0 = server.CpuSeconds;
        var own0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var load0 = LoadAverage();
        var watch = Stopwatch.StartNew();
        int roomsSeen = 0, connectedMin = int.MaxValue;
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            await Task.Delay(1000);
            connectedMin = Math.Min(connectedMin, stats.Connected);
            roomsSeen = Math.Max(roomsSeen, await rooms());
        }
        stats.Measuring = false;
        var elapsed = watch.Elapsed.TotalSeconds;
        var serverCpu = (server.CpuSeconds - cpu0) / elapsed * 100;
        var ownCpu = (Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - own0) / elapsed * 100;
        long sent = stats.Sent - sent0, received = stats.Received - received0;
        var (samples, p50, p99, max) = stats.Percentiles();
        return new Report(connectedMin, roomsSeen, (sent + received) / elapsed, samples / (double)receiversPerMove / elapsed, samples, p50, p99, max,
            server.PeakRss / (1024.0 * 1024.0), stats.GamesFinished - games0, serverCpu, ownCpu, $"{load0} -> {LoadAverage()}")
        {
            Pings = stats.PingPercentiles(),
        };
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(1)); }
        catch (IOException) { return "?"; }
    }

    private static string Text(string[] args, string name, string fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }

    private static int Int(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private sealed record Health(string Status, int Connections, int Rooms, double GcPauseMs, int Gen0, int Gen1, int Gen2,
        long AllocatedBytes, double LastYoungPauseMs, long LastYoungPromotedBytes, long LastYoungPinned, long HeapBytes);

    private sealed record Report(int Connected, int Rooms, double MessagesPerSecond, double MovesPerSecond, int Samples,
        double P50, double P99, double Max, double PeakRssMb, int GamesFinished, double ServerCpu, double ClientCpu, string Load)
    {
        public (int Count, double P50, double P99, double Max) Pings { get; init; }

        public string Row(string name) => string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {Connected} | {Rooms} | {MessagesPerSecond:F0} | {MovesPerSecond:F0} | {Samples} | {P50:F2} | {P99:F2} | {Max:F1} | {PeakRssMb:F0} | {ServerCpu:F0} | {ClientCpu:F0} | {Load} |");
    }
}
