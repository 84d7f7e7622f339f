/*
 * Sends SIGTERM to a server process in the middle of a game and checks the two ways its drain can
 * end. With 90 s to drain, the game is played out and the process should exit by itself with the
 * result in its database. With 3 s, nobody plays on and the server has to close the game. Both
 * tests build on ServerProcess and TwoSeatGame and judge the end by exit code and output.
 */
using System.Diagnostics;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Storage;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Operations;

/// <summary>A server process sent SIGTERM while a game runs.</summary>
public class ShutdownTests
{
    [Fact]
    public async Task On_SIGTERM_new_searches_are_refused_the_running_game_finishes_and_its_result_is_stored()
    {
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string> { ["Zelquist__Shutdown__DrainSeconds"] = "90" });
        await using var game = await TwoSeatGame.StartAsync(server.Connect);
        Assert.Equal(200, (await server.GetAsync("/health/ready")).Status);

        server.Terminate();
        // Terminate returns before the server has necessarily acted on the signal. Waiting for the
        // 503 makes sure the drain has begun before the late client asks for a game.
        await UntilAsync(async () => (await server.GetAsync("/health/ready")).Status == 503, "readiness to go");
        Assert.Equal(200, (await server.GetAsync("/health/live")).Status);
        await using (var late = await TestClient.ConnectAsync(server.Connect, TestClient.NewIdentity(), TestClient.NewToken()))
        {
            await late.ProfileAsync();
            await late.SendAsync(late.DidMessage());
            await late.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();
            // Creating a private room is tried as well as the public search, since both would
            // start a new game.
            await late.SendAsync(late.DidMessage(isPrivate: true, isCreator: true));
            await late.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();
        }

        var over = await game.PlayToEndAsync();
        // The wait of 60 s is shorter than the 90 s drain, so after a quick game an exit in time
        // comes from the game's end and not from the drain running out.
        Assert.True(await server.WaitExitAsync(TimeSpan.FromSeconds(60)), "the server stops once its game is over\n" + server.Output);
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("every finished game's result is stored", server.Output, StringComparison.Ordinal);

        // The process has exited but its folder stays until server is disposed. Locals are
        // disposed in reverse order, so the store closes before the folder is deleted.
        await using var store = new SqliteGameStore(Path.Combine(server.Folder, "zelquist.db"));
        await store.InitializeAsync();
        var winner = TwoSeatGame.Winner(over);
        var loser = winner == game.Creator.Identity ? game.Joiner.Identity : game.Creator.Identity;
        // Both identities are new for this game, so a result stored twice would show as 2 and a
        // lost one as 0.
        Assert.Equal((1, 0), ((await store.GetProfileAsync(winner))!.Wins, (await store.GetProfileAsync(winner))!.Losses));
        Assert.Equal((0, 1), ((await store.GetProfileAsync(loser))!.Wins, (await store.GetProfileAsync(loser))!.Losses));
    }

    [Fact]
    public async Task A_game_still_running_at_the_end_of_the_drain_time_closes_with_the_server()
    {
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string> { ["Zelquist__Shutdown__DrainSeconds"] = "3" });
        await using var game = await TwoSeatGame.StartAsync(server.Connect);

        // Started before the signal, so the measured time covers the whole drain.
        var waited = Stopwatch.StartNew();
        server.Terminate();
        Assert.True(await server.WaitExitAsync(TimeSpan.FromSeconds(60)), "the server stops after its drain time\n" + server.Output);
        Assert.True(waited.Elapsed >= TimeSpan.FromSeconds(2.5), $"stopped after {waited.Elapsed.TotalSeconds:F1} s, before the drain time");
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("games still running", server.Output, StringComparison.Ordinal);
        await game.Creator.WaitClosedAsync();
        await game.Joiner.WaitClosedAsync();
        // This is close code 1001, which tells a client that the server is going away and not that
        // it did something wrong.
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, game.Creator.CloseStatus);
    }

    /// <summary>
    /// Checks the condition about every 50 ms for 20 s. An exception from the condition is not
    /// caught and ends the wait at once.
    /// </summary>
    private static async Task UntilAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (await condition()) return;
            await Task.Delay(50);
        }
        throw new TimeoutException($"no {what} within 20 s");
    }
}
