/*
 * Picks a run mode from the arguments, and without one measures the game server, a relay and an
 * echo in turn. Plan turns the arguments into one LoadPlan, which LoadRun.RunAsync gets for all
 * three, so that their rows can be compared. Each server is a child process, disposed before the
 * next one starts. The game must run first, because the pace of the echo is derived from its
 * measured moves per second. The relay, echo and worker modes are served by this same program, so
 * their checks have to come before the planning.
 */
using System.Globalization;
using System.Net.Http.Json;

namespace Zelquist.LoadGen;

/// <summary>
/// Load generator: N simulated app clients in 4-seat public rooms on a game server started here on loopback, then
/// the same number against two baselines on bare Kestrel: a fan-out relay of the same traffic and an echo. The
/// clients run in worker processes of at most 18,000 sockets each, leaving from their own 127.0.0.x addresses.
/// Bounded in clients and time; stops by itself.
/// Usage: Zelquist.LoadGen [--clients 10000] [--seconds 60] [--warmup 10] [--think-ms 200] [--workers N]
///        Zelquist.LoadGen --cluster N [--redis HOST:PORT] [--clients 30000] ... (the game alone on N processes of a cluster)
/// </summary>
public static class Program
{
    public const int MaxClients = 40_000;
    public const int MaxSeconds = 600;

    public static async Task<int> Main(string[] args)
    {
        // The stall, push and recovery modes count only as the first argument, while the flags
        // below are found at any position.
        if (args.Length > 0 && args[0] == StallRun.Mode)
            return await StallRun.RunAsync(args);
        if (args.Length > 0 && args[0] == PushRun.Mode) return await PushRun.RunAsync(args);
        if (args.Length > 0 && args[0] == RecoveryRun.Mode) return await RecoveryRun.RunAsync(args);
        // Contains compares whole arguments, so "--attack" does not match "--attacker" and the
        // order of these two checks is free.
        if (args.Contains("--attacker")) return await Attacker.RunAsync(args);
        if (args.Contains("--attack")) return await AttackRun.RunAsync(args);
        if (args.Contains("--serve-echo"))
        {
            await EchoServer.RunAsync(Int(args, "--port", 0));
            return 0;
        }
        if (args.Contains("--cluster")) return await ClusterLoadRun.RunAsync(args);
        if (args.Contains("--worker")) return await LoadWorker.RunAsync(args);
        if (args.Contains("--serve-relay"))
        {
            await RelayServer.RunAsync(Int(args, "--port", 0));
            return 0;
        }
        var plan = Plan(args, defaultClients: 10_000);
        var (clients, seconds, warmup, think, workers) = (plan.Clients, plan.Seconds, plan.Warmup, plan.Think, plan.Workers);
        var limit = FileLimit.RaiseToHardLimit();
        Console.WriteLine($"open-file limit {limit}; {clients} clients, {clients / 4} rooms of 4, think {think.TotalMilliseconds} ms, warm-up {warmup} s, measured {seconds} s; {workers} worker process(es) from 127.0.0.{plan.Sources(0).First}-127.0.0.{plan.Sources(workers - 1).Last}");

        var data = Directory.CreateTempSubdirectory("zelquist-load-").FullName;
        LoadReport game, relay, echo;
        // Two snapshots of the server's running totals; the GC line prints the difference between
        // them.
        Health? first = null, last = null;
        // The block's end disposes the server, so it no longer takes memory or CPU from the
        // machine while the baselines are measured.
        await using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"),
                         ["--port", "0", "--data", data],
                         GameServerSettings(args, plan, clients)))
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            // In a room of four a play goes to the three other seats, hence three receivers per
            // move; the echo run below has one.
            game = await LoadRun.RunAsync("game", server, plan, receiversPerMove: 3, async () =>
            {
                // This callback supplies the room count and takes the health snapshots on the
                // side: each call replaces last, while ??= keeps the earliest one in first.
                last = await http.GetFromJsonAsync<Health>("/health");
                first ??= last;
                return last?.Rooms ?? 0;
            });
        }
        if (first is not null && last is not null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game server GC during the run: {last.GcPauseMs - first.GcPauseMs:F0} ms paused, gen0 {last.Gen0 - first.Gen0}, gen1 {last.Gen1 - first.Gen1}, gen2 {last.Gen2 - first.Gen2}; allocated {(last.AllocatedBytes - first.AllocatedBytes) / 1048576.0 / seconds:F0} MB/s; last young GC paused {last.LastYoungPauseMs:F1} ms, promoted {last.LastYoungPromotedBytes / 1048576.0:F1} MB, {last.LastYoungPinned} pinned; heap {last.HeapBytes / 1048576.0:F0} MB"));
        await using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.LoadGen.dll"),
                         ["--serve-relay", "--port", "0"], new Dictionary<string, string>()))
        {
            // The relay is not asked for its rooms; the count is the planned one, exact because
            // Plan rounds clients to a multiple of four.
            relay = await LoadRun.RunAsync("relay", server, plan, receiversPerMove: 3, () => Task.FromResult(clients / 4));
        }
        // Rooms divided by moves per second gives the time between two moves of one room: 10,000
        // clients are 2,500 rooms, and at 1,250 moves/s each moves every 2 s. With no moves
        // measured the division is avoided and 0.8 s is used, the same as the worker's --move-ms
        // default.
        var moveEvery = game.MovesPerSecond > 0 ? TimeSpan.FromSeconds(clients / 4 / game.MovesPerSecond) : TimeSpan.FromSeconds(0.8);
        Console.WriteLine($"echo: one frame per group every {moveEvery.TotalMilliseconds:F0} ms, as the game's rooms moved");
        await using (var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.LoadGen.dll"),
                         ["--serve-echo", "--port", "0"], new Dictionary<string, string>()))
        {
            echo = await LoadRun.RunAsync("echo", server, plan, receiversPerMove: 1, () => Task.FromResult(clients / 4), moveEvery);
        }
        // A directory that cannot be removed must not cost the report, which is printed only after
        // this.
        try { Directory.Delete(data, true); } catch (IOException) { }

        Console.WriteLine();
        Console.WriteLine("| run | clients connected | connect s | rooms | messages/s (in+out at clients) | moves/s | latency samples | p50 ms | p99 ms | max ms | server peak RSS MB | server CPU % | load generator CPU % | machine load average |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(game.Row("game server: play -> relayed play"));
        Console.WriteLine(relay.Row("bare fan-out relay: play -> relayed play"));
        Console.WriteLine(echo.Row("bare Kestrel echo: frame -> echo"));
        var (pings, pingP50, pingP99, _) = game.Pings;
        Console.WriteLine($"game server ping round trip: {pings} samples, p50 {pingP50:F2} ms, p99 {pingP99:F2} ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game p99 / relay p99 = {Ratio(game.P99, relay.P99):F2}; game p99 / echo p99 = {Ratio(game.P99, echo.P99):F2}; game RSS / relay RSS = {Ratio(game.PeakRssMb, relay.PeakRssMb):F2}; games finished during the run: {game.GamesFinished}"));
        return 0;
    }

    /// <summary>Clients, times and worker processes from the command line.</summary>
    public static LoadPlan Plan(string[] args, int defaultClients)
    {
        // Clamped first, then rounded down to full rooms: 10,003 becomes 10,000, and the lower
        // bound of 4 leaves one room.
        int clients = Math.Clamp(Int(args, "--clients", defaultClients), 4, MaxClients) / 4 * 4;
        int seconds = Math.Clamp(Int(args, "--seconds", 60), 5, MaxSeconds);
        int warmup = Math.Clamp(Int(args, "--warmup", 10), 0, 120);
        int concurrency = Math.Clamp(Int(args, "--connect-concurrency", 200), 1, 2000);
        var think = TimeSpan.FromMilliseconds(Math.Clamp(Int(args, "--think-ms", 200), 0, 5000));
        // The lower bound is clients / MaxSockets rounded up: 10,000 clients need one worker,
        // 40,000 need three. The default of 0 is thereby raised to the fewest that fit. Math.Clamp
        // throws if the lower bound exceeds 16, which MaxClients rules out; it would take more
        // than 288,000 clients.
        int workers = Math.Clamp(Int(args, "--workers", 0), (clients + LoadWorker.MaxSockets - 1) / LoadWorker.MaxSockets, 16);
        return new LoadPlan(clients, workers, FirstSource: 10, SourcesPerWorker: 4, seconds, warmup, concurrency, think);
    }

    /// <summary>The game server's settings for a run in which it holds up to <paramref name="sessions"/> clients.</summary>
    public static Dictionary<string, string> GameServerSettings(string[] args, LoadPlan plan, int sessions) => new()
    {
        ["Zelquist__LogLevel"] = Text(args, "--server-log", "Warning"),
        ["Zelquist__Host"] = "127.0.0.1",
        // The workers' own source addresses count as one machine's, as 127.0.0.1 does.
        ["Zelquist__Network__ExemptAddresses"] = string.Join(", ", plan.AllSources().Append("127.0.0.1").Append("::1")),
        // Room for every client as a session (the server still keeps below its open-file limit).
        ["Zelquist__Network__MaxConcurrentUpgradedConnections"] = Math.Max(16_000, sessions + 256).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A baseline without a value gives 0 instead of infinity or NaN, so a printed 0.00 can mean
    /// that there was nothing to compare with.
    /// </summary>
    private static double Ratio(double a, double b) => b > 0 ? a / b : 0;

    /// <summary>
    /// The first occurrence of the name counts; a name that stands last, with no value after it,
    /// gives the fallback.
    /// </summary>
    private static string Text(string[] args, string name, string fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }

    /// <summary>
    /// A value that is no number or does not fit an int is silently replaced by the fallback:
    /// "--clients ten" runs with 10,000. Range checks are left to the callers.
    /// </summary>
    private static int Int(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// Filled from the JSON of /health by property name, ignoring case; a property missing there is
    /// left at its default, so a renamed one would show up as zeros and not as an error.
    /// </summary>
    private sealed record Health(string Status, int Connections, int Rooms, double GcPauseMs, int Gen0, int Gen1, int Gen2,
        long AllocatedBytes, double LastYoungPauseMs, long LastYoungPromotedBytes, long LastYoungPinned, long HeapBytes);
}
