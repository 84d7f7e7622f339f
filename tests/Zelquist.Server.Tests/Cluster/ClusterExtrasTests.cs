/*
 * Plays rooms whose players or watchers are connected to different server processes, and checks
 * that rematches, watching and leaving work across them. Both tests share one two-silo cluster
 * from the class fixture, sign clients in through SignedInAsync, and start a private room with
 * RoomExtras. The rematch test plays one room out, follows both players into the next, then adds
 * up the results in both processes' stores. The watcher test needs its exact order of messages,
 * since each step waits for a frame that the step before caused.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class ClusterExtrasTests(TwoSilosFixture fixture) : IClassFixture<TwoSilosFixture>
{
    private TwoSilos Silos => fixture.Cluster;

    /// <summary>
    /// Waits for the profile exchange before handing the client over, so a test can use its
    /// identity in room messages straight away.
    /// </summary>
    private static async Task<TestClient> SignedInAsync(LiveServer server)
    {
        var client = await server.ClientAsync();
        await client.ProfileAsync();
        return client;
    }

    [Fact]
    public async Task Players_on_two_front_ends_accept_a_rematch_and_play_the_new_room_to_its_end()
    {
        var players = new List<TestClient> { await SignedInAsync(Silos.A), await SignedInAsync(Silos.B) };
        try
        {
            var started = await RoomExtras.StartPrivateAsync(players);
            var final = await RoomExtras.PlayOutAsync(players, 500, started);
            // Seats in the new room follow the ranking of the finished one. If seat 2 won, byRank
            // holds seat 2's uid and then seat 1's, and the winner must sit in seat 1 next.
            var byRank = Enumerable.Range(1, 2).OrderBy(s => final.players[s].rank).Select(s => final.players[s].uid).ToList();

            foreach (var player in players) await player.SendAsync(new ToServer.Rematch(final.key, true));
            // Answers with open still true are passed over; only the closing one is taken, which
            // must name the new room and list both seats as "1,2".
            var settled = await Task.WhenAll(players.Select(p => p.ExpectAsync<ToClient.Rematch>(r => !r.open)));
            var newKey = settled[0].room;
            Assert.NotEqual("", newKey);
            Assert.All(settled, r => Assert.Equal((final.key, newKey, "1,2"), (r.key, r.room, string.Join(",", r.accepted))));

            var firsts = await Task.WhenAll(players.Select(p => p.StateAsync(g => g.key == newKey)));
            Assert.All(firsts, g => Assert.Equal(GameState.Ready, g.currentState));
            Assert.Equal(byRank, Enumerable.Range(1, 2).Select(s => firsts[0].players[s].uid));
            // The seats are bound to the new room: the game screen's rejoin finds it running.
            await players[1].SendAsync(players[1].RejoinMessage());
            await players[1].ExpectAsync<ToClient.Resume>();
            // Each bot continues from the state already read into firsts, with its own seed (520
            // and 521).
            var again = await Task.WhenAll(players.Select((p, i) => Bots.PlayToEndAsync(p, 520 + i, firsts[i])));
            Assert.All(again, g => Assert.Equal((newKey, GameState.Gameover), (g.key, g.currentState)));

            Assert.True(await Silos.A.Server.WaitResultsStoredAsync(TimeSpan.FromSeconds(20)));
            Assert.True(await Silos.B.Server.WaitResultsStoredAsync(TimeSpan.FromSeconds(20)));
            foreach (var player in players)
            {
                // A result lands in the store of the process that ran the room, and the two rooms
                // may have run in different ones. Only the sum over both stores is fixed: two
                // games per player, whether won or lost.
                int games = 0;
                foreach (var server in new[] { Silos.A.Server, Silos.B.Server })
                {
                    var stored = await server.Store.GetProfileAsync(player.Identity);
                    games += (stored?.Wins ?? 0) + (stored?.Losses ?? 0);
                }
                Assert.Equal(2, games);
            }
        }
        finally
        {
            foreach (var player in players) await player.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_watcher_on_the_other_front_end_follows_the_game_and_its_leaving_lowers_the_count()
    {
        await using var first = await SignedInAsync(Silos.A);
        await using var second = await SignedInAsync(Silos.A);
        await using var watcher = await SignedInAsync(Silos.B);
        var started = await RoomExtras.StartPrivateAsync(new[] { first, second });

        await watcher.SendAsync(new ToServer.Watch(started.key, watcher.Identity));
        Assert.Equal(new ToClient.RoomInfo(started.key, 1, false), await watcher.ExpectAsync<ToClient.RoomInfo>());
        Assert.Equal(started.key, (await watcher.StateAsync()).key);
        await watcher.ExpectAsync<ToClient.Timer>();
        await first.ExpectAsync<ToClient.RoomInfo>(i => i.watchers == 1);

        // Seat 1 plays row 4, column 3. The watcher gets the relayed move with the seat first, as
        // (1, 4, 3), and then a state where the turn has passed to seat 2.
        await first.SendAsync(new ToServer.Play(4, 3, started.key, 1));
        Assert.Equal(new ToClient.Play(1, 4, 3), await watcher.ExpectAsync<ToClient.Play>());
        Assert.Equal(2, (await watcher.StateAsync()).currentTurn);

        await watcher.SendAsync(new ToServer.Leave(started.key, watcher.Identity));
        await first.ExpectAsync<ToClient.RoomInfo>(i => i.watchers == 0);
        // The chat is sent only after the count is back to 0. Once the first player has received
        // it, the room has handled it, so its absence from the watcher's remaining frames shows
        // that the watcher was dropped.
        await second.SendAsync(new ToServer.Chat(started.key, 2, "still here"));
        await first.ExpectAsync<ToClient.Chat>();
        var after = await watcher.SettleAsync();
        Assert.True(!after.Any(m => m is ToClient.Chat), string.Join(" / ", after.Select(m => m.ToFrame())));
    }
}
