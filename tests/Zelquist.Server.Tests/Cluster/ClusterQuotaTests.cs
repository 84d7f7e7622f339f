using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>What one address may open in a cluster: gathering rooms up to a cap counted over every process.</summary>
public class ClusterQuotaTests
{
    [Fact]
    public async Task An_address_opens_gathering_rooms_up_to_its_cap_across_both_front_ends_and_more_once_one_ends()
    {
        await using var silos = await TwoSilos.StartAsync(adjust: o => o with { MaxGatheringRoomsPerAddress = 3 });
        using var from = new Edge.LoopbackSource(21);
        var clients = new List<TestClient>();
        try
        {
            // Two rooms opened through one process and one through the other fill the address's share.
            var keys = new List<string>();
            foreach (var server in new[] { silos.A, silos.B, silos.A })
            {
                var client = await server.ClientAsync(from: from);
                clients.Add(client);
                await client.ProfileAsync();
                await client.SendAsync(client.DidMessage(isPrivate: true));
                keys.Add((await client.StateAsync(g => g.currentState == GameState.Creating)).key);
            }
            var fourth = await silos.B.ClientAsync(from: from);
            clients.Add(fourth);
            await fourth.ProfileAsync();
            await fourth.SendAsync(fourth.DidMessage(isPrivate: true));
            await fourth.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();
            // A public search that would need a new room is refused the same way.
            await fourth.SendAsync(fourth.DidMessage(rows: 16, columns: 10));
            await fourth.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();

            // Another address is not held to this one's share, on either process.
            using var elsewhere = new Edge.LoopbackSource(22);
            var other = await silos.A.ClientAsync(from: elsewhere);
            clients.Add(other);
            await other.ProfileAsync();
            await other.SendAsync(other.DidMessage(isPrivate: true));
            Assert.Equal(GameState.Creating, (await other.StateAsync()).currentState);

            // A room opened through one process closes: the address may open another through the other.
            await clients[0].SendAsync(new ToServer.Leave(keys[0], clients[0].Identity));
            await clients[0].SettleAsync();
            var opened = await RetryAsync(async () =>
            {
                await fourth.SendAsync(fourth.DidMessage(isPrivate: true));
                var answer = await fourth.ExpectAsync<ToClient.Message>(m => m is ToClient.State or ToClient.SendCantStartNewGameToSocket);
                return answer is ToClient.State;
            });
            Assert.True(opened);
            await fourth.SendAsync(fourth.DidMessage(rows: 16, columns: 10));
            await fourth.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    // The room tells the address's count it closed just after the closing frames: a few tries cover that gap.
    private static async Task<bool> RetryAsync(Func<Task<bool>> attempt)
    {
        for (int i = 0; i < 20; i++)
        {
            if (await attempt()) return true;
            await Task.Delay(100);
        }
        return false;
    }
}
