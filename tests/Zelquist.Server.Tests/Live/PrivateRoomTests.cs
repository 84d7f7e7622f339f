/*
 * Follows private rooms through their life over real connections: created, joined by key, started,
 * played, left and resumed. The tests share one server through the class fixture, so each signs in
 * with fresh identities and works with the key of its own room. A client joins with a "did"
 * message and the creator begins the game with StartGame. If the player still has a seat in a
 * running game, the "did" is answered with Resume, and a StartMessage then takes the seat back or
 * gives it up.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

public class PrivateRoomTests(LiveServerFixture fixture) : IClassFixture<LiveServerFixture>
{
    private LiveServer Live => fixture.Live;

    /// <summary>
    /// Passing an earlier client's identity and token signs the same player in again; null gives a
    /// new one.
    /// </summary>
    private async Task<TestClient> SignedInAsync(string? identity = null, string? token = null)
    {
        var client = await Live.ClientAsync(identity, token);
        await client.ProfileAsync();
        return client;
    }

    [Fact]
    public async Task A_private_room_is_joined_by_its_key_and_started_by_its_creator()
    {
        await using var creator = await SignedInAsync();
        await using var joiner = await SignedInAsync();
        await using var stranger = await SignedInAsync();
        await using var late = await SignedInAsync();

        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true, rows: 16, columns: 10));
        var room = await creator.StateAsync();
        Assert.Equal(GameState.Creating, room.currentState);
        Assert.True(room.isPrivate);
        // The private countdown's default, which the fast test options leave alone.
        Assert.Equal(300, room.TotalWaitingTime);
        // The key alphabet leaves out I, L, O, 0 and 1, which are easily misread when a key is
        // passed on by hand.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$", room.key);
        Assert.Equal(creator.Identity, room.players[1].uid);

        // The O in "NOSUCH" is outside the key alphabet, so it can't match a real room.
        await stranger.SendAsync(stranger.DidMessage(isPrivate: true, isCreator: false, room: "NOSUCH"));
        await stranger.ExpectAsync<ToClient.NoPrevGameActive>();

        // Typed with spaces and in lower case.
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: "  " + room.key.ToLowerInvariant() + " "));
        var joined = await joiner.StateAsync();
        Assert.Equal(room.key, joined.key);
        // The lobby still has four seats with two of them taken; after the start totalPlayer falls
        // to 2.
        Assert.Equal((4, 2), (joined.totalPlayer, Bots.SeatsTaken(joined)));
        Assert.Equal(joiner.Identity, joined.players[2].uid);

        // The joiner is not the creator, so its StartGame must bring no new state.
        await joiner.SendAsync(new ToServer.StartGame(room.key));
        Assert.DoesNotContain(await joiner.SettleAsync(), m => m is ToClient.State);

        await creator.SendAsync(new ToServer.StartGame(room.key));
        var started = await joiner.StateAsync(g => g.currentState == GameState.Ready);
        Assert.Equal((1, 15, 2), (started.currentTurn, started.seconds, started.totalPlayer));
        Assert.Equal(15, (await joiner.ExpectAsync<ToClient.Timer>()).Seconds);

        // The room exists but its game is running, which gets a different answer than an unknown
        // key.
        await late.SendAsync(late.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await late.ExpectAsync<ToClient.LateToJoin>();

        // Chat and emoji come back to everyone, from the sender's own seat whatever it claimed.
        await joiner.SendAsync(new ToServer.Chat(room.key, 1, "gl hf"));
        Assert.Equal(new ToClient.Chat("gl hf", 2), await creator.ExpectAsync<ToClient.Chat>());
        Assert.Equal(new ToClient.Chat("gl hf", 2), await joiner.ExpectAsync<ToClient.Chat>());
        // The first number is the claimed seat: sent as 1, it comes back as 2, the joiner's own.
        await joiner.SendAsync(new ToServer.Emoji(1, 1, 3, room.key));
        Assert.Equal(new ToClient.Emoji(2, 1, 3), await creator.ExpectAsync<ToClient.Emoji>());

        // Seat 1 moves first, so the creator's bot is given the starting state, though it was the
        // joiner who read it. The joiner's bot waits for the next one.
        var games = await Task.WhenAll(Bots.PlayToEndAsync(creator, 1, started), Bots.PlayToEndAsync(joiner, 2));
        Assert.All(games, g => Assert.Equal(GameState.Gameover, g.currentState));
    }

    [Fact]
    public async Task A_dropped_client_rejoins_with_resume_and_gets_the_current_state_at_once()
    {
        await using var creator = await SignedInAsync();
        var joiner = await SignedInAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = await creator.StateAsync();
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await joiner.StateAsync();
        await creator.SendAsync(new ToServer.StartGame(room.key));
        await creator.StateAsync(g => g.currentState == GameState.Ready);
        // A move by seat 1 passes the turn to seat 2, the player about to drop, and leaves a mark
        // on the board to look for later.
        await creator.SendAsync(new ToServer.Play(4, 3, room.key, 1));
        await joiner.ExpectAsync<ToClient.Play>(p => p == new ToClient.Play(1, 4, 3));

        // The connection goes without a Leave message, so the seat stays the joiner's. The client
        // is disposed here by hand because it ends in mid-test.
        joiner.Drop();
        await joiner.DisposeAsync();
        await creator.StateAsync(g => g.currentTurn == 2);

        await using var back = await SignedInAsync(joiner.Identity, joiner.Token);
        // The running seat turns this join into an offer to resume; the state follows once the
        // offer is accepted.
        await back.SendAsync(back.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await back.ExpectAsync<ToClient.Resume>();
        await back.SendAsync(back.StartMessage(resume: true));
        var now = await back.StateAsync();
        Assert.Equal((GameState.Ready, 2, room.key), (now.currentState, now.currentTurn, now.key));
        // The move made before the drop is still on the board.
        Assert.Equal(1, now.Map[Board.Index(4, 3, now.Rows)][Board.Count]);
        Assert.Equal(back.Identity, now.players[2].uid);

        // It is seat 2's turn, so the returning client's bot starts from the state just read and
        // the creator's waits for the result.
        var games = await Task.WhenAll(Bots.PlayToEndAsync(creator, 3), Bots.PlayToEndAsync(back, 4, now));
        Assert.All(games, g => Assert.Equal(GameState.Gameover, g.currentState));
    }

    [Fact]
    public async Task Starting_anew_gives_up_the_running_seat()
    {
        await using var creator = await SignedInAsync();
        await using var joiner = await SignedInAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = await creator.StateAsync();
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await joiner.StateAsync();
        await creator.SendAsync(new ToServer.StartGame(room.key));
        await joiner.StateAsync(g => g.currentState == GameState.Ready);

        // Asks for a public game while still seated in the private one, so the server offers the
        // old seat first.
        await joiner.SendAsync(joiner.DidMessage());
        await joiner.ExpectAsync<ToClient.Resume>();
        await joiner.SendAsync(joiner.StartMessage(resume: false));
        // With two players, one giving up ends the game, and the one who stays takes first rank.
        var over = await creator.StateAsync(g => g.currentState == GameState.Gameover);
        Assert.True(over.players[2].hasLeft);
        Assert.Equal((1, 2), (over.players[1].rank, over.players[2].rank));
        // The joiner is matched anew into a public lobby.
        var lobby = await joiner.StateAsync(g => g.currentState == GameState.Creating);
        Assert.NotEqual(room.key, lobby.key);
    }

    [Fact]
    public async Task A_second_connection_that_proves_the_identity_takes_over_and_closes_the_first()
    {
        var identity = TestClient.NewIdentity();
        var token = TestClient.NewToken();
        await using var first = await SignedInAsync(identity, token);
        // Same identity and same token: unlike a claim with a wrong token, this one is proven and
        // displaces the older connection.
        await using var second = await SignedInAsync(identity, token);
        await first.WaitClosedAsync();
        Assert.False(second.IsClosed);
        // The takeover itself sends the new connection nothing unexpected.
        Assert.Empty(await second.SettleAsync());
    }
}
