/*
 * Checks that a room activation holding outdated state cannot keep playing. The test starts a
 * two-player room, writes its stored record behind the activation's back, and then makes a move
 * that forces the activation to write. That write must fail before anything is broadcast, and both
 * sockets must close. The players then rejoin through swapped front ends and play the same move on
 * the state that was stored.
 */
using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Storage;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Cluster;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class FencingTests(TwoSilosFixture fixture) : IClassFixture<TwoSilosFixture>
{
    private TwoSilos Silos => fixture.Cluster;

    [Fact]
    public async Task A_room_whose_state_another_activation_wrote_stops_broadcasting_closes_its_seats_and_carries_on_from_that_write()
    {
        var creator = await Silos.A.ClientAsync();
        var joiner = await Silos.B.ClientAsync();
        await creator.ProfileAsync();
        await joiner.ProfileAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var lobby = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: lobby.key));
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(lobby.key));
        var first = await creator.StateAsync(g => g.currentState == GameState.Ready);
        await joiner.StateAsync(g => g.currentState == GameState.Ready);

        // Another activation writes the room (as one that took over after a partition would).
        var grains = Silos.B.Server.Services.GetRequiredService<IGrainFactory>();
        var storage = Silos.B.Server.Services.GetRequiredKeyedService<IGrainStorage>(ClusterHosting.Storage);
        var roomId = grains.GetGrain<IRoomGrain>(lobby.key).GetGrainId();
        var written = new GrainState<RoomRecord>();
        // Reading first fills in the record together with its version tag, which the write needs
        // to be accepted. The content goes back unchanged, but the tag moves on, so the tag the
        // running activation remembers no longer matches.
        await storage.ReadStateAsync("room", roomId, written);
        Assert.NotNull(written.State?.Room);
        await storage.WriteStateAsync("room", roomId, written);

        // The old activation's next write is refused: the move never goes out and both seats are closed.
        var (row, column) = Bots.LegalCell(first, 1, new Random(9));
        await creator.SendAsync(new ToServer.Play(row, column, lobby.key, 1));
        await joiner.WaitClosedAsync();
        await creator.WaitClosedAsync();
        // Checked only after the joiner's socket has closed, when no further frame can arrive, so
        // a late broadcast cannot slip past.
        Assert.DoesNotContain(joiner.Received, m => m is ToClient.Play);
        await creator.DisposeAsync();
        await joiner.DisposeAsync();

        // The players come back on the other front ends; the room carries on from the write that won.
        await using var creatorAgain = await Silos.B.ClientAsync(creator.Identity, creator.Token);
        await using var joinerAgain = await Silos.A.ClientAsync(joiner.Identity, joiner.Token);
        await creatorAgain.ProfileAsync();
        await joinerAgain.ProfileAsync();
        // Each player must see resume before asking for the room's state with the start message.
        foreach (var client in new[] { creatorAgain, joinerAgain })
        {
            await client.SendAsync(client.RejoinMessage());
            await client.ExpectAsync<ToClient.Resume>();
            await client.SendAsync(client.StartMessage(resume: true));
        }
        var resumed = await creatorAgain.StateAsync(g => g.key == lobby.key && g.currentState == GameState.Ready);
        // The refused move left no trace: it is still seat 1's turn and the chosen cell holds no
        // pieces.
        Assert.Equal(1, resumed.currentTurn);
        Assert.Equal(0, resumed.Map[Board.Index(row, column, resumed.Rows)][Board.Count]);
        await joinerAgain.StateAsync(g => g.key == lobby.key);

        // Because the board is as it was before the refused move, the same cell is still legal.
        // The joiner receiving it shows that the room can write and broadcast again.
        await creatorAgain.SendAsync(new ToServer.Play(row, column, lobby.key, 1));
        var relayed = await joinerAgain.ExpectAsync<ToClient.Play>();
        Assert.Equal((row, column), (relayed.Row, relayed.Column));
    }
}
