/*
 * Shows whether play and pongs go on while the game server cannot write to its database, and
 * whether results are caught up afterwards. RunAsync starts a server on a temporary directory,
 * connects the clients, lets them warm up, then takes the lock with HoldAsync and reports until
 * ReleaseAsync. It then polls, comparing the rooms whose end the clients saw with the rooms found
 * in the results table. The clients write to one shared LoadStats, whose game-over times are
 * Stopwatch timestamps, so the windows are cut with the same clock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zelquist.LoadGen;

/// <summary>
/// The game server with its store stalled: honest clients ping every second and play 4-seat games (asking for
/// their profile at each game's start, as the app does) while this
/// process holds the SQLite file's write lock (BEGIN EXCLUSIVE on its own connection) for a while, then lets
/// go. Prints the pong delays of pings sent during the lock, the games that ended, and how many of their
/// results the database holds once the lock has cleared.
/// Games run at a quick pace (short waves and lobby countdown) so that many of them end during the lock.
/// Usage: Zelquist.LoadGen stall [--clients 200] [--lock-seconds 60] [--warmup 30] [--settle-seconds 90] [--think-ms 100] [--wave-ms 50]
/// </summary>
public static class StallRun
{
    public const string Mode = "stall";

    public static async Task<int> RunAsync(string[] args)
    {
        // Rounded down to full rooms of four: 203 becomes 200.
        int clients = Math.Clamp(Int(args, "--clients", 200), 4, 4000) / 4 * 4;
        int lockSeconds = Math.Clamp(Int(args, "--lock-seconds", 60), 1, 600);
        int warmup = Math.Clamp(Int(args, "--warmup", 30), 0, 300);
        int settle = Math.Clamp(Int(args, "--settle-seconds", 90), 5, 600);
        var think = TimeSpan.FromMilliseconds(Math.Clamp(Int(args, "--think-ms", 100), 0, 5000));
        // Given in milliseconds but passed to the server in seconds: 50 becomes 0.05.
        var wave = Math.Clamp(Int(args, "--wave-ms", 50), 1, 1000) / 1000.0;
        FileLimit.RaiseToHardLimit();
        Console.WriteLine($"stall: {clients} clients pinging every 1 s in rooms of 4, a profile request at each game's start, think {think.TotalMilliseconds} ms, waves {wave * 1000} ms; " +
            $"warm-up {warmup} s, store locked {lockSeconds} s, results awaited up to {settle} s after");

        var data = Directory.CreateTempSubdirectory("zelquist-stall-").FullName;
        // The server is given the directory and this process opens the file inside it, so both
        // work on the same database.
        var database = Path.Combine(data, "zelquist.db");
        try
        {
            // Port 0 lets the system pick a free one, read back from server.Address. Being
            // declared inside the try, the server is disposed before the finally block deletes its
            // directory.
            await using var server = await ChildServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll"),
                ["--port", "0", "--data", data],
                new Dictionary<string, string>
                {
                    ["Zelquist__LogLevel"] = "Warning",
                    ["Zelquist__Host"] = "127.0.0.1",
                    ["Zelquist__WaveSeconds"] = wave.ToString(CultureInfo.InvariantCulture),
                    ["Zelquist__SettleSeconds"] = wave.ToString(CultureInfo.InvariantCulture),
                    ["Zelquist__LobbyCountdownSeconds"] = "3",
                });
            var stats = new LoadStats();
            using var stop = new CancellationTokenSource();
            using var plays = PlayTimes.Private();
            var address = new Uri($"ws://127.0.0.1:{server.Address.Port}/connect");
            var all = Enumerable.Range(1, clients)
                .Select(n => new GameClient(address, n, stats, plays, think, stop.Token, TimeSpan.FromSeconds(1), profileEachGame: true))
                .ToList();
            var running = await ConnectAsync(all, stats);
            Console.WriteLine($"stall: {stats.Connected} connected, {stats.Failed} failed");

            await Task.Delay(TimeSpan.FromSeconds(warmup));
            Console.WriteLine($"stall: {stats.GameOverAt.Count} games ended during the warm-up; taking the lock");

            // Returns only once the lock is granted, so the two times below start with the lock
            // held. The Stopwatch time is compared with the clients' game-over times, the UTC time
            // with the database's finished_at.
            var held = await HoldAsync(database);
            var lockedAt = Stopwatch.GetTimestamp();
            var lockedAtUtc = DateTimeOffset.UtcNow;
            stats.Measuring = true;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(lockSeconds))
            {
                // Reports about every 10 s. The last wait is the time left plus 10 ms, so the loop
                // ends after it instead of making another very short round.
                await Task.Delay(TimeSpan.FromSeconds(Math.Min(10, lockSeconds - watch.Elapsed.TotalSeconds + 0.01)));
                var (n, _, _, worst) = stats.PingPercentiles();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  locked {watch.Elapsed.TotalSeconds:F0} s: {Ended(stats, lockedAt)} games ended, {n} pongs so far (largest {worst:F0} ms), {all.Sum(c => c.UnansweredPings)} pings unanswered"));
            }
            // Turned off while the lock is still held, so the measuring time does not reach past
            // it.
            stats.Measuring = false;
            await ReleaseAsync(held);
            var releasedAt = Stopwatch.GetTimestamp();
            int endedLocked = Ended(stats, lockedAt, releasedAt);
            Console.WriteLine($"stall: lock released; {endedLocked} games ended while it was held");

            // Results of every game that ended from the lock on, including those whose end was held back by it.
            var settleWatch = Stopwatch.StartNew();
            HashSet<string> ended = [], stored = [];
            // A settle time of at least 5 s and waits of 2 s mean that the sets are filled at
            // least once.
            while (settleWatch.Elapsed < TimeSpan.FromSeconds(settle))
            {
                await Task.Delay(TimeSpan.FromSeconds(2));
                // Stopwatch.Frequency is ticks per second, so the window closes 30 s after the
                // release.
                ended = EndedKeys(stats, lockedAt, releasedAt + Stopwatch.Frequency * 30);
                // Looks back 60 s before the lock as a margin. Older rooms in the set do no harm,
                // because it is only asked whether it contains the ended ones.
                stored = await StoredRoomsAsync(database, lockedAtUtc.AddSeconds(-60));
                // Not before 30 s, while more games may still join the ended set; after that, as
                // soon as all of them are stored. Otherwise the settle time ends the wait.
                if (settleWatch.Elapsed > TimeSpan.FromSeconds(30) && ended.IsSubsetOf(stored)) break;
            }
            stop.Cancel();
            foreach (var c in all) c.Abort();
            // Waits at most 20 s, so a client that does not finish cannot hold up the report.
            await Task.WhenAny(Task.WhenAll(running), Task.Delay(TimeSpan.FromSeconds(20)));

            var (count, p50, p99, max) = stats.PingPercentiles();
            int unanswered = all.Sum(c => c.UnansweredPings);
            // The ended set covers the lock and the 30 s after it, so what was counted at the
            // release is taken off: 50 in the set and 40 during the lock leave 10.
            int endedAfter = ended.Count - endedLocked;
            int storedEnded = ended.Count(stored.Contains);
            Console.WriteLine();
            Console.WriteLine("| pings sent during the lock | pongs | p50 ms | p99 ms | largest ms | unanswered | games ended during the lock | ended in the 30 s after | their results stored |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
            // The pings sent are the answered and the unanswered ones added up.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {count + unanswered} | {count} | {p50:F1} | {p99:F1} | {max:F1} | {unanswered} | {endedLocked} | {endedAfter} | {storedEnded} of {ended.Count} |"));
            return 0;
        }
        finally
        {
            // A file still in use leaves the directory behind rather than failing a finished run.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static async Task<List<Task>> ConnectAsync(List<GameClient> clients, LoadStats stats)
    {
        var running = new List<Task>();
        // Opens 50 connections at a time and waits for the batch before starting the next.
        foreach (var batch in clients.Chunk(50))
        {
            await Task.WhenAll(batch.Select(async c =>
            {
                try
                {
                    await c.ConnectAsync();
                    // The connections of a batch complete on different threads, hence the lock
                    // around the list.
                    lock (running) running.Add(Task.Run(c.RunAsync));
                }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException or HttpRequestException)
                {
                    // A failed client is counted and has no task in the list; the run goes on with
                    // the others.
                    stats.CountFailed();
                }
            }));
        }
        return running;
    }

    /// <summary>The write lock on the server's database, held on this process's own connection until disposed.</summary>
    private static async Task<SqliteConnection> HoldAsync(string database)
    {
        // Without pooling, disposing really closes the connection. The timeout lets the BEGIN wait
        // up to 30 s for a write the server has in progress.
        var connection = new SqliteConnection($"Data Source={database};Pooling=False;Default Timeout=30");
        await connection.OpenAsync();
        await using var begin = connection.CreateCommand();
        // EXCLUSIVE takes the lock at once, where a plain BEGIN would take none until the first
        // statement needs it.
        begin.CommandText = "BEGIN EXCLUSIVE";
        await begin.ExecuteNonQueryAsync();
        return connection;
    }

    private static async Task ReleaseAsync(SqliteConnection connection)
    {
        await using (var commit = connection.CreateCommand())
        {
            // Nothing was written in this transaction; the commit only gives the lock back.
            commit.CommandText = "COMMIT";
            await commit.ExecuteNonQueryAsync();
        }
        await connection.DisposeAsync();
    }

    /// <summary>
    /// Without an upper bound it counts up to now, as the reports during the lock do.
    /// </summary>
    private static int Ended(LoadStats stats, long from, long until = long.MaxValue) => EndedKeys(stats, from, until).Count;

    /// <summary>
    /// The start is included and the end is not, so windows that meet do not count a game twice.
    /// </summary>
    private static HashSet<string> EndedKeys(LoadStats stats, long from, long until) =>
        stats.GameOverAt.Where(g => g.Value >= from && g.Value < until).Select(g => g.Key).ToHashSet();

    /// <summary>Room keys of the games stored since <paramref name="since"/>; a game's id is its room key, "-", time and a random part.</summary>
    private static async Task<HashSet<string>> StoredRoomsAsync(string database, DateTimeOffset since)
    {
        await using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT DISTINCT game_id FROM results WHERE finished_at >= @since";
        // Sent as text in a fixed-width UTC form, whose alphabetical order is also its order in
        // time.
        command.Parameters.AddWithValue("@since", since.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        var rooms = new HashSet<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var id = reader.GetString(0);
            // Cuts off the last two parts from the right, so a key may contain "-" itself:
            // "AB-CD-170-x9" gives "AB-CD". An id with fewer than two dashes is skipped.
            int last = id.LastIndexOf('-');
            int before = last > 0 ? id.LastIndexOf('-', last - 1) : -1;
            if (before > 0) rooms.Add(id[..before]);
        }
        return rooms;
    }

    /// <summary>
    /// An absent option, one without a value or one that is no whole number gives the fallback; the
    /// caller clamps the range.
    /// </summary>
    private static int Int(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
