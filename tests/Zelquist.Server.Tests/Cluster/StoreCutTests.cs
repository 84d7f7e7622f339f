using System.Net;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Cluster;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class StoreCutTests
{
    [RedisFact]
    public async Task A_room_whose_process_loses_the_store_sends_nothing_closes_its_seats_and_goes_on_from_its_last_write()
    {
        var redis = IPEndPoint.Parse(RedisFactAttribute.Address);
        await using var proxy = new CuttableProxy(redis);
        // Rooms as likely in either process, so one soon opens in the first.
        await using var silos = await TwoSilos.StartAsync(RedisFactAttribute.Address,
            o => o with { Cluster = o.Cluster with { Placement = "random" } }, firstRedis: proxy.Address);
        var rooms = (ClusterServices)silos.A.Server.Services.GetService(typeof(ClusterServices))!;
        var clients = new List<TestClient>();
        try
        {
            // A room that runs in the first process, the one reaching the store through the relay.
            TestClient? creator = null;
            string key = "";
            for (int i = 0; i < 8 && creator is null; i++)
            {
                var candidate = await silos.A.ClientAsync();
                clients.Add(candidate);
                await candidate.ProfileAsync();
                int before = rooms.RoomCount;
                await candidate.SendAsync(candidate.DidMessage(isPrivate: true, isCreator: true));
                var lobby = await candidate.StateAsync(g => g.currentState == GameState.Creating);
                if (rooms.RoomCount > before) (creator, key) = (candidate, lobby.key);
            }
            Assert.NotNull(creator);
            var joiner = await silos.B.ClientAsync();
            clients.Add(joiner);
            await joiner.ProfileAsync();
            await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: key));
            await creator.StateAsync(g => g.key == key && Bots.SeatsTaken(g) == 2);
            await creator.SendAsync(new ToServer.StartGame(key));
            var first = await creator.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
            await joiner.StateAsync(g => g.key == key && g.currentState == GameState.Ready);

            // The store is out of reach from that process: the move is not written, so it goes nowhere, and the
            // room closes both seats' sockets instead of carrying on from a state nobody else can see.
            await proxy.CutAsync();
            var (row, column) = Bots.LegalCell(first, 1, new Random(11));
            await creator.SendAsync(new ToServer.Play(row, column, key, 1));
            await creator.WaitClosedAsync(TimeSpan.FromSeconds(30));
            await joiner.WaitClosedAsync(TimeSpan.FromSeconds(30));
            Assert.DoesNotContain(joiner.Received, m => m is ToClient.Play);
            proxy.Restore();

            // Both come back, on the other process each, and the game goes on from the last written move.
            var (creatorAgain, resumed) = await ComingBack.ComeBackAsync(creator, silos.B.Connect, key);
            clients.Add(creatorAgain);
            var (joinerAgain, _) = await ComingBack.ComeBackAsync(joiner, silos.A.Connect, key);
            clients.Add(joinerAgain);
            if (resumed.currentState != GameState.Ready) resumed = await creatorAgain.StateAsync(g => g.key == key && g.currentState == GameState.Ready);
            Assert.Equal(1, resumed.currentTurn);
            Assert.Equal(0, resumed.Map[Board.Index(row, column, resumed.Rows)][Board.Count]);
            await creatorAgain.SendAsync(new ToServer.Play(row, column, key, 1));
            var relayed = await joinerAgain.ExpectAsync<ToClient.Play>();
            Assert.Equal((row, column), (relayed.Row, relayed.Column));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
