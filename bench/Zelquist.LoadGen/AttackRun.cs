using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;

namespace Zelquist.LoadGen;

/// <summary>
/// The server under a connection flood: honest clients play from 127.0.0.1 while attacking child processes hold
/// idle sockets from 127.0.0.2 and up, against the same honest run without the attack. Usage: Zelquist.LoadGen
/// --attack [--clients 1000] [--seconds 60] [--warmup 10] [--attackers 2] [--attack-sockets 11000] [--sources 40]
/// [--retry-ms 1000] [--attacker-nice 0] [--think-ms 200] [--split-cpus]
/// </summary>
public static class AttackRun
{
    private static CpuSplit? split;

    private sealed record Outcome(int Honest, int ConnectFailures, int Dropped, int Probes, int ProbeFailures, int HealthAsked,
        int HealthFailures, double HealthMaxMs, int Samples, double P50, double P99, double Max, double PeakRssMb, bool Alive, List<string> Attackers)
    {
        public string Cpu { get; init; } = "";

        public int HonestFailures => ConnectFailures + Dropped + ProbeFailures;
    }

    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Math.Clamp(Arguments.Int(args, "--clients", 1000), 4, Program.MaxClients) / 4 * 4;
        int seconds = Math.Clamp(Arguments.Int(args, "--seconds", 60), 5, Program.MaxSeconds);
        int warmup = Math.Clamp(Arguments.Int(args, "--warmup", 10), 0, 120);
        int attackers = Math.Clamp(Arguments.Int(args, "--attackers", 2), 1, 8);
        int perAttacker = Math.Clamp(Arguments.Int(args, "--attack-sockets", 11_000), 1, 19_000);
        int sources = Math.Clamp(Arguments.Int(args, "--sources", 40), attackers, 250);
        int retryMs = Arguments.Int(args, "--retry-ms", 1000);
        int niceness = Math.Clamp(Arguments.Int(args, "--attacker-nice", 0), 0, 19);
        var think = TimeSpan.FromMilliseconds(Math.Clamp(Arguments.Int(args, "--think-ms", 200), 0, 5000));
        var limit = FileLimit.RaiseToHardLimit();
        split = CpuSplit.From(args);
        if (OperatingSystem.IsLinux()) split?.PinSelf();
        if (split is not null) Console.WriteLine(split.Describe);
        Console.WriteLine($"open-file limit {limit}; {clients} honest clients from 127.0.0.1; {attackers} attackers x {perAttacker} idle sockets " +
                          $"({attackers * perAttacker} in all) from 127.0.0.2-127.0.0.{sources + 1} at nice {niceness}; warm-up {warmup} s, measured {seconds} s");

        var quiet = await RunAsync(clients, seconds, warmup, think, attack: null);
        var attack = await RunAsync(clients, seconds, warmup, think, port => StartAttackers(port, attackers, perAttacker, sources, seconds + warmup + 5, retryMs, niceness));

        Console.WriteLine();
        Console.WriteLine("| run | honest clients | honest failures (connect / dropped / new-connection probes failed) | relay samples | relay p50 ms | relay p99 ms | relay max ms | /health answered | /health slowest ms | server peak RSS MB | server alive |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(Row("without attack", quiet));
        Console.WriteLine(Row($"{attackers * perAttacker} idle sockets attacking", attack));
        Console.WriteLine("without attack: " + quiet.Cpu);
        Console.WriteLine("under attack: " + attack.Cpu);
        foreach (var line in attack.Attackers) Console.WriteLine(line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"relay p99 under attack / without = {(quiet.P99 > 0 ? attack.P99 / quiet.P99 : 0):F2}; peak RSS under attack / without = {(quiet.PeakRssMb > 0 ? attack.PeakRssMb / quiet.PeakRssMb : 0):F2}"));
        return attack.HonestFailures == 0 && attack.Alive && attack.HealthFailures == 0 ? 0 : 1;
    }

    private static string Row(string name, Outcome o) => string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {o.Honest} | {o.HonestFailures} ({o.ConnectFailures} / {o.Dropped} / {o.ProbeFailures} of {o.Probes}) | {o.Samples} | {o.P50:F2} | {o.P99:F2} | {o.Max:F1} | {o.HealthAsked - o.HealthFailures}/{o.HealthAsked} | {o.HealthMaxMs:F0} | {o.PeakRssMb:F0} | {(o.Alive ? "yes" : "NO")} |");

    private static List<AttackerProcess> StartAttackers(int port, int count, int sockets, int sources, int seconds, int retryMs, int niceness)
    {
        var started = new List<AttackerProcess>();
        int per = sources / count;
        for (int i = 0; i < count; i++)
        {
            int from = 2 + i * per, to = i == count - 1 ? sources + 1 : from + per - 1;
            var attacker = AttackerProcess.Start(Path.Combine(AppContext.BaseDirectory, "Zelquist.LoadGen.dll"),
                ["--attacker", "--port", $"{port}", "--from", $"{from}", "--to", $"{to}", "--sockets", $"{sockets}", "--seconds", $"{seconds}", "--retry-ms", $"{retryMs}"], niceness);
            if (OperatingSystem.IsLinux()) split?.PinAttacker(attacker.ProcessId);
            started.Add(attacker);
        }
        return started;
    }

    private static async Task<Outcome> RunAsync(int count, int seconds, int warmup, TimeSpan think, Func<int, List<AttackerProcess>>? attack)
    {
        var data = Directory.CreateTempSubdirectory("zelquist-attack-").FullName;
        var stats = new LoadStats();
        using var sentAt = PlayTimes.Private();
        List<AttackerProcess> attackers = [];
        Outcome outcome;
        await using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"), ["--port", "0", "--data", data],
                         new Dictionary<string, string> { ["Zelquist__LogLevel"] = "Warning", ["Zelquist__Host"] = "127.0.0.1" }))
        {
            if (OperatingSystem.IsLinux()) split?.PinServer(server.ProcessId);
            using var stop = new CancellationTokenSource();
            var address = new Uri($"ws://127.0.0.1:{server.Address.Port}/connect");
            var all = Enumerable.Range(1, count).Select(n => new GameClient(address, n, stats, sentAt, think, stop.Token)).ToList();
            var (running, connectFailures) = await ConnectAsync(all, stats);
            Console.WriteLine($"{(attack is null ? "quiet" : "attack")} run: {stats.Connected} honest clients connected, {connectFailures} failed");
            if (attack is not null) attackers = attack(server.Address.Port);

            await Task.Delay(TimeSpan.FromSeconds(warmup));
            int connectedAtStart = stats.Connected;
            stats.Measuring = true;
            var cpu = new CpuWatch(server.ProcessId, attackers.Select(a => a.ProcessId));
            var gc0 = await GcAsync(server);
            var (probes, probeFailures, asked, healthFailures, slowest) = await WatchAsync(server, address, TimeSpan.FromSeconds(seconds));
            stats.Measuring = false;
            var gc1 = await GcAsync(server);
            var cpuLine = cpu.Report() + (gc0 is not null && gc1 is not null
                ? string.Create(CultureInfo.InvariantCulture, $"; server GC: {gc1.Gen0 - gc0.Gen0} young collections, {gc1.GcPauseMs - gc0.GcPauseMs:F0} ms paused, {(gc1.AllocatedBytes - gc0.AllocatedBytes) / 1048576.0 / seconds:F0} MB/s allocated")
                : "");
            int dropped = Math.Max(0, connectedAtStart - stats.Connected);
            bool alive = File.Exists($"/proc/{server.ProcessId}/status") && await HealthyAsync(server);
            var (samples, p50, p99, max) = stats.Percentiles();
            var lines = new List<string>();
            foreach (var attacker in attackers)
            {
                lines.Add($"attacker {attacker.ProcessId}: {await attacker.ResultAsync(TimeSpan.FromSeconds(30))}");
                await attacker.DisposeAsync();
            }
            outcome = new Outcome(connectedAtStart, connectFailures, dropped, probes, probeFailures, asked, healthFailures, slowest, samples, p50, p99, max,
                server.PeakRss / 1048576.0, alive, lines) { Cpu = cpuLine };
            stop.Cancel();
            foreach (var c in all) c.Abort();
            await Task.WhenAny(Task.WhenAll(running), Task.Delay(TimeSpan.FromSeconds(20)));
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return outcome;
    }

    private static async Task<(List<Task> Running, int Failures)> ConnectAsync(List<GameClient> clients, LoadStats stats)
    {
        var gate = new SemaphoreSlim(100);
        var running = new List<Task>();
        int failures = 0;
        await Task.WhenAll(clients.Select(async client =>
        {
            await gate.WaitAsync();
            try
            {
                await client.ConnectAsync();
                lock (running) running.Add(Task.Run(client.RunAsync));
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
            {
                Interlocked.Increment(ref failures);
                stats.CountFailed();
            }
            finally
            {
                gate.Release();
            }
        }));
        return (running, failures);
    }

    /// <summary>Once a second: /health, and a new honest connection that must hear "First".</summary>
    private static async Task<(int Probes, int ProbeFailures, int Asked, int HealthFailures, double SlowestMs)> WatchAsync(ChildServer server, Uri address, TimeSpan length)
    {
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(5) };
        int probes = 0, probeFailures = 0, asked = 0, healthFailures = 0;
        double slowest = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < length)
        {
            var tick = Task.Delay(1000);
            var started = Stopwatch.GetTimestamp();
            asked++;
            try
            {
                using var answer = await http.GetAsync("/health");
                if (!answer.IsSuccessStatusCode) healthFailures++;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                healthFailures++;
            }
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            probes++;
            if (!await ProbeAsync(address)) probeFailures++;
            await tick;
        }
        return (probes, probeFailures, asked, healthFailures, slowest);
    }

    private static async Task<bool> ProbeAsync(Uri address)
    {
        using var socket = new ClientWebSocket();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await socket.ConnectAsync(address, limit.Token);
            var buffer = new byte[4096];
            var first = await socket.ReceiveAsync(buffer.AsMemory(), limit.Token);
            bool ok = first.MessageType == WebSocketMessageType.Text && System.Text.Encoding.UTF8.GetString(buffer, 0, first.Count).Contains("\"First\"", StringComparison.Ordinal);
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "probe", limit.Token);
            return ok;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private sealed record Gc(int Gen0, double GcPauseMs, long AllocatedBytes);

    private static async Task<Gc?> GcAsync(ChildServer server)
    {
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            return await System.Net.Http.Json.HttpClientJsonExtensions.GetFromJsonAsync<Gc>(http, "/health");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static async Task<bool> HealthyAsync(ChildServer server)
    {
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            return (await http.GetAsync("/health")).IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
