using System.Diagnostics;
using System.Net.WebSockets;
using Npgsql;
using Xunit.Abstractions;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;
using Zelquist.Server.Tests.Storage;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>
/// Two real server processes on Redis and one PostgreSQL; one is killed outright in the middle of games. Skipped
/// (not passed) unless both ZELQUIST_TEST_REDIS and ZELQUIST_TEST_PG name a server.
/// </summary>
public class KilledProcessTests(ITestOutputHelper output)
{
    private const int Pairs = 3;
    private static readonly TimeSpan ComeBackWithin = TimeSpan.FromSeconds(50);

    private sealed class Player(TestClient client, Uri home)
    {
        public TestClient Client { get; set; } = client;
        public Uri Home { get; set; } = home;
        public Game Last { get; set; }
        public bool CameBack { get; set; }
    }

    [ClusterStoresFact]
    public async Task Games_whose_process_is_killed_are_finished_on_the_other_with_every_result_kept_once()
    {
        await using var scope = await StoreScope.CreateAsync("postgres");
        var settings = ServerProcess.ClusterSettings("kill-" + Guid.NewGuid().ToString("N")[..8], RedisFactAttribute.Address, scope.ConnectionString!);
        // Failure detection shortened so the test takes seconds; the recovery bench measures the defaults.
        settings["Zelquist__Cluster__ProbeSeconds"] = "1";
        settings["Zelquist__Cluster__MissedProbes"] = "2";
        settings["Zelquist__Cluster__TableRefreshSeconds"] = "1";
        await using var a = await ServerProcess.StartAsync(settings);
        await using var b = await ServerProcess.StartAsync(settings);
        var players = new List<Player>();
        try
        {
            // Each pair: its creator on one process, its joiner on the other, the creators taking turns.
            for (int i = 0; i < 2 * Pairs; i++)
            {
                var home = (i + i / 2) % 2 == 0 ? a.Connect : b.Connect;
                var client = await TestClient.ConnectAsync(home, TestClient.NewIdentity(), TestClient.NewToken());
                await client.ProfileAsync();
                players.Add(new Player(client, home));
            }
            var pairs = Enumerable.Range(0, Pairs).Select(i => (Creator: players[2 * i], Joiner: players[2 * i + 1])).ToList();

            // A first game each, to its end: its result is in PostgreSQL before anything fails.
            var firstGames = await Task.WhenAll(pairs.Select(p => PlayFirstGameAsync(p.Creator, p.Joiner)));
            await WaitForResultsAsync(scope, Pairs, 2 * Pairs);

            // A second game each, one move in, when the process hosting most of those rooms is killed.
            var keys = await Task.WhenAll(pairs.Select(p => StartSecondGameAsync(p.Creator, p.Joiner)));
            var doomed = keys.Count(k => a.Logged($"Room {k} opened")) >= keys.Count(k => b.Logged($"Room {k} opened")) ? a : b;
            var survivor = doomed == a ? b : a;
            var moved = keys.Where(k => doomed.Logged($"Room {k} opened")).ToList();
            Assert.NotEmpty(moved);
            var clock = Stopwatch.StartNew();
            await doomed.KillAsync();

            // Every player plays on; those whose socket died come back on the other process, as the app does.
            var seconds = await Task.WhenAll(players.Select((p, i) => FinishAsync(p, doomed.Connect, survivor.Connect, 700 + i)));
            output.WriteLine($"{moved.Count} of {Pairs} rooms ran on the killed process; every game ended {clock.ElapsedMilliseconds} ms after the kill");
            for (int i = 0; i < Pairs; i++)
            {
                Assert.Equal((keys[i], GameState.Gameover), (seconds[2 * i].key, seconds[2 * i].currentState));
                Assert.Equal((keys[i], GameState.Gameover), (seconds[2 * i + 1].key, seconds[2 * i + 1].currentState));
            }
            Assert.All(players.Where(p => p.Home == doomed.Connect), p => Assert.True(p.CameBack));
            foreach (var key in moved) Assert.True(survivor.Logged($"Room {key} carries on here"), $"room {key} did not move");

            // Every result of both games is stored, each seat once, and the counts follow the final ranks.
            await WaitForResultsAsync(scope, 2 * Pairs, 4 * Pairs);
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
            foreach (var (name, server) in new[] { ("a", a), ("b", b) })
                foreach (var line in server.Lines) output.WriteLine($"{name}: {line}");
            throw;
        }
        finally
        {
            foreach (var p in players) await p.Client.DisposeAsync();
        }
    }

    private static async Task<Game> PlayFirstGameAsync(Player creator, Player joiner)
    {
        var key = await OpenAsync(creator.Client, joiner.Client);
        var start = await creator.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
        var games = await Task.WhenAll(Bots.PlayToEndAsync(creator.Client, 1, start), Bots.PlayToEndAsync(joiner.Client, 2));
        return games[0];
    }

    /// <summary>A new private room of the pair, its first move made and seen by both; the room's key.</summary>
    private static async Task<string> StartSecondGameAsync(Player creator, Player joiner)
    {
        var key = await OpenAsync(creator.Client, joiner.Client);
        var start = await creator.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
        var (row, column) = Bots.LegalCell(start, 1, new Random(key.GetHashCode()));
        await creator.Client.SendAsync(new ToServer.Play(row, column, key, 1));
        creator.Last = await creator.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready && g.currentTurn == 2);
        joiner.Last = await joiner.Client.StateAsync(g => g.key == key && g.currentState == GameState.Ready && g.currentTurn == 2);
        return key;
    }

    internal static async Task<string> OpenAsync(TestClient creator, TestClient joiner)
    {
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var lobby = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: lobby.key));
        await creator.StateAsync(g => g.key == lobby.key && Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(lobby.key));
        return lobby.key;
    }

    /// <summary>Plays the player's game to its end, coming back on the survivor whenever its socket is gone.</summary>
    private static async Task<Game> FinishAsync(Player player, Uri doomed, Uri survivor, int seed)
    {
        var key = player.Last.key;
        Game? from = player.Last;
        while (true)
        {
            if (player.Client.IsClosed || player.Home == doomed)
            {
                await player.Client.DisposeAsync();
                (player.Client, from) = await ComingBack.ComeBackAsync(player.Client, survivor, key, within: ComeBackWithin);
                player.Home = survivor;
                player.CameBack = true;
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

    /// <summary>Waits until PostgreSQL holds this many games and seat results, and never more.</summary>
    internal static async Task WaitForResultsAsync(StoreScope scope, int games, int seats)
    {
        var watch = Stopwatch.StartNew();
        (long Games, long Seats) found = (0, 0);
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            await using var connection = new NpgsqlConnection(scope.ConnectionString);
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT COUNT(DISTINCT game_id), COUNT(*) FROM results", connection);
            await using var reader = await count.ExecuteReaderAsync();
            await reader.ReadAsync();
            found = (reader.GetInt64(0), reader.GetInt64(1));
            if (found.Games > games || found.Seats > seats) break;
            if (found == (games, seats)) return;
            await Task.Delay(200);
        }
        Assert.Equal((games, seats), ((int)found.Games, (int)found.Seats));
    }
}

/// <summary>A test of real server processes on Redis and PostgreSQL: skipped (not passed) when either is missing.</summary>
public sealed class ClusterStoresFactAttribute : FactAttribute
{
    public ClusterStoresFactAttribute()
    {
        if (RedisFactAttribute.Address.Length == 0) Skip = $"{RedisFactAttribute.Variable} is not set: no Redis server to test against";
        else if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable)))
            Skip = $"{PostgresStoreAttribute.Variable} is not set: no PostgreSQL server to test against";
    }
}
