/*
 * Measures failover of a two-process cluster. RunAsync starts both processes with the same
 * settings, sets up the rooms in parallel through NewPlayerAsync and StartGameAsync, kills the
 * process that opened more of them, then sends each player of that process through ComeBackAsync.
 * The dictionary of moved rooms links the steps: OnState callbacks on the connections stamp a room
 * when its state is heard again, and RunAsync polls those stamps. The callbacks must be in place
 * before the kill, and the dictionary itself does not change once they are. The exit code is 0
 * only if all moved rooms and all disconnected players came back.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>
/// Recovery of a cluster from a lost process: two server processes on Redis (and PostgreSQL when given), a
/// number of two-seat rooms each one move into its game with one player on either process, then the process
/// hosting most rooms is killed (SIGKILL). Its players come back on the other process as the app does
/// (connect, profile, "did" from the game screen, "start" to resume) and the players already there simply
/// wait. Prints the time from the kill until each room that ran on the killed process sends a state again
/// (first, median, last), with the cluster's failure-detection settings as they are (the defaults unless
/// given with --set). Usage:
/// Zelquist.LoadGen recovery --redis HOST:PORT [--postgres CONNECTION] [--rooms 200] [--set Cluster__ProbeSeconds=1 ...]
/// </summary>
public static class RecoveryRun
{
    public const string Mode = "recovery";
    /// <summary>
    /// Limit for each reply while coming back. It is short because a request to a room that has not
    /// recovered is abandoned and the whole sequence tried again.
    /// </summary>
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Applies twice, one after the other: to each player's return and then to the wait for the
    /// rooms still silent.
    /// </summary>
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(120);

    private sealed class Room(string key)
    {
        public string Key { get; } = key;
        /// <summary>
        /// Stopwatch timestamp of the first state heard after the callbacks are set; 0 means none
        /// yet. It is a field because Interlocked needs a reference to it.
        /// </summary>
        public long BackAt;
    }

    public static async Task<int> RunAsync(string[] args)
    {
        // "--rooms 0" becomes 1 and "--rooms 5000" becomes 2000; text that is no number gives 200.
        int rooms = Math.Clamp(Int(args, "--rooms", 200), 1, 2000);
        var redis = Text(args, "--redis", Environment.GetEnvironmentVariable("ZELQUIST_TEST_REDIS") ?? "");
        var postgres = Text(args, "--postgres", Environment.GetEnvironmentVariable("ZELQUIST_TEST_PG") ?? "");
        if (redis.Length == 0)
        {
            Console.Error.WriteLine("recovery: no Redis (--redis HOST:PORT or ZELQUIST_TEST_REDIS)");
            return 2;
        }
        FileLimit.RaiseToHardLimit();
        // Both processes get this id through the shared settings, so they join one cluster, and
        // the random part keeps one run's id apart from another's in the same Redis.
        var clusterId = "recovery-" + Guid.NewGuid().ToString("N")[..8];
        var settings = new Dictionary<string, string>
        {
            ["Zelquist__Cluster__Enabled"] = "true",
            ["Zelquist__Cluster__Redis"] = redis,
            ["Zelquist__Cluster__ClusterId"] = clusterId,
            ["Zelquist__Cluster__ServiceId"] = clusterId,
            ["Zelquist__LogLevel"] = "Information",
            ["Zelquist__Host"] = "127.0.0.1",
        };
        if (postgres.Length > 0) settings["Zelquist__PostgresConnectionString"] = postgres;
        // Stops one short of the end so that args[i + 1] exists; a trailing --set is ignored.
        // These entries are written last and so override the ones above.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] != "--set") continue;
            // Split into two parts at most, so a value may itself contain "=".
            // "Cluster__ProbeSeconds=1" sets Zelquist__Cluster__ProbeSeconds to "1"; a name
            // without "=" gets an empty value.
            var (name, value) = (args[i + 1].Split('=', 2)[0], args[i + 1].Split('=', 2).ElementAtOrDefault(1) ?? "");
            settings["Zelquist__" + name] = value;
        }
        // None of the fixed settings has these words in its name, so the text stays empty, and
        // "defaults" is printed, unless --set added one.
        var detection = string.Join(", ", settings.Where(s => s.Key.Contains("Seconds") || s.Key.Contains("Probes") || s.Key.Contains("Votes")).Select(s => $"{s.Key}={s.Value}"));
        Console.WriteLine($"recovery: {rooms} rooms of 2 on two processes, Redis {redis}, store {(postgres.Length > 0 ? "PostgreSQL" : "SQLite per process")}; " +
            $"failure detection {(detection.Length > 0 ? detection : "defaults")}");

        // Declared outside the try, so the finally block closes the clients first and the
        // processes are disposed after them.
        await using var a = await ClusterNode.StartAsync(settings);
        await using var b = await ClusterNode.StartAsync(settings);
        var clients = new ConcurrentBag<RecoveryClient>();
        try
        {
            // Each set-up task writes only its own index, so no lock is needed. The index also
            // ties a room to its pair and, by its parity, to the processes its players are on.
            var opened = new Room[rooms];
            var pairs = new (RecoveryClient Creator, RecoveryClient Joiner)[rooms];
            var setUp = Stopwatch.StartNew();
            // At most 50 rooms are being set up at a time.
            using (var gate = new SemaphoreSlim(50))
            {
                await Task.WhenAll(Enumerable.Range(0, rooms).Select(async i =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        // Even rooms have their creator on a and joiner on b, odd rooms the
                        // reverse, so both processes get creators and each room spans the two.
                        var (first, second) = i % 2 == 0 ? (a, b) : (b, a);
                        var creator = await NewPlayerAsync(first.Connect, clients);
                        var joiner = await NewPlayerAsync(second.Connect, clients);
                        opened[i] = new Room(await StartGameAsync(creator, joiner));
                        pairs[i] = (creator, joiner);
                    }
                    finally
                    {
                        gate.Release();
                    }
                }));
            }
            var onA = a.RoomsOpened();
            var onB = b.RoomsOpened();
            // Chosen by the rooms each process reports, not by where the creators connected; a tie
            // goes to a.
            var (doomed, survivor, hosted) = onA.Count >= onB.Count ? (a, b, onA) : (b, a, onB);
            var moved = opened.Where(r => hosted.Contains(r.Key)).ToDictionary(r => r.Key);
            Console.WriteLine($"recovery: {rooms} games one move in after {setUp.Elapsed.TotalSeconds:F1} s; {onA.Count} rooms on one process, {onB.Count} on the other; killing the one with {moved.Count}");

            // States still on their way from the set-up are not taken for a room's return.
            await Task.Delay(1000);
            foreach (var (creator, joiner) in pairs)
            {
                // Both players report, as either may hear the room first. CompareExchange writes
                // only over 0, so the earliest state counts and later ones leave the time alone.
                foreach (var client in new[] { creator, joiner })
                    client.OnState = key => { if (moved.TryGetValue(key, out var room)) Interlocked.CompareExchange(ref room.BackAt, Stopwatch.GetTimestamp(), 0); };
            }
            // Taken before the kill, so the rooms' times include the time KillAsync takes.
            long killedAt = Stopwatch.GetTimestamp();
            await doomed.KillAsync();

            // Works out each player's process again from the parity used in the set-up. One player
            // of each room was on the killed process, so 200 rooms give 200 returning players,
            // including those whose room ran on the survivor. ToList starts all the returns at
            // once.
            var comingBack = pairs.SelectMany((p, i) => new[] { (Client: p.Creator, Home: i % 2 == 0 ? a : b, Key: opened[i].Key), (Client: p.Joiner, Home: i % 2 == 0 ? b : a, Key: opened[i].Key) })
                .Where(p => p.Home == doomed)
                .Select(p => ComeBackAsync(p.Client, survivor.Connect, p.Key, moved, clients))
                .ToList();
            var back = await Task.WhenAll(comingBack);
            // Starts only after the last return has ended, for rooms that no one has heard from
            // yet.
            var deadline = Stopwatch.StartNew();
            while (moved.Values.Any(r => Interlocked.Read(ref r.BackAt) == 0) && deadline.Elapsed < GiveUp) await Task.Delay(100);

            var times = moved.Values.Where(r => r.BackAt != 0).Select(r => Stopwatch.GetElapsedTime(killedAt, r.BackAt).TotalSeconds).Order().ToList();
            int missing = moved.Count - times.Count;
            Console.WriteLine();
            Console.WriteLine("| rooms on the killed process | sending states again | first s | median s | last s | players back on the other process | last player back s |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            // Drops the -1 of players who gave up; they still count in back.Length.
            var backTimes = back.Where(t => t > 0).Order().ToList();
            // The median is the upper middle one: with 4 times, index 2, the third. With no times
            // at all the cells show NaN.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {moved.Count} | {times.Count} | {At(times, 0):F1} | {At(times, times.Count / 2):F1} | {At(times, times.Count - 1):F1} | {backTimes.Count} of {back.Length} | {At(backTimes, backTimes.Count - 1):F1} |"));
            return missing == 0 && backTimes.Count == back.Length ? 0 : 1;
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    /// <summary>Seats with a player: a lobby lists its free seats too, as empty entries.</summary>
    private static int SeatsTaken(Game game) => Enumerable.Range(1, game.totalPlayer).Count(seat => game.players[seat].muTurn != 0);

    /// <summary>
    /// The empty check comes first because Math.Clamp throws when the upper bound, here -1, is
    /// below the lower.
    /// </summary>
    private static double At(List<double> sorted, int index) => sorted.Count == 0 ? double.NaN : sorted[Math.Clamp(index, 0, sorted.Count - 1)];

    private static async Task<RecoveryClient> NewPlayerAsync(Uri address, ConcurrentBag<RecoveryClient> clients)
    {
        var client = await RecoveryClient.ConnectAsync(address, "load-" + Guid.NewGuid().ToString("N")[..16], Guid.NewGuid().ToString("N"), TimeSpan.FromSeconds(20));
        // Added before the first exchange, so the client is disposed at the end even if its
        // profile never comes.
        clients.Add(client);
        await client.SendAsync(client.Profile());
        await client.ExpectAsync<ToClient.Profile>(TimeSpan.FromSeconds(20));
        return client;
    }

    /// <summary>A private room of the two, its game started and the creator's first move seen by both; its key.</summary>
    private static async Task<string> StartGameAsync(RecoveryClient creator, RecoveryClient joiner)
    {
        // Allowed for each wait below, not for the whole set-up.
        var within = TimeSpan.FromSeconds(30);
        await creator.SendAsync(creator.Did());
        var lobby = await creator.StateAsync(within, g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.Did(isCreator: false, room: lobby.key));
        // The game is started only once the creator has seen both seats taken.
        await creator.StateAsync(within, g => g.key == lobby.key && SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(lobby.key));
        await creator.StateAsync(within, g => g.key == lobby.key && g.currentState == GameState.Ready);
        // Seat 1 plays the cell at 0, 0.
        await creator.SendAsync(new ToServer.Play(0, 0, lobby.key, 1));
        // Waits on the joiner, who is connected to the other process, so the move is known to have
        // crossed between the two before the room counts as set up.
        await joiner.StateAsync(within, g => g.key == lobby.key && g.currentState == GameState.Ready && g.currentTurn == 2);
        return lobby.key;
    }

    /// <summary>What the app does after a lost connection, until "resume" and the room's state; seconds from the kill, or -1.</summary>
    private static async Task<double> ComeBackAsync(RecoveryClient old, Uri survivor, string key, Dictionary<string, Room> moved, ConcurrentBag<RecoveryClient> clients)
    {
        // Runs from this call, which comes after KillAsync has returned, so it starts slightly
        // later than the clock used for the rooms.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < GiveUp)
        {
            RecoveryClient? client = null;
            try
            {
                // The same identity and token as before, so the server meets the same player on a
                // new connection.
                client = await RecoveryClient.ConnectAsync(survivor, old.Identity, old.Token, TimeSpan.FromSeconds(10));
                // Set before anything is sent, so that no state on this connection is missed.
                client.OnState = heard => { if (moved.TryGetValue(heard, out var room)) Interlocked.CompareExchange(ref room.BackAt, Stopwatch.GetTimestamp(), 0); };
                await client.SendAsync(client.Profile());
                await client.ExpectAsync<ToClient.Profile>(Answer);
                await client.SendAsync(client.Did(readyToStartNew: false));
                await client.ExpectAsync<ToClient.Resume>(Answer);
                await client.SendAsync(client.Resume());
                await client.StateAsync(Answer, g => g.key == key);
                // Only a client that got its room back joins the bag; one from a failed try is
                // disposed in the catch below.
                clients.Add(client);
                return watch.Elapsed.TotalSeconds;
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
            {
                // Null when the connection itself failed. Exceptions not listed in the filter end
                // the run.
                if (client is not null) await client.DisposeAsync();
                await Task.Delay(250);
            }
        }
        // Time is checked only between tries, so the last one may run past the limit.
        return -1;
    }

    private static string Text(string[] args, string name, string fallback)
    {
        // The first occurrence of the name counts; a name at the very end, with no value after it,
        // gives the fallback.
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }

    private static int Int(string[] args, string name, int fallback) =>
        int.TryParse(Text(args, name, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
}
