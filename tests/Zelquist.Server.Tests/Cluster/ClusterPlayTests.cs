/*
 * Runs whole games, public matchmaking and a moved login over two server processes that form one
 * cluster. ConnectAsync spreads clients over the two front ends by index, and the tests rely on
 * that order later, both for expected seats and for telling which front end a player used.
 * Assertions compare what different clients received with each other and, for finished games, with
 * the profiles in both processes' stores. The cluster is shared through the class fixture, so each
 * test works with clients it connected itself.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class ClusterPlayTests(TwoSilosFixture fixture) : IClassFixture<TwoSilosFixture>
{
    private TwoSilos Silos => fixture.Cluster;

    /// <summary>
    /// Even indexes connect to the first front end and odd ones to the second, so four clients go
    /// A, B, A, B. The profile exchange is awaited for each, so the list holds only clients that
    /// are ready to join a room.
    /// </summary>
    private async Task<List<TestClient>> ConnectAsync(int count)
    {
        var clients = new List<TestClient>();
        for (int i = 0; i < count; i++)
        {
            var client = await (i % 2 == 0 ? Silos.A : Silos.B).ClientAsync();
            await client.ProfileAsync();
            clients.Add(client);
        }
        return clients;
    }

    [Fact]
    public async Task Four_clients_on_two_front_ends_play_one_room_to_Gameover_and_its_result_is_stored_once()
    {
        var clients = await ConnectAsync(4);
        try
        {
            // The first three join one at a time, each waiting for a lobby that shows its own seat
            // taken (1, 2, then 3). Joining together would leave the seat order open, and the
            // later check that seats match connection order would not hold.
            for (int i = 0; i < 3; i++)
            {
                await clients[i].SendAsync(clients[i].DidMessage());
                var lobby = await clients[i].StateAsync(g => g.currentState == GameState.Creating);
                Assert.Equal(i + 1, Bots.SeatsTaken(lobby));
            }
            // The fourth player fills the room, which starts it, so no gathering state is awaited
            // here; the bots take over from the next states.
            await clients[3].SendAsync(clients[3].DidMessage());

            var games = await Task.WhenAll(clients.Select((c, i) => Bots.PlayToEndAsync(c, seed: 300 + i)));
            var final = games[0];
            Assert.All(games, g => Assert.Equal((final.key, GameState.Gameover), (g.key, g.currentState)));
            Assert.Equal(clients.Select(c => c.Identity), Enumerable.Range(1, 4).Select(s => final.players[s].uid));
            // Sorted ranks must be exactly 1 to 4, so there are no ties and Single finds one
            // winner below.
            Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(1, 4).Select(s => final.players[s].rank).Order());

            // The room ran in one process; its outbox stored the result there, once.
            Assert.True(await Silos.A.Server.WaitResultsStoredAsync(TimeSpan.FromSeconds(20)));
            Assert.True(await Silos.B.Server.WaitResultsStoredAsync(TimeSpan.FromSeconds(20)));
            int winnerSeat = Enumerable.Range(1, 4).Single(s => final.players[s].rank == 1);
            foreach (var (client, seat) in clients.Select((c, i) => (c, i + 1)))
            {
                // Totals run over both stores because either process may have hosted the room. The
                // winner must come to (1, 0) and the others to (0, 1); a result stored twice, in
                // one store or in both, would show up as a 2.
                int wins = 0, losses = 0;
                foreach (var server in new[] { Silos.A.Server, Silos.B.Server })
                {
                    var stored = await server.Store.GetProfileAsync(client.Identity);
                    wins += stored?.Wins ?? 0;
                    losses += stored?.Losses ?? 0;
                }
                Assert.Equal(seat == winnerSeat ? (1, 0) : (0, 1), (wins, losses));
            }
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task Public_matchmaking_fills_rooms_from_both_front_ends_and_seats_nobody_twice()
    {
        var clients = await ConnectAsync(12);
        try
        {
            // All twelve search at the same moment, so requests from both processes compete for
            // the same seats. Twelve players in rooms of four must give exactly three rooms.
            await Task.WhenAll(clients.Select(c => c.SendAsync(c.DidMessage())));
            // Full rooms of four start at once: every client sees its room's first turn.
            var started = await Task.WhenAll(clients.Select(c => c.StateAsync(g => g.currentState == GameState.Ready)));
            var rooms = started.GroupBy(g => g.key).ToList();
            Assert.Equal(3, rooms.Count);
            // One state per room is enough to read its four seats. Twelve distinct uids rule out a
            // player seated twice, and the sorted comparison rules out a stranger or a missing
            // client.
            var seated = rooms.SelectMany(r => Enumerable.Range(1, 4).Select(s => r.First().players[s].uid)).ToList();
            Assert.Equal(12, seated.Distinct().Count());
            Assert.Equal(clients.Select(c => c.Identity).Order(), seated.Order());
            foreach (var (client, game) in clients.Zip(started))
                Assert.Equal(client.Identity, game.players[Bots.MySeat(game, client.Identity)].uid);
            // Each room holds players of both front ends in at least one of the three rooms.
            Assert.Contains(rooms, r => Enumerable.Range(1, 4).Select(s => clients.FindIndex(c => c.Identity == r.First().players[s].uid) % 2).Distinct().Count() == 2);
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_identity_taken_over_on_the_other_front_end_closes_the_older_socket_and_its_room_follows_it()
    {
        await using var creator = await Silos.A.ClientAsync();
        await creator.ProfileAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = await creator.StateAsync(g => g.currentState == GameState.Creating);

        // The same identity and token sign in on the other process. The test waits for the older
        // socket to close before resuming, so the room's later frames can only reach this player
        // through the new one.
        await using var moved = await Silos.B.ClientAsync(creator.Identity, creator.Token);
        await moved.ProfileAsync();
        await creator.WaitClosedAsync();

        await moved.SendAsync(moved.StartMessage(resume: true));
        var resumed = await moved.StateAsync(g => g.key == room.key);
        Assert.Equal(creator.Identity, resumed.players[1].uid);

        await using var joiner = await Silos.A.ClientAsync();
        await joiner.ProfileAsync();
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        // The joiner comes in through the first process, while the creator's new socket is on the
        // second. Seeing two seats taken there shows that the room now sends to the new
        // connection.
        var joined = await moved.StateAsync(g => g.key == room.key && Bots.SeatsTaken(g) == 2);
        Assert.Equal(joiner.Identity, joined.players[2].uid);
    }
}
