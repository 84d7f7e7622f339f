/*
 * Exercises the push channel end to end: messages are queued through the running server's Pushes
 * service, and PushClient reads them over a real WebSocket. Most tests first call KnownAsync,
 * because an identity the server has not met gets no channel. A channel yields its push token
 * before any message, so the tests take TokenAsync first and MessageAsync after it. Between them
 * they cover order, storage across a restart, dropped invitations, refused identities and the
 * session limit per address.
 */
using System.Net;
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Tests.Edge;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class PushChannelTests
{
    /// <summary>An identity the server knows: its install connected to the game once.</summary>
    private static async Task<(string Identity, string Token)> KnownAsync(LiveServer live)
    {
        // The game connection closes when this method returns, leaving an identity the server
        // knows but that is not connected.
        await using var client = await live.ClientAsync();
        // Waiting for the profile makes sure the server has dealt with the connection before it
        // closes.
        await client.ProfileAsync();
        return (client.Identity, client.Token);
    }

    [Fact]
    public async Task An_open_channel_gets_its_token_first_and_then_each_message_in_order()
    {
        await using var live = await LiveServer.StartAsync();
        var (identity, token) = await KnownAsync(live);
        await using var channel = await PushClient.OpenAsync(live.Server.Address, identity, token);
        var pushToken = await channel.TokenAsync();
        Assert.True(pushToken.Length >= 32);

        await live.Server.Pushes.SendAsync(identity, "buddy-00001", PushTypes.RequestReceived("Ann"));
        await live.Server.Pushes.SendAsync(identity, "buddy-00001", PushTypes.Update());
        // The two messages are read in the order they were sent; frames queue up in the client, so
        // it does not matter whether they arrived before this line.
        var first = await channel.MessageAsync();
        Assert.Equal("buddy-00001", first.Sender);
        Assert.Equal(PushTypes.RequestReceived("Ann"), first.Data.ToDictionary());
        Assert.Equal(PushTypes.Update(), (await channel.MessageAsync()).Data.ToDictionary());

        // The same install gets the same token on its next channel.
        await using var again = await PushClient.OpenAsync(live.Server.Address, identity, token);
        Assert.Equal(pushToken, await again.TokenAsync());
    }

    [Fact]
    public async Task A_message_for_a_closed_channel_is_kept_through_a_restart_and_delivered_once()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-push-").FullName;
        try
        {
            // Declared outside the first server's block because the second server needs the same
            // identity and token.
            string identity, token;
            // The block's end disposes the first server before the second one opens the same data
            // folder.
            await using (var first = await LiveServerOn(folder))
            {
                (identity, token) = await KnownAsync(first);
                // No channel is open for this identity, so both messages have to wait, and the
                // restart shows that they do not wait in memory alone.
                await first.Server.Pushes.SendAsync(identity, "buddy-00001", PushTypes.RequestAnswered("accept", "Bo"));
                await first.Server.Pushes.SendAsync(identity, "buddy-00002", PushTypes.RequestReceived("Cy"));
            }
            await using var second = await LiveServerOn(folder);
            await using (var channel = await PushClient.OpenAsync(second.Server.Address, identity, token))
            {
                await channel.TokenAsync();
                Assert.Equal(PushTypes.RequestAnswered("accept", "Bo"), (await channel.MessageAsync()).Data.ToDictionary());
                Assert.Equal(PushTypes.RequestReceived("Cy"), (await channel.MessageAsync()).Data.ToDictionary());
            }
            // A third channel on the same server checks "once": the token arrives as usual, then
            // half a second must pass without a message.
            await using var later = await PushClient.OpenAsync(second.Server.Address, identity, token);
            await later.TokenAsync();
            await later.ExpectNothingAsync(TimeSpan.FromMilliseconds(500));
        }
        finally
        {
            // Cleaning up is best effort: a file still in use must not hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sharing the folder is what lets a second server find what the first one kept.
    /// </summary>
    private static async Task<LiveServer> LiveServerOn(string folder) =>
        await LiveServer.StartAsync(o => o with { DataFolder = folder });

    [Fact]
    public async Task An_invitation_to_a_room_that_no_longer_gathers_is_dropped()
    {
        await using var live = await LiveServer.StartAsync();
        var (identity, token) = await KnownAsync(live);
        // No room "gone1" is ever made here, so the invitation's roomKey matches nothing when the
        // channel opens.
        await live.Server.Pushes.SendAsync(identity, "buddy-00001", PushTypes.InviteReceived("Ann", "gone1"), roomKey: "gone1");
        await live.Server.Pushes.SendAsync(identity, "buddy-00001", PushTypes.Update());
        await using var channel = await PushClient.OpenAsync(live.Server.Address, identity, token);
        await channel.TokenAsync();
        // The update was sent second but arrives first, which proves that the invitation was
        // skipped and that skipping it does not hold up what follows.
        Assert.Equal(PushTypes.Update(), (await channel.MessageAsync()).Data.ToDictionary());
    }

    /// <summary>
    /// A wrong token and an empty one must end the same way.
    /// </summary>
    [Theory]
    [InlineData("wrong-token")]
    [InlineData("")]
    public async Task A_channel_the_token_does_not_prove_is_closed_with_the_identity_status(string wrongToken)
    {
        await using var live = await LiveServer.StartAsync();
        var (identity, token) = await KnownAsync(live);
        // Queued before the wrong token is tried, so that there is something the refused channel
        // could have taken.
        await live.Server.Pushes.SendAsync(identity, "buddy-00001", PushTypes.Update());
        await using var channel = await PushClient.OpenAsync(live.Server.Address, identity, wrongToken);
        await channel.WaitClosedAsync();
        // The status and its description survive the close and together tell the app that its
        // identity was not proven.
        Assert.True(Protocol.IsIdentityNotProven((int?)channel.CloseStatus, channel.CloseStatusDescription));
        // Nobody took the message: its owner still gets it.
        await using var owner = await PushClient.OpenAsync(live.Server.Address, identity, token);
        await owner.TokenAsync();
        Assert.Equal(PushTypes.Update(), (await owner.MessageAsync()).Data.ToDictionary());
    }

    [Fact]
    public async Task An_identity_the_server_never_saw_gets_no_channel()
    {
        await using var live = await LiveServer.StartAsync();
        var stranger = TestClient.NewIdentity();
        await using var channel = await PushClient.OpenAsync(live.Server.Address, stranger, TestClient.NewToken());
        await channel.WaitClosedAsync();
        Assert.True(Protocol.IsIdentityNotProven((int?)channel.CloseStatus, channel.CloseStatusDescription));
        // The refused attempt must not register the identity either: the store still holds no
        // token for it.
        Assert.Null(await live.Server.Store.GetTokenAsync(stranger));
    }

    [Fact]
    public async Task A_plain_request_is_refused_and_an_address_over_its_sessions_is_turned_away()
    {
        // A limit of one session per address lets the second WebSocket go over it.
        await using var live = await LiveServer.StartAsync(o => o with { Network = o.Network with { MaxSessionsPerAddress = 1 } });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var plain = await http.GetAsync(new Uri(live.Server.Address, ServicePaths.Push));
        // An ordinary GET without a WebSocket upgrade is answered with 400.
        Assert.Equal(HttpStatusCode.BadRequest, plain.StatusCode);

        // Both sockets come from this one source, so they count against the same address. The
        // first has to stay open while the second is tried, or the limit would not be reached.
        using var source = new LoopbackSource(42);
        var (open, _, _) = await source.WebSocketAsync(PushClient.AddressOf(live.Server.Address));
        Assert.NotNull(open);
        var (refused, status, _) = await source.WebSocketAsync(PushClient.AddressOf(live.Server.Address));
        Assert.Null(refused);
        // The refusal is an HTTP status given in place of the upgrade, so there is no socket and
        // no close status to read.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        open!.Abort();
    }
}
