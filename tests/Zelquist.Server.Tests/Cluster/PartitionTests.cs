using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using Npgsql;
using Xunit.Abstractions;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;
using Zelquist.Server.Tests.Storage;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// Two real server processes on Redis and PostgreSQL, one of them in a network namespace of its own that is cut
/// off from the other process and from both stores while its players still reach it.
/// </summary>
public class PartitionTests(ITestOutputHelper output)
{
    private const int Pairs = 4;
    // With the failure detection below the outside process declares the cut one dead within a few seconds, and
    // a room's store write gives up after 5 s; the cut lasts well past both.
    private static readonly TimeSpan Cut = TimeSpan.FromSeconds(12);

    private sealed class Player(TestClient client, bool inside, Uri home)
    {
        public TestClient Client { get; set; } = client;
        public bool Inside { get; } = inside;
        public Uri Home { get; set; } = home;
        public List<TestClient> Connections { get; } = [client];
        public Game Last { get; set; }
        public TimeSpan? DroppedAt { get; set; }
    }

    [PartitionFact]
    public async Task A_process_cut_off_from_the_cluster_and_the_stores_fences_its_rooms_and_every_game_ends_on_the_other_once()
    {
        Assert.True(NetworkNamespace.Unavailable is null, $"CI needs network namespaces for this test: {NetworkNamespace.Unavailable}");
        await using var space = await NetworkNamespace.CreateAsync();
        await using var scope = await StoreScope.CreateAsync("postgres");
        var postgres = new NpgsqlConnectionStringBuilder(scope.ConnectionString);
        // The stores listen on loopback only: the namespace reaches them through relays on this side's veth address.
        await using var redisRelay = new CuttableProxy(IPEndPoint.Parse(RedisFactAttribute.Address), space.Outside);
        await using var postgresRelay = new CuttableProxy(new IPEndPoint(IPAddress.Parse(postgres.Host!), postgres.Port), space.Outside);

        var shared = ServerProcess.ClusterSettings("part-" + Guid.NewGuid().ToString("N")[..8], RedisFactAttribute.Address, scope.ConnectionString!);
        // Failure detection shortened, as in the killed-process test, so the cut need not last half a minute.
        shared["Zelquist__Cluster__ProbeSeconds"] = "1";
        shared["Zelquist__Cluster__MissedProbes"] = "2";
        shared["Zelquist__Cluster__TableRefreshSeconds"] = "1";
        // Rooms as likely in either process, so each pair can have its room where the test wants it.
        shared["Zelquist__Cluster__Placement"] = "random";
        var outsideSettings = new Dictionary<string, string>(shared) { ["Zelquist__Cluster__AdvertisedAddress"] = space.Outside.ToString() };
        var insideSettings = new Dictionary<string, string>(shared)
        {
            ["Zelquist__Cluster__AdvertisedAddress"] = space.Inside.ToString(),
            ["Zelquist__Host"] = space.Inside.ToString(),
            ["Zelquist__Cluster__Redis"] = redisRelay.Address,
            ["Zelquist__PostgresConnectionString"] = new NpgsqlConnectionStringBuilder(scope.ConnectionString)
                { Host = space.Outside.ToString(), Port = postgresRelay.Port }.ToString(),
        };
        await using var outside = await ServerProcess.StartAsync(outsideSettings);
        await using var inside = await ServerProcess.StartAsync(insideSettings, space.Launcher);
        var players = new List<Player>();
        try
        {
            // Each pair has one player on each process; the first half's rooms are opened inside, the rest outside.
            for (int i = 0; i < 2 * Pairs; i++)
            {
                bool isInside = (i / 2 < Pairs / 2) == (i % 2 == 0);
                var home = isInside ? inside.Connect : outside.Connect;
                var client = await TestClient.ConnectAsync(home, TestClient.NewIdentity(), TestClient.NewToken());
                await client.ProfileAsync();
                players.Add(new Player(client, isInside, home));
            }
            var pairs = Enumerable.Range(0, Pairs).Select(i => (Creator: players[2 * i], Joiner: players[2 * i + 1])).ToList();

            // A first game each, to its end, so both processes are seen to store results before the cut.
            var firstGames = await Task.WhenAll(pairs.Select(p => PlayFirstGameAsync(p.Creator, p.Joiner)));
            await KilledProcessTests.WaitForResultsAsync(scope, Pairs, 2 * Pairs);

            // A second game each, half of them running inside; there the inside player is to move when the cut begins.
            var keys = await Task.WhenAll(pairs.Select(p => StartSecondGameAsync(p.Creator, p.Joiner, inside, outside)));
            var fenced = keys.Where(k => inside.Logged($"Room {k} opened")).ToList();
            Assert.NotEmpty(fenced);
            output.WriteLine($"{fenced.Count} of {Pairs} rooms run in the cut-off process");

            var clock = Stopwatch.StartNew();
            await space.CutAsync(inside.Connect.Port);
            using var stopWatching = new CancellationTokenSource();
            var notReady = NotReadyAsync(inside.Connect, clock, stopWatching.Token);
            var games = Task.WhenAll(players.Select((p, i) => FinishAsync(p, outside.Connect, clock, 700 + i)));
            await Task.WhenAny(games, Task.Delay(Cut));
            await space.RestoreAsync();
            var healed = clock.Elapsed;
            stopWatching.Cancel();
            var notReadyAt = await notReady;
            var seconds = await games;
            output.WriteLine($"cut for {healed.TotalSeconds:F1} s; every game ended {clock.Elapsed.TotalSeconds:F1} s after the cut began; "
                + $"the cut-off process {(inside.HasExited ? "has exited" : "still runs")}");
            foreach (var p in players.Where(p => p.Inside))
                output.WriteLine($"{p.Client.Identity} (room {p.Last.key}) dropped at {p.DroppedAt?.TotalSeconds:F1} s");

            // Every game ended, and every player of the cut-off process was dropped and finished on the other.
            for (int i = 0; i < 2 * Pairs; i++) Assert.Equal((keys[i / 2], GameState.Gameover), (seconds[i].key, seconds[i].currentState));
            Assert.All(players.Where(p => p.Inside), p => Assert.NotNull(p.DroppedAt));
            Assert.All(players, p => Assert.Equal(outside.Connect, p.Home));

            // The cut-off process took itself out while the cut was still on, once the store had been out of reach
            // longer than the others take to declare it dead: every one of its players was dropped then, whichever
            // process ran the room, and it answered not ready.
            output.WriteLine($"the cut-off process answered not ready {notReadyAt?.TotalSeconds:F1} s after the cut began");
            Assert.True(inside.Logged("Cut off from the cluster's store"), "the cut-off process never took itself out");
            Assert.True(notReadyAt < healed, $"the cut-off process still answered ready when the cut ended ({notReadyAt})");
            Assert.All(players.Where(p => p.Inside), p => Assert.True(p.DroppedAt < healed,
                $"{p.Client.Identity} (room {p.Last.key}) was dropped only after the cut ({p.DroppedAt})"));

            // A room inside fenced itself on its first write during the cut, dropped its player while the cut was
            // still on, and carried on outside from its last write.
            foreach (var key in fenced)
            {
                Assert.True(inside.Logged($"Room {key}: its state could not be written"), $"room {key} did not fence");
                Assert.True(outside.Logged($"Room {key} carries on here"), $"room {key} did not move");
                var player = players.Single(p => p.Inside && p.Last.key == key);
                Assert.True(player.DroppedAt < healed, $"room {key} dropped its player only after the cut ({player.DroppedAt})");
            }

            // No two places sent the same move: every connection's frames agree on one line of play per room.
            var histories = new RoomHistories();
            foreach (var (p, c) in players.SelectMany(p => p.Connections.Select((c, n) => (p, c: (c, n)))))
                histories.Add($"{p.Client.Identity} connection {c.n + 1}", c.c.Received);
            var forks = histories.Forks();
            Assert.True(forks.Count == 0, "frames that do not fit one line of play:\n" + string.Join("\n", forks));
            output.WriteLine($"{histories.OutOfOrder} relayed plays reached their connection out of order with the states around them");
            Assert.All(keys, k => Assert.True(histories.States.GetValueOrDefault(k) > 2, $"room {k}: too few states to judge"));

            // Every result of both games is stored, each seat once, and the counts follow the final ranks.
            await KilledProcessTests.WaitForResultsAsync(scope, 2 * Pairs, 4 * Pairs);
            for (int i = 0; i < 2 * Pairs; i++)
            {
                var identity = players[i].Client.Identity;
                int won = new[] { firstGames[i / 2], seconds[i] }.Count(g => g.players[Bots.MySeat(g, identity)].rank == 1);
                var stored = await scope.Store.GetProfileAsync(identity);
                Assert.Equal((won, 2 - won), (stored?.Wins ?? 0, stored?.Losses ?? 0));
            }
        }
        catch
        {
            foreach (var (name, server) in new[] { ("outside", outside), ("inside", inside) })
                foreach (var line in server.Lines) output.WriteLine($"{name}: {line}");
            throw;
        }
        finally
        {
            foreach (var c in players.SelectMany(p => p.Connections)) await c.DisposeAsync();
        }
    }

    private static async Task<Game> PlayFirstGameAsync(Player creator, Player joiner)
    {
        var key = await KilledProcessTests.OpenAsync(creator.Client, joiner.Client);
        var start = await creator.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
        var games = await Task.WhenAll(Bots.PlayToEndAsync(creator.Client, 1, start), Bots.PlayToEndAsync(joiner.Client, 2));
        return games[0];
    }

    /// <summary>
    /// A new room of the pair, started, running in the creator's process if placement allows (a lobby that opened in
    /// the other is left and opened again, a few times); in a room running inside, one move is made first when the
    /// outside player is to move, so the inside one is.
    /// </summary>
    private static async Task<string> StartSecondGameAsync(Player creator, Player joiner, ServerProcess inside, ServerProcess outside)
    {
        var left = new HashSet<string>();
        string key;
        for (int attempt = 1; ; attempt++)
        {
            await creator.Client.SendAsync(creator.Client.DidMessage(isPrivate: true, isCreator: true));
            key = (await creator.Client.StateAsync(g => g.currentState == GameState.Creating && !left.Contains(g.key))).key;
            bool runsInside = await RunsInsideAsync(key, inside, outside);
            if (runsInside == creator.Inside || attempt == 6) break;
            await creator.Client.SendAsync(new ToServer.Leave(key, creator.Client.Identity));
            left.Add(key);
        }
        await joiner.Client.SendAsync(joiner.Client.DidMessage(isPrivate: true, isCreator: false, room: key));
        await creator.Client.StateAsync(g => g.key == key && Bots.SeatsTaken(g) == 2);
        await creator.Client.SendAsync(new ToServer.StartGame(key));
        var start = await creator.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
        await joiner.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
        (creator.Last, joiner.Last) = (start, start);
        if (inside.Logged($"Room {key} opened") && !creator.Inside)
        {
            var (row, column) = Bots.LegalCell(start, 1, new Random(key.GetHashCode()));
            await creator.Client.SendAsync(new ToServer.Play(row, column, key, 1));
            creator.Last = await creator.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready && g.currentTurn == 2);
            joiner.Last = await joiner.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready && g.currentTurn == 2);
        }
        return key;
    }

    /// <summary>When the server first answers its readiness probe with 503, polled through its players' port; null if it never does.</summary>
    private static async Task<TimeSpan?> NotReadyAsync(Uri connect, Stopwatch clock, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var ready = new UriBuilder(connect) { Scheme = "http", Path = "/health/ready" }.Uri;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var answer = await http.GetAsync(ready, stop);
                if (answer.StatusCode == HttpStatusCode.ServiceUnavailable) return clock.Elapsed;
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
            {
                if (stop.IsCancellationRequested) break;
            }
            try { await Task.Delay(200, stop); } catch (OperationCanceledException) { break; }
        }
        return null;
    }

    /// <summary>Whether the room opened in the inside process, from the log line either process writes when it opens it.</summary>
    private static async Task<bool> RunsInsideAsync(string key, ServerProcess inside, ServerProcess outside)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (inside.Logged($"Room {key} opened")) return true;
            if (outside.Logged($"Room {key} opened")) return false;
            await Task.Delay(50);
        }
        throw new TimeoutException($"neither process logged the opening of room {key}");
    }

    /// <summary>Plays the player's game to its end, coming back on the other process whenever its socket is closed.</summary>
    private static async Task<Game> FinishAsync(Player player, Uri other, Stopwatch clock, int seed)
    {
        var key = player.Last.key;
        Game? from = player.Last;
        while (true)
        {
            if (player.Client.IsClosed)
            {
                player.DroppedAt ??= clock.Elapsed;
                await player.Client.DisposeAsync();
                (player.Client, from) = await ComingBack.ComeBackAsync(player.Client, other, key, keptEnd: true, within: TimeSpan.FromSeconds(40));
                player.Connections.Add(player.Client);
                player.Home = other;
            }
            try
            {
                return await Bots.PlayToEndAsync(player.Client, seed, from);
            }
            catch (InvalidOperationException) when (player.Client.IsClosed)
            {
                from = null;
            }
        }
    }
}

/// <summary>
/// A test of real server processes on Redis and PostgreSQL that cuts one off in a network namespace: skipped when
/// either store is missing, and when namespaces cannot be made here (no root, no ip or nft), except under CI.
/// </summary>
public sealed class PartitionFactAttribute : FactAttribute
{
    public PartitionFactAttribute()
    {
        if (RedisFactAttribute.Address.Length == 0) Skip = $"{RedisFactAttribute.Variable} is not set: no Redis server to test against";
        else if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable)))
            Skip = $"{PostgresStoreAttribute.Variable} is not set: no PostgreSQL server to test against";
        else if (!InCi && NetworkNamespace.Unavailable is { } why) Skip = $"no network namespace to cut a server off in: {why}";
    }

    private static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci
        && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);
}
