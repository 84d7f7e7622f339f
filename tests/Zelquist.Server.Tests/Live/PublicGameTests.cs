/*
 * Plays public matchmaking end to end against one live server that the tests of this class share
 * through the fixture. In the two game tests a client signs in with its profile, sends "did" to
 * search for a room, then waits for the state it expects before the next step. A room left
 * gathering could take in another test's clients, so the two tests search for different boards.
 * The remaining tests check the health endpoint and input that gets no answer.
 */
using System.Net.Http.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

public class PublicGameTests(LiveServerFixture fixture) : IClassFixture<LiveServerFixture>
{
    private LiveServer Live => fixture.Live;

    [Fact]
    public async Task The_health_endpoint_answers()
    {
        using var http = new HttpClient { BaseAddress = Live.Server.Address };
        var report = await http.GetFromJsonAsync<Zelquist.Server.Hosting.HealthReport>("/health");
        Assert.Equal("ok", report!.Status);
    }

    [Fact]
    public async Task Four_clients_are_matched_play_to_Gameover_and_see_their_results_in_profile_and_leaderboard()
    {
        var clients = new List<TestClient>();
        // Each new client starts with no wins, losses or buddies, so a later (1, 0) or (0, 1) can
        // only come from the one game played here.
        for (int i = 0; i < 4; i++)
        {
            var client = await Live.ClientAsync();
            var profile = await client.ProfileAsync();
            Assert.Equal((0, 0, 0, client.Name), (profile.Wins, profile.Losses, profile.Buddies.Count, profile.Name));
            clients.Add(client);
        }
        try
        {
            var lobby = new Game();
            // Three join here and the fourth waits, because a full room would leave Creating
            // before the lobby is checked. Joining one by one makes seat order follow client
            // order: client i sees i + 1 seats taken, so 1, 2, then 3.
            for (int i = 0; i < 3; i++)
            {
                await clients[i].SendAsync(clients[i].DidMessage());
                lobby = await clients[i].StateAsync(g => g.currentState == GameState.Creating);
                Assert.Equal((4, i + 1), (lobby.totalPlayer, Bots.SeatsTaken(lobby)));
            }
            Assert.Equal(6, lobby.key.Length);
            await clients[3].SendAsync(clients[3].DidMessage());

            // The four bots must run together, since each one's turns wait on the others.
            var games = await Task.WhenAll(clients.Select((c, i) => Bots.PlayToEndAsync(c, seed: 100 + i)));
            var final = games[0];
            Assert.All(games, g => Assert.Equal(final.key, g.key));
            Assert.Equal(lobby.key, final.key);
            Assert.Equal(GameState.Gameover, final.currentState);
            Assert.Equal(4, final.totalPlayer);
            // Seats count from 1 while the list counts from 0, so clients[0] is expected at seat
            // 1.
            Assert.Equal(clients.Select(c => c.Identity), Enumerable.Range(1, 4).Select(s => final.players[s].uid));
            // Who finishes where depends on play, so the ranks are sorted first; 1, 2, 3, 4 then
            // proves there are no ties or gaps.
            Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(1, 4).Select(s => final.players[s].rank).OrderBy(r => r));

            int winnerSeat = Enumerable.Range(1, 4).Single(s => final.players[s].rank == 1);
            var winner = clients[winnerSeat - 1];
            foreach (var client in clients)
            {
                var profile = await client.ProfileAsync();
                // Only rank 1 counts as a win; ranks 2, 3 and 4 each count as one loss.
                Assert.Equal(client == winner ? (1, 0) : (0, 1), (profile.Wins, profile.Losses));
            }
            await winner.SendAsync(new ToServer.Leaderboard(winner.Identity));
            var board = await winner.ExpectAsync<ToClient.Leaderboard>();
            Assert.Equal(winner.Name, board.AllTime.Name[0]);
            Assert.Equal("1", board.AllTime.Score[0]);
            Assert.Equal(("1", "1"), (board.AllTime.MyRank, board.AllTime.MyScore));
            Assert.Equal(winner.Name, board.Today.Name[0]);
            // The losers are listed too, so today's board holds all four players and not just the
            // winner.
            Assert.Equal(4, board.Today.Name.Count);
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task Did_answers_ServerMismatch_then_SendCantStartNewGameToSocket_then_resume_in_that_order()
    {
        var waiting = await Live.ClientAsync();
        await using var _ = waiting;
        await waiting.ProfileAsync();
        // Release "999" is refused while the client has no game. The same release gets Resume at
        // the end of the test, which shows that a running game is looked for before the release is
        // compared.
        await waiting.SendAsync(waiting.DidMessage(release: "999"));
        await waiting.ExpectAsync<ToClient.ServerMismatch>();

        // Big board: no other test gathers there.
        await waiting.SendAsync(waiting.DidMessage(rows: 16, columns: 10));
        var lobby = await waiting.StateAsync();
        Assert.Equal((16, 10), (lobby.Rows, lobby.Columns));
        // The client already waits in a gathering room, so a second search is refused and gives it
        // no second seat.
        await waiting.SendAsync(waiting.DidMessage(rows: 16, columns: 10));
        await waiting.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();

        var others = new List<TestClient>();
        for (int i = 0; i < 3; i++)
        {
            var other = await Live.ClientAsync();
            await other.ProfileAsync();
            await other.SendAsync(other.DidMessage(rows: 16, columns: 10));
            others.Add(other);
        }
        await waiting.StateAsync(g => g.currentState == GameState.Ready);
        await waiting.SendAsync(waiting.DidMessage(release: "999"));
        await waiting.ExpectAsync<ToClient.Resume>();
        foreach (var other in others) await other.DisposeAsync();
    }

    [Fact]
    public async Task Malformed_unknown_and_unbound_messages_are_dropped_and_the_connection_keeps_working()
    {
        await using var client = await Live.ClientAsync();
        // These four frames fail at different depths: not JSON, JSON that is no object, an unknown
        // procedure, and a known procedure whose Data is a string.
        await client.SendRawAsync("{not json");
        await client.SendRawAsync("[]");
        await client.SendRawAsync("{\"Procedure\":\"format-disk\",\"Data\":{}}");
        await client.SendRawAsync("{\"Procedure\":\"play\",\"Data\":\"oops\"}");
        // These two are well formed, but no profile or "did" has bound an identity to this
        // connection.
        await client.SendAsync(new ToServer.Play(0, 0, "ABCDEF", 1));
        await client.SendAsync(new ToServer.Leaderboard(client.Identity));
        Assert.Empty(await client.SettleAsync());
        Assert.False(client.IsClosed);
    }
}
