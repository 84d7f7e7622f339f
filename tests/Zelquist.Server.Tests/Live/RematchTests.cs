/*
 * Plays private games to their end and follows the rematch offer that comes after. If every player
 * accepts, the offer closes with the key of a new room; if it runs out first, it closes with an
 * empty key. RoomExtras starts and plays the first game, and its final state supplies the key that
 * accepts must name and the ranks that decide the new seats. A state already read from a client
 * has to be handed on to its bot.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>A server whose rematch offers last a few seconds, so one that runs out does so within a test.</summary>
public sealed class ShortRematchFixture : IAsyncLifetime
{
    /// <summary>
    /// Also the upper bound for the seconds an open offer may report.
    /// </summary>
    public const double Seconds = 3;

    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the tests of the class.
    /// </summary>
    public LiveServer Live { get; private set; } = null!;

    public async Task InitializeAsync() => Live = await LiveServer.StartAsync(o => o with { RematchSeconds = Seconds });

    public async Task DisposeAsync() => await Live.DisposeAsync();
}

public class RematchTests(ShortRematchFixture fixture) : IClassFixture<ShortRematchFixture>
{
    private LiveServer Live => fixture.Live;

    private async Task<List<TestClient>> SignedInAsync(int count)
    {
        var clients = new List<TestClient>();
        for (int i = 0; i < count; i++)
        {
            var client = await Live.ClientAsync();
            await client.ProfileAsync();
            clients.Add(client);
        }
        return clients;
    }

    [Fact]
    public async Task Every_player_accepting_plays_again_in_a_new_room_seated_by_the_last_ranks_with_results_stored()
    {
        var players = await SignedInAsync(3);
        try
        {
            // The creator's starting state has been read by the time this returns, so it is passed
            // on to PlayOutAsync, which gives it to players[0] only. The others still read their
            // own.
            var started = await RoomExtras.StartPrivateAsync(players);
            var final = await RoomExtras.PlayOutAsync(players, 40, started);
            // The identities from best to worst rank, which is the seat order expected in the new
            // room.
            var byRank = Enumerable.Range(1, 3).OrderBy(s => final.players[s].rank).Select(s => final.players[s].uid).ToList();

            foreach (var player in players) await player.SendAsync(new ToServer.Rematch(final.key, true));
            var settled = new List<ToClient.Rematch>();
            // Offers that are still open, sent while some players have yet to accept, are skipped
            // by the filter.
            foreach (var player in players) settled.Add(await player.ExpectAsync<ToClient.Rematch>(r => !r.open));
            var newKey = settled[0].room;
            Assert.NotEqual("", newKey);
            Assert.NotEqual(final.key, newKey);
            Assert.All(settled, r => Assert.Equal((final.key, newKey, 0, "1,2,3"), (r.key, r.room, r.seconds, string.Join(",", r.accepted))));

            // The new room starts at once, like a private game its creator started, and then says what it is.
            var firsts = new List<Game>();
            foreach (var player in players)
            {
                var state = await player.StateAsync(g => g.key == newKey);
                // Ready with seat 1 to move means the new room had no gathering phase and needed
                // no StartGame.
                Assert.Equal((GameState.Ready, 1, 3, true), (state.currentState, state.currentTurn, state.totalPlayer, state.isPrivate));
                Assert.Equal(15, (await player.ExpectAsync<ToClient.Timer>()).Seconds);
                Assert.Equal(new ToClient.RoomInfo(newKey, 0, false), await player.ExpectAsync<ToClient.RoomInfo>());
                firsts.Add(state);
            }
            // If B won, A came second and C third, seats 1, 2 and 3 now hold B, A and C.
            Assert.Equal(byRank, Enumerable.Range(1, 3).Select(s => firsts[0].players[s].uid));
            // The seats have changed, so the names are sorted on both sides before they are
            // compared.
            Assert.Equal(players.Select(p => p.Name).Order(), Enumerable.Range(1, 3).Select(s => firsts[0].players[s].name).Order());
            // The seats are bound to the new room: the game screen's rejoin finds it running.
            await players[1].SendAsync(players[1].RejoinMessage());
            await players[1].ExpectAsync<ToClient.Resume>();

            // Each bot gets the starting state read for it above; that message is already taken
            // and will not come again.
            var again = await Task.WhenAll(players.Select((p, i) => Bots.PlayToEndAsync(p, 60 + i, firsts[i])));
            Assert.All(again, g => Assert.Equal((newKey, GameState.Gameover), (g.key, g.currentState)));
            // Results are stored apart from the Gameover message, so a profile asked for too early
            // could miss the second game.
            Assert.True(await Live.Server.WaitResultsStoredAsync(TimeSpan.FromSeconds(20)));
            foreach (var player in players)
            {
                var profile = await player.ProfileAsync();
                // The players were new, and each game adds one win or one loss, so two games make
                // 2.
                Assert.Equal(2, profile.Wins + profile.Losses);
            }
        }
        finally
        {
            foreach (var player in players) await player.DisposeAsync();
        }
    }

    [Fact]
    public async Task One_acceptor_is_told_when_the_offer_runs_out_and_an_outsiders_rematch_is_dropped()
    {
        var players = await SignedInAsync(2);
        await using var outsider = await Live.ClientAsync();
        await outsider.ProfileAsync();
        try
        {
            var started = await RoomExtras.StartPrivateAsync(players);
            var final = await RoomExtras.PlayOutAsync(players, 80, started);
            int seat = Bots.MySeat(final, players[1].Identity);

            // The outsider asks before anyone accepts, so if its request had counted, it would
            // show in the accepted seats checked below.
            await outsider.SendAsync(new ToServer.Rematch(final.key, true));
            Assert.DoesNotContain(await outsider.SettleAsync(), m => m is ToClient.Rematch);
            await players[1].SendAsync(new ToServer.Rematch(final.key, true));
            foreach (var player in players)
            {
                var open = await player.ExpectAsync<ToClient.Rematch>();
                Assert.Equal((true, $"{seat}"), (open.open, string.Join(",", open.accepted)));
                // Waiting on the outsider has used up part of the offer, so any whole number from
                // 1 to 3 will do.
                Assert.InRange(open.seconds, 1, (int)ShortRematchFixture.Seconds);
            }
            // Nobody else accepts: the offer runs out, with no room.
            foreach (var player in players)
            {
                // Far longer than the 3 second offer, so a slow machine does not fail the test.
                var over = await player.ExpectAsync<ToClient.Rematch>(within: TimeSpan.FromSeconds(30));
                // An empty room key marks the offer as failed, while the seat that accepted is
                // still named.
                Assert.Equal((false, "", 0, $"{seat}"), (over.open, over.room, over.seconds, string.Join(",", over.accepted)));
            }
            Assert.Empty(outsider.Received.OfType<ToClient.Rematch>());
            // A state with another key would mean that a new room was opened after all.
            Assert.DoesNotContain(players[0].Received, m => m is ToClient.State s && GameStateJsonKey(s) != final.key);
        }
        finally
        {
            foreach (var player in players) await player.DisposeAsync();
        }
    }

    private static string GameStateJsonKey(ToClient.State state) =>
        Zelquist.Core.engine.state_json.GameStateJson.GetGame(state.GameJson).key;
}
