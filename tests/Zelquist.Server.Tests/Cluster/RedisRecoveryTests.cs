/*
 * Plays one move of a two-player private game across two silos that share Redis, stops the silo
 * that runs the room, and has both players reconnect to the other. The board must come back with
 * that move on it and seat 2 to play, and a further move must reach the opponent.
 */
using System.Diagnostics;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;
using Xunit.Abstractions;

namespace Zelquist.Server.Tests.Cluster;

public class RedisRecoveryTests(ITestOutputHelper output)
{
    [RedisFact]
    public async Task A_game_whose_process_stops_goes_on_in_the_other_from_its_last_move()
    {
        await using var silos = await TwoSilos.StartAsync(RedisFactAttribute.Address);
        var creator = await silos.A.ClientAsync();
        var joiner = await silos.B.ClientAsync();
        await creator.ProfileAsync();
        await joiner.ProfileAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var lobby = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: lobby.key));
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(lobby.key));
        var first = await creator.StateAsync(g => g.currentState == GameState.Ready);
        var (row, column) = Bots.LegalCell(first, 1, new Random(4));
        await creator.SendAsync(new ToServer.Play(row, column, lobby.key, 1));
        // Seeing turn 2 here means the move was resolved before the silo stops, so the checks
        // after the resume have a known position to compare with.
        await joiner.StateAsync(g => g.currentState == GameState.Ready && g.currentTurn == 2);

        // The host has to be looked up while the room still runs, and it may be either silo, so
        // the survivor is worked out from it.
        var hosting = silos.Hosting() ?? throw new InvalidOperationException("no silo runs the room");
        var survivor = hosting == silos.A ? silos.B : silos.A;
        var clock = Stopwatch.StartNew();
        await silos.StopAsync(hosting);
        await creator.DisposeAsync();
        await joiner.DisposeAsync();

        // The old identity and token bring each player back as the same one, though the creator or
        // the joiner now connects to a different silo.
        await using var creatorAgain = await survivor.ClientAsync(creator.Identity, creator.Token);
        await using var joinerAgain = await survivor.ClientAsync(joiner.Identity, joiner.Token);
        foreach (var client in new[] { creatorAgain, joinerAgain })
        {
            await client.ProfileAsync();
            await client.SendAsync(client.RejoinMessage());
            await client.ExpectAsync<ToClient.Resume>();
            await client.SendAsync(client.StartMessage(resume: true));
        }
        var resumed = await joinerAgain.StateAsync(g => g.key == lobby.key && g.currentState == GameState.Ready);
        output.WriteLine($"room running again {clock.ElapsedMilliseconds} ms after its process stopped");
        Assert.Equal(2, resumed.currentTurn);
        // The turn alone would not show that the board survived; the played cell must also still
        // belong to seat 1.
        Assert.Equal(1, resumed.Map[Board.Index(row, column, resumed.Rows)][Board.Owner]);

        var (row2, column2) = Bots.LegalCell(resumed, 2, new Random(5));
        await joinerAgain.SendAsync(new ToServer.Play(row2, column2, lobby.key, 2));
        // The move goes in on one connection and is read from the other, so the resumed room both
        // accepts and relays play.
        var relayed = await creatorAgain.ExpectAsync<ToClient.Play>();
        Assert.Equal((row2, column2), (relayed.Row, relayed.Column));
    }
}
