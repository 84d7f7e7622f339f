/*
 * Checks what a player finds on returning to the server: a kept game over, no game at all, a new
 * lobby, or a refusal because the token does not match. SignedInAsync and StartedAsync bring
 * clients to a known point, and the tests then drop, leave or reconnect from there. Some outcomes
 * reach no client, so the tests also read the server's Node directly. The server is shared by the
 * class, which is why rooms opened by a search are left again.
 */
using System.Net.WebSockets;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>Coming back after a lost connection, "start" after "did", and frames the server will not read.</summary>
public class RejoinTests(LiveServerFixture fixture) : IClassFixture<LiveServerFixture>
{
    private LiveServer Live => fixture.Live;

    private async Task<TestClient> SignedInAsync(string? identity = null, string? token = null)
    {
        var client = await Live.ClientAsync(identity, token);
        await client.ProfileAsync();
        return client;
    }

    /// <summary>A 2-seat private game that has started; returns its starting state.</summary>
    private static async Task<Game> StartedAsync(TestClient creator, TestClient joiner)
    {
        // The joiner needs the room's key, and the creator's first state is where it comes from,
        // so that state is read before anyone joins.
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        // The start is sent only once the creator's own view shows both seats taken; sent earlier,
        // it could reach a room with one player.
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(room.key));
        // Both sides wait for Ready, so a test that cuts one of them off next knows the game was
        // running for both.
        await joiner.StateAsync(g => g.currentState == GameState.Ready);
        return await creator.StateAsync(g => g.currentState == GameState.Ready);
    }

    [Fact]
    public async Task A_player_back_after_its_game_ended_gets_the_game_over_from_the_game_screen_and_a_new_search_from_the_menu()
    {
        await using var stayer = await SignedInAsync();
        var away = await SignedInAsync();
        var start = await StartedAsync(stayer, away);
        // The connection is cut without a Leave, so the seat stays in the game and can still win
        // it.
        away.Drop();
        await away.DisposeAsync();
        // The game ends while the second seat is away: the first leaves, the absent one is last standing.
        await stayer.SendAsync(new ToServer.Leave(start.key, stayer.Identity));
        // The absent player has no connection to hear the end on, so the test polls the server
        // until the game over is kept for that identity.
        await WaitUntilAsync(() => Live.Server.Node.KeptGameover(away.Identity) is not null);

        await using (var back = await Live.ClientAsync(away.Identity, away.Token))
        {
            // The rejoin is the first message on the new connection, with no profile before it.
            await back.SendAsync(back.RejoinMessage());
            var over = await back.StateAsync();
            Assert.Equal((GameState.Gameover, start.key), (over.currentState, over.key));
            Assert.Equal(1, over.players[Bots.MySeat(over, away.Identity)].rank);
            // The same again: the end is kept for a while, not handed out once.
            await back.SendAsync(back.RejoinMessage());
            Assert.Equal(GameState.Gameover, (await back.StateAsync()).currentState);

            // From the menu it is a new search, and the old end never comes.
            await back.SendAsync(back.DidMessage());
            var lobby = await back.StateAsync();
            Assert.Equal(GameState.Creating, lobby.currentState);
            Assert.NotEqual(start.key, lobby.key);
            // Looks through whatever still arrives after the lobby, so an old game over that came
            // late would be caught too.
            Assert.DoesNotContain(await back.SettleAsync(), m => m is ToClient.State s && s.GameJson.Contains("Gameover"));
            // This search was public, so the room is left to keep it from gathering clients of
            // other tests.
            await back.SendAsync(new ToServer.Leave(lobby.key, back.Identity));
        }
    }

    [Fact]
    public async Task A_rejoin_with_no_game_to_come_back_to_gets_NoPrevGameActive_and_no_room()
    {
        await using var client = await SignedInAsync();
        int rooms = Live.Server.Node.RoomCount;
        await client.SendAsync(client.RejoinMessage());
        await client.ExpectAsync<ToClient.NoPrevGameActive>();
        Assert.DoesNotContain(await client.SettleAsync(), m => m is ToClient.State);
        Assert.Null(Live.Server.Node.RoomOf(client.Identity));
        // The count may fall while the test runs, as rooms of earlier tests go away, so it is
        // compared as an upper bound. The RoomOf check above covers this client itself.
        Assert.True(Live.Server.Node.RoomCount <= rooms);
    }

    [Fact]
    public async Task Start_is_held_to_the_release_of_the_connections_did_and_start_anew_from_a_lobby_answers_with_the_new_lobby()
    {
        await using var client = await SignedInAsync();
        // No "did" on this connection yet: no release to hold it to.
        await client.SendAsync(client.StartMessage(resume: false));
        await client.ExpectAsync<ToClient.ServerMismatch>();

        await client.SendAsync(client.DidMessage(isPrivate: true));
        var first = await client.StateAsync();
        // The "did" before this carried an accepted release, so the same message that was refused
        // above now passes. With resume false it gives up the current lobby for a new one.
        await client.SendAsync(client.StartMessage(resume: false));
        var anew = await client.StateAsync();
        Assert.Equal(GameState.Creating, anew.currentState);
        Assert.NotEqual(first.key, anew.key);
        // The first room had no other player, so it must be gone once its creator moves on.
        Assert.Null(Live.Server.Node.FindRoom(first.key));
        await client.SendAsync(new ToServer.Leave(anew.key, client.Identity));

        await using var other = await SignedInAsync();
        await other.SendAsync(other.DidMessage(release: "0"));
        await other.ExpectAsync<ToClient.ServerMismatch>();
        // A refused "did" does not open the way for "start": the release is still held against the
        // client.
        await other.SendAsync(other.StartMessage(resume: false));
        await other.ExpectAsync<ToClient.ServerMismatch>();
    }

    [Fact]
    public async Task A_reinstall_with_a_new_token_is_closed_as_unproven_and_the_old_install_still_gets_in()
    {
        var identity = TestClient.NewIdentity();
        var token = TestClient.NewToken();
        // The first sign-in ties the identity to this token. Closing the connection at once shows
        // that the tie outlasts it.
        await (await SignedInAsync(identity, token)).DisposeAsync();

        await using var reinstalled = await Live.ClientAsync(identity, TestClient.NewToken());
        await reinstalled.SendAsync(reinstalled.ProfileMessage());
        await reinstalled.WaitClosedAsync();
        Assert.True(Protocol.IsIdentityNotProven((int?)reinstalled.CloseStatus, reinstalled.CloseStatusDescription));

        // The refused attempt must not have replaced the stored token, so the first one is tried
        // again.
        await using var original = await SignedInAsync(identity, token);
        Assert.True(Live.Server.Node.IsConnected(identity));
    }

    [Fact]
    public async Task Text_that_is_not_UTF8_closes_the_socket()
    {
        await using var client = await Live.ClientAsync();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte (0x80 to 0xBF),
        // so the text frame is invalid.
        await client.SendBytesAsync([0x7B, 0xC3, 0x28, 0x7D]);
        await client.WaitClosedAsync();
        // The WebSocket layer sends 1007 and drops the connection at once, so the close frame can lose the race
        // with the reset.
        Assert.True(client.CloseStatus is null or WebSocketCloseStatus.InvalidPayloadData, $"closed with {client.CloseStatus}");
    }

    /// <summary>
    /// Checks the condition first, so one that already holds returns at once, then tries again
    /// every 20 ms. The deadline is only looked at after a failed check.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var until = DateTime.UtcNow + TestClient.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition never held");
            await Task.Delay(20);
        }
    }
}
