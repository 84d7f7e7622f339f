/*
 * Checks that wiping out a player also clears what the push and buddy services hold about them.
 * Ann gets an open push channel, a buddy request from Bo and a message queued for Bo in her name;
 * after her wipe-out the test looks at the channel, Bo's profile, the store and finally at new
 * channels for Ann's identity.
 */
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class WipeoutServicesTests
{
    [Fact]
    public async Task A_wipe_out_closes_the_push_channel_and_takes_the_buddies_and_queued_pushes_along()
    {
        await using var live = await LiveServer.StartAsync();
        await using var ann = await live.ClientAsync();
        await using var bo = await live.ClientAsync();
        // Both players must be known to the server before one can ask the other.
        await ann.ProfileAsync();
        await bo.ProfileAsync();
        await using var channel = await PushClient.OpenAsync(live.Server.Address, ann.Identity, ann.Token);
        var firstToken = await channel.TokenAsync();
        await bo.SendAsync(new ToServer.SendBuddyRequest(bo.Identity, ann.Identity));
        // Waiting for Bo's update and then for Ann's push makes sure the request was handled
        // before the wipe-out is sent.
        await bo.ExpectAsync<ToClient.ProfileUpdate>();
        await channel.MessageAsync();
        // Bo has no push channel open, so this message from Ann stays queued.
        await live.Server.Pushes.SendAsync(bo.Identity, ann.Identity, PushTypes.Update());

        await ann.SendAsync(new ToServer.Wipeout(ann.Identity));
        // The close also tells the test that the wipe-out has reached the push side, so the checks
        // below do not run too early.
        await channel.WaitClosedAsync();

        Assert.Empty((await bo.ProfileAsync()).Buddies);
        Assert.Empty(await live.Server.Store.PendingPushesAsync(bo.Identity, DateTimeOffset.UtcNow));
        // The same install comes back with a new push token; another install cannot take the id.
        await using var again = await PushClient.OpenAsync(live.Server.Address, ann.Identity, ann.Token);
        Assert.NotEqual(firstToken, await again.TokenAsync());
        await using var thief = await PushClient.OpenAsync(live.Server.Address, ann.Identity, TestClient.NewToken());
        await thief.WaitClosedAsync();
        Assert.True(Protocol.IsIdentityNotProven((int?)thief.CloseStatus, thief.CloseStatusDescription));
    }
}
