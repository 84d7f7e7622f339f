/*
 * Runs the server as a separate process, kills it while a game is under way and reads its SQLite
 * file to see which results survived. The first private game is played to Gameover and must leave
 * one win and one loss; the second stops after a single move and must leave nothing. The child and
 * the test share one temporary data folder, so the store opened after the kill reads what the
 * child wrote. The order matters: the process has to be gone before the database is opened.
 */
using System.Diagnostics;
using Zelquist.Core.engine.game;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Live;

public class CrashTests
{
    [Fact]
    public async Task A_server_killed_mid_game_keeps_every_committed_result()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-crash-").FullName;
        var process = StartServerProcess(folder, out var address);
        var clients = new List<TestClient>();
        try
        {
            var connect = new Uri($"ws://{address.Host}:{address.Port}/connect");
            for (int i = 0; i < 2; i++)
            {
                var client = await TestClient.ConnectAsync(connect, TestClient.NewIdentity(), TestClient.NewToken());
                await client.ProfileAsync();
                clients.Add(client);
            }
            var finished = await PlayPrivateGameAsync(clients[0], clients[1], toEnd: true);
            // The creator holds seat 1 and is clients[0], so rank 1 in seat 1 means index 0 won.
            // The loser is then 1 - winner.
            int winner = finished.players[1].rank == 1 ? 0 : 1;
            // A second game is under way when the process dies.
            await PlayPrivateGameAsync(clients[0], clients[1], toEnd: false);
            // An outright kill gives the server no chance to flush or shut down in order, so what
            // is read below was already on disk.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();

            await using var store = new SqliteGameStore(Path.Combine(folder, "zelquist.db"));
            await store.InitializeAsync();
            var won = await store.GetProfileAsync(clients[winner].Identity);
            var lost = await store.GetProfileAsync(clients[1 - winner].Identity);
            // Still 1-0 and 0-1: the unfinished second game counts for neither player.
            Assert.Equal((1, 0), (won!.Wins, won.Losses));
            Assert.Equal((0, 1), (lost!.Wins, lost.Losses));
        }
        finally
        {
            // Needed when a step above fails before the kill; otherwise the child would outlive
            // the test and hold files in the folder.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            foreach (var c in clients) await c.DisposeAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Opens a private room, seats both clients and starts the game. With toEnd it returns the
    /// final state as the creator saw it, otherwise the starting state after one move.
    /// </summary>
    private static async Task<Game> PlayPrivateGameAsync(TestClient creator, TestClient joiner, bool toEnd)
    {
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new Zelquist.Core.online.protocol.ToServer.StartGame(room.key));
        var start = await creator.StateAsync(g => g.currentState == GameState.Ready);
        if (!toEnd)
        {
            await creator.SendAsync(new Zelquist.Core.online.protocol.ToServer.Play(0, 0, room.key, 1));
            // The joiner seeing the move proves that the server has handled it, so the game is
            // really running when this returns.
            await joiner.ExpectAsync<Zelquist.Core.online.protocol.ToClient.Play>();
            return start;
        }
        // Both bots must run at once, since each waits for states that the other's moves bring.
        // The creator's Ready state was already read above, so it is handed over; the joiner reads
        // its own.
        var games = await Task.WhenAll(Bots.PlayToEndAsync(creator, 1, start), Bots.PlayToEndAsync(joiner, 2));
        return games[0];
    }

    /// <summary>The server's own executable in a child process, so it can be killed outright.</summary>
    private static Process StartServerProcess(string folder, out Uri address)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelquist.Server.dll");
        var info = new ProcessStartInfo("dotnet", [dll, "--port", "0", "--data", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["Zelquist__WaveSeconds"] = "0.002";
        info.Environment["Zelquist__SettleSeconds"] = "0.004";
        info.Environment["Zelquist__RateLimitMessages"] = "5000";
        info.Environment["Zelquist__LogLevel"] = "Information";
        // A port inherited from the test run's environment is taken out of the child's copy,
        // leaving "--port 0" to pick a free one.
        info.Environment.Remove("ZELQUIST_PORT");
        var process = Process.Start(info)!;
        // Standard error is redirected too, so it is drained and discarded to keep that pipe from
        // filling.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Null means the output has ended, so a server that dies at startup fails the test at
            // once with its own message.
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server exited");
            var at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at < 0) continue;
            address = new Uri(line[(at + "listening on ".Length)..].Trim());
            // Keep reading so the child never blocks on a full pipe.
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is not null) { } });
            return process;
        }
        // The caller has no process to clean up when this throws, so the child is ended here.
        process.Kill(true);
        throw new TimeoutException("the server did not start");
    }
}
