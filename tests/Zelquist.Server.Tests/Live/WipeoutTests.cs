using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

public class WipeoutTests
{
    [Fact]
    public async Task A_player_wiped_out_mid_game_leaves_its_seat_its_data_stays_gone_and_only_its_own_install_gets_the_id_back()
    {
        await using var live = await LiveServer.StartAsync();
        await using var wiped = await live.ClientAsync();
        await wiped.ProfileAsync();
        await using var other = await live.ClientAsync();
        await other.ProfileAsync();
        await wiped.SendAsync(wiped.DidMessage(isPrivate: true));
        var room = await wiped.StateAsync();
        await other.SendAsync(other.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await wiped.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await wiped.SendAsync(new ToServer.StartGame(room.key));
        await other.StateAsync(g => g.currentState == GameState.Ready);

        await wiped.SendAsync(new ToServer.Wipeout(wiped.Identity));
        // Handled after the wipe-out, in order: its answer says the wipe-out is done.
        await wiped.SendAsync(new ToServer.Leaderboard(wiped.Identity));
        // The seat goes at once, as a departure: the other seat is the last one standing.
        var over = await other.StateAsync(g => g.currentState == GameState.Gameover);
        await wiped.ExpectAsync<ToClient.Leaderboard>();
        int gone = Bots.MySeat(over, wiped.Identity);
        Assert.True(over.players[gone].hasLeft);
        Assert.Equal(1, over.players[Bots.MySeat(over, other.Identity)].rank);

        // A stranger cannot claim the wiped id with a token of its own.
        await using (var stranger = await live.ClientAsync(wiped.Identity, TestClient.NewToken()))
        {
            await stranger.SendAsync(stranger.ProfileMessage());
            await stranger.WaitClosedAsync();
            Assert.True(Protocol.IsIdentityNotProven((int?)stranger.CloseStatus, stranger.CloseStatusDescription));
        }

        // The finished game recorded nothing for the wiped seat, and its profile did not come back.
        Assert.True(await live.Server.WaitResultsStoredAsync(TestClient.Patience));
        Assert.Null(await live.Server.Store.GetProfileAsync(wiped.Identity));
        var winner = await live.Server.Store.GetProfileAsync(other.Identity);
        Assert.Equal((1, 0), (winner!.Wins, winner.Losses));

        // The same install may use the id again, starting from nothing.
        await using var back = await live.ClientAsync(wiped.Identity, wiped.Token);
        var profile = await back.ProfileAsync();
        Assert.Equal((0, 0), (profile.Wins, profile.Losses));
    }
}
