using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>What one address may open: gathering rooms up to a cap, the exempt loopback without one.</summary>
public class QuotaTests
{
    [Fact]
    public async Task An_address_opens_gathering_rooms_up_to_its_cap_and_more_once_one_ends_while_the_loopback_has_no_cap()
    {
        await using var live = await LiveServer.StartAsync(o => o with { MaxGatheringRoomsPerAddress = 3 });
        using var from = new Edge.LoopbackSource(9);
        var clients = new List<TestClient>();
        try
        {
            var keys = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                var client = await live.ClientAsync(from: from);
                clients.Add(client);
                await client.ProfileAsync();
                await client.SendAsync(client.DidMessage(isPrivate: true));
                keys.Add((await client.StateAsync()).key);
            }
            var fourth = await live.ClientAsync(from: from);
            clients.Add(fourth);
            await fourth.ProfileAsync();
            await fourth.SendAsync(fourth.DidMessage(isPrivate: true));
            await fourth.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();
            // A public search that would need a new room is refused the same way.
            await fourth.SendAsync(fourth.DidMessage(rows: 16, columns: 10));
            await fourth.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();

            // One room closes: the address may open another.
            await clients[0].SendAsync(new ToServer.Leave(keys[0], clients[0].Identity));
            await clients[0].SettleAsync();
            await fourth.SendAsync(fourth.DidMessage(isPrivate: true));
            Assert.Equal(GameState.Creating, (await fourth.StateAsync()).currentState);

            // The plain loopback (where the embedded server's players come from) is not capped.
            for (int i = 0; i < 4; i++)
            {
                var local = await live.ClientAsync();
                clients.Add(local);
                await local.ProfileAsync();
                await local.SendAsync(local.DidMessage(isPrivate: true));
                Assert.Equal(GameState.Creating, (await local.StateAsync()).currentState);
            }
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task New_identities_are_limited_per_connection_and_per_address_while_known_ones_and_the_loopback_get_in()
    {
        await using var live = await LiveServer.StartAsync(o => o with
        {
            NewIdentitiesPerConnection = 2, NewIdentitiesPerAddressBurst = 3, NewIdentitiesPerAddressPerHour = 0.001,
        });
        using var from = new Edge.LoopbackSource(10);

        // One connection brings a guest and a sign-in; a third new identity closes it.
        await using (var one = await live.ClientAsync(from: from))
        {
            await one.ProfileAsync();
            await one.SendAsync(one.ProfileMessage(identity: TestClient.NewIdentity()));
            await one.ExpectAsync<ToClient.Profile>();
            await one.SendAsync(one.ProfileMessage(identity: TestClient.NewIdentity()));
            await one.WaitClosedAsync();
            Assert.Equal("too many new identities", one.CloseStatusDescription);
        }

        // The address has one new identity left, then none; an identity it already knows still gets in.
        var known = await live.ClientAsync(from: from);
        await known.ProfileAsync();
        await known.DisposeAsync();
        await using (var refused = await live.ClientAsync(from: from))
        {
            await refused.SendAsync(refused.ProfileMessage());
            await refused.WaitClosedAsync();
            Assert.Equal("too many new identities", refused.CloseStatusDescription);
        }
        await using (var again = await live.ClientAsync(known.Identity, known.Token, from))
        {
            await again.ProfileAsync();
        }

        // The exempt loopback has no per-address limit.
        for (int i = 0; i < 4; i++)
        {
            await using var local = await live.ClientAsync();
            await local.ProfileAsync();
        }
    }
}
