/*
 * Plays buddy requests, answers, invites, deletions and the rooms buddies play in, end to end
 * against a live server. A test sends a command on one player's game connection, waits for the
 * reply, then checks the other player's push and reads the buddy lists afresh. That wait orders
 * the steps: the players use separate connections, so without it one player's read could overtake
 * the other's command.
 */
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

/// <summary>Three real apps over the real server, each with its game connection and its push channel.</summary>
public class BuddyConversationTests
{
    /// <summary>
    /// Owns both connections of one player and closes them together, the push channel first.
    /// </summary>
    private sealed record App(TestClient Game, PushClient Push) : IAsyncDisposable
    {
        public string Id => Game.Identity;

        /// <summary>
        /// Asks the server for the profile on each call, so the list is the current one and not a
        /// copy kept by the client.
        /// </summary>
        public async Task<IReadOnlyList<BuddyEntry>> BuddiesAsync() => (await Game.ProfileAsync()).Buddies;

        public async Task<PushFrame.Message> PushAsync()
        {
            var message = await Push.MessageAsync();
            return message;
        }

        public async ValueTask DisposeAsync()
        {
            await Push.DisposeAsync();
            await Game.DisposeAsync();
        }
    }

    /// <summary>
    /// The push channel is opened with the identity and token of the game connection, so that one
    /// has to exist first. The push token is awaited here, before the tests start reading messages.
    /// </summary>
    private static async Task<App> AppAsync(LiveServer live)
    {
        var game = await live.ClientAsync();
        await game.ProfileAsync();
        var push = await PushClient.OpenAsync(live.Server.Address, game.Identity, game.Token);
        await push.TokenAsync();
        return new App(game, push);
    }

    /// <summary>
    /// Compares the whole list, so it also fails when a second entry is present, such as one left
    /// over from a rejected request.
    /// </summary>
    private static void Entry(IReadOnlyList<BuddyEntry> list, App other, string status, string room = "") =>
        Assert.Equal(new[] { new BuddyEntry(other.Id, status, room, other.Game.Name) }, list);

    /// <summary>
    /// The data is compared as a dictionary, so the order of its keys does not matter.
    /// </summary>
    private static void Pushed(PushFrame.Message message, App from, Dictionary<string, string> data)
    {
        Assert.Equal(from.Id, message.Sender);
        Assert.Equal(data, message.Data.ToDictionary());
    }

    [Fact]
    public async Task Request_accept_reject_invite_and_delete_change_both_lists_and_push_the_other_player()
    {
        await using var live = await LiveServer.StartAsync();
        await using var ann = await AppAsync(live);
        await using var bo = await AppAsync(live);
        await using var cy = await AppAsync(live);

        await ann.Game.SendAsync(new ToServer.SendBuddyRequest(ann.Id, bo.Id));
        // This reply shows that the server has handled the request, so the push and both lists can
        // be checked now.
        await ann.Game.ExpectAsync<ToClient.ProfileUpdate>();
        Pushed(await bo.PushAsync(), ann, PushTypes.RequestReceived(ann.Game.Name));
        Entry(await ann.BuddiesAsync(), bo, "sent");
        Entry(await bo.BuddiesAsync(), ann, "received");

        await bo.Game.SendAsync(new ToServer.RespondBuddyRequest(bo.Id, ann.Id, "accept"));
        await bo.Game.ExpectAsync<ToClient.ResponseRequestSent>();
        Pushed(await ann.PushAsync(), bo, PushTypes.RequestAnswered("accept", bo.Game.Name));
        Entry(await ann.BuddiesAsync(), bo, "accepted");
        Entry(await bo.BuddiesAsync(), ann, "accepted");

        // Cy asks, Bo declines, and Cy may not ask again for a while.
        await cy.Game.SendAsync(new ToServer.SendBuddyRequest(cy.Id, bo.Id));
        await cy.Game.ExpectAsync<ToClient.ProfileUpdate>();
        Pushed(await bo.PushAsync(), cy, PushTypes.RequestReceived(cy.Game.Name));
        await bo.Game.SendAsync(new ToServer.RespondBuddyRequest(bo.Id, cy.Id, "reject"));
        await bo.Game.ExpectAsync<ToClient.ResponseRequestSent>();
        Pushed(await cy.PushAsync(), bo, PushTypes.RequestAnswered("reject", bo.Game.Name));
        // A rejected request leaves no entry behind for the player who asked.
        Assert.Empty(await cy.BuddiesAsync());
        await cy.Game.SendAsync(new ToServer.SendBuddyRequest(cy.Id, bo.Id));
        // Nor may anyone act for another player.
        await cy.Game.SendAsync(new ToServer.SendBuddyRequest(ann.Id, bo.Id));
        Entry(await bo.BuddiesAsync(), ann, "accepted");

        // Ann invites Bo into her gathering private room; Cy is no buddy of hers.
        await ann.Game.SendAsync(ann.Game.DidMessage(isPrivate: true, isCreator: true));
        var room = (await ann.Game.StateAsync()).key;
        // The two invites that must fail go first. Had the one to NOSUCH been delivered, it would
        // be the next push Bo reads and the check of the room below would fail.
        await ann.Game.SendAsync(new ToServer.SendInvite(ann.Id, cy.Id, room));
        await ann.Game.SendAsync(new ToServer.SendInvite(ann.Id, bo.Id, "NOSUCH"));
        await ann.Game.SendAsync(new ToServer.SendInvite(ann.Id, bo.Id, room));
        await ann.Game.ExpectAsync<ToClient.ProfileUpdate>();
        Pushed(await bo.PushAsync(), ann, PushTypes.InviteReceived(ann.Game.Name, room));
        Entry(await bo.BuddiesAsync(), ann, "accepted", room);
        Assert.Empty(await cy.BuddiesAsync());

        // Once the room is gone the entry is a plain buddy again (the app lists an entry showing "-" nowhere).
        await ann.Game.SendAsync(new ToServer.Leave(room, ann.Id));
        // The test waits for no reply to the leave, so Bo's list is polled until the room name is
        // gone.
        await WaitUntilAsync(async () => (await bo.BuddiesAsync()).Single().RoomName == "");

        // Deleting works on both sides: Ann's entry goes too, and her push is a plain update.
        await bo.Game.SendAsync(new ToServer.DeleteBuddy(bo.Id, ann.Id));
        await bo.Game.ExpectAsync<ToClient.ProfileUpdate>();
        Pushed(await ann.PushAsync(), bo, PushTypes.Update());
        Assert.Empty(await ann.BuddiesAsync());
        Assert.Empty(await bo.BuddiesAsync());

        // The expected pushes have all been read by now, so anything arriving here would come from
        // a command that should have been refused, such as Ann's invite to Cy.
        await cy.Push.ExpectNothingAsync(TimeSpan.FromMilliseconds(300));
        await bo.Push.ExpectNothingAsync(TimeSpan.FromMilliseconds(300));
    }

    [Fact]
    public async Task A_player_sends_at_most_five_requests_a_minute()
    {
        await using var live = await LiveServer.StartAsync();
        await using var asker = await AppAsync(live);
        // Kept outside the try block so that the clients opened so far are closed even if the loop
        // fails halfway.
        var others = new List<TestClient>();
        try
        {
            for (var i = 0; i < 6; i++)
            {
                // A new player for each request, so none of the six is a repeat and the number
                // sent is what is tested.
                var other = await live.ClientAsync();
                await other.ProfileAsync();
                others.Add(other);
                await asker.Game.SendAsync(new ToServer.SendBuddyRequest(asker.Id, other.Identity));
            }
            // No reply is awaited in the loop. The profile is asked for on the same connection
            // after the six requests, and the test relies on their being handled by then; the
            // first five must be listed in the order sent.
            var list = await asker.BuddiesAsync();
            Assert.Equal(others.Take(5).Select(o => o.Identity), list.Select(b => b.BuddyId));
        }
        finally
        {
            foreach (var other in others) await other.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_accepted_buddys_entry_names_the_room_it_plays_in_while_that_game_runs()
    {
        await using var live = await LiveServer.StartAsync();
        await using var ann = await AppAsync(live);
        await using var bo = await AppAsync(live);
        await using var cy = await AppAsync(live);
        await ann.Game.SendAsync(new ToServer.SendBuddyRequest(ann.Id, bo.Id));
        await ann.Game.ExpectAsync<ToClient.ProfileUpdate>();
        await bo.Game.SendAsync(new ToServer.RespondBuddyRequest(bo.Id, ann.Id, "accept"));
        await bo.Game.ExpectAsync<ToClient.ResponseRequestSent>();
        // Cy only asked: a pending entry never shows a room.
        await cy.Game.SendAsync(new ToServer.SendBuddyRequest(cy.Id, bo.Id));
        await cy.Game.ExpectAsync<ToClient.ProfileUpdate>();

        await ann.Game.SendAsync(ann.Game.DidMessage(isPrivate: true, isCreator: true));
        var room = (await ann.Game.StateAsync()).key;
        // Ann already sits in her room, but it is still gathering, so no entry names it yet.
        Assert.All(await bo.BuddiesAsync(), b => Assert.Equal("", b.PlayingIn));
        await cy.Game.SendAsync(cy.Game.DidMessage(isPrivate: true, isCreator: false, room: room));
        // Cy's state is awaited before Ann starts the game, so that both players are seated when
        // the start arrives.
        await cy.Game.StateAsync();
        await ann.Game.SendAsync(new ToServer.StartGame(room));
        await ann.Game.StateAsync(g => g.currentState == Zelquist.Core.engine.game.GameState.Ready);

        var listed = await bo.BuddiesAsync();
        Assert.Equal(room, listed.Single(b => b.BuddyId == ann.Id).PlayingIn);
        // Cy plays in the same room as Ann, so the empty name comes from the pending request and
        // not from where Cy is.
        Assert.Equal("", listed.Single(b => b.BuddyId == cy.Id).PlayingIn);
        // From the entry, Bo can watch the game.
        await bo.Game.SendAsync(new ToServer.Watch(room, bo.Id));
        // The count of 1 shows that Bo was admitted as a watcher.
        Assert.Equal(new ToClient.RoomInfo(room, 1, false), await bo.Game.ExpectAsync<ToClient.RoomInfo>());

        await cy.Game.SendAsync(new ToServer.Leave(room, cy.Id));
        // With one of two players gone the game ends; waiting for that state keeps the list from
        // being read while the game still runs.
        await ann.Game.StateAsync(g => g.currentState == Zelquist.Core.engine.game.GameState.Gameover);
        Assert.All(await bo.BuddiesAsync(), b => Assert.Equal("", b.PlayingIn));
    }

    /// <summary>
    /// Tries the condition at once and then every 50 milliseconds. After 20 seconds a false result
    /// fails the test instead of letting it hang.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, "the condition did not come true in time");
            await Task.Delay(50);
        }
    }
}
