/*
 * Checks over real sockets what a room's watchers receive, what the seats learn about them and
 * when watching is refused. Each test signs in its own clients through SignedInAsync and sets up
 * its own rooms on the server shared through the fixture, so the checks go by room key or by one
 * client's messages. The watcher count travels in RoomInfo, which seats and watchers both get.
 * Waiting for a message uses up those before it, so the order of the waits is part of each test.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>
/// xUnit makes a new instance for each test but one fixture for the class, so rooms left by one
/// test are still on the server in the next.
/// </summary>
public class WatchTests(LiveServerFixture fixture) : IClassFixture<LiveServerFixture>
{
    private LiveServer Live => fixture.Live;

    /// <summary>
    /// The caller owns the client and must dispose it. The greeting and the profile answer are
    /// already used up when it returns.
    /// </summary>
    private async Task<TestClient> SignedInAsync()
    {
        var client = await Live.ClientAsync();
        await client.ProfileAsync();
        return client;
    }

    /// <summary>
    /// Passes over other counts on the way, so it shows that a count was reached, not that it was
    /// the very next one.
    /// </summary>
    private static Task<ToClient.RoomInfo> CountAsync(TestClient client, int watchers) =>
        client.ExpectAsync<ToClient.RoomInfo>(i => i.watchers == watchers);

    [Fact]
    public async Task A_watcher_gets_the_state_the_plays_the_timer_and_chat_in_order_and_its_own_play_is_refused()
    {
        await using var first = await SignedInAsync();
        await using var second = await SignedInAsync();
        await using var watcher = await SignedInAsync();
        var started = await RoomExtras.StartPrivateAsync(new[] { first, second });

        await watcher.SendAsync(new ToServer.Watch(started.key, watcher.Identity));
        // The timer comes last of the three opening messages, so once it is here the other two are
        // already in Received.
        await watcher.ExpectAsync<ToClient.Timer>();
        var seen = watcher.Received.Where(m => m is ToClient.RoomInfo or ToClient.State or ToClient.Timer).ToList();
        // The count of 1 includes the new watcher itself.
        Assert.Equal(new ToClient.RoomInfo(started.key, 1, false), seen[0]);
        var state = GameStateJson.GetGame(Assert.IsType<ToClient.State>(seen[1]).GameJson);
        Assert.Equal((started.key, GameState.Ready, 1), (state.key, state.currentState, state.currentTurn));
        Assert.IsType<ToClient.Timer>(seen[2]);
        Assert.Equal(3, seen.Count);
        Assert.Equal(new ToClient.RoomInfo(started.key, 1, false), await CountAsync(first, 1));
        await CountAsync(second, 1);

        // The watcher's play, chat and start never reach the seats, and the game is as it was.
        await watcher.SendAsync(new ToServer.Play(0, 0, started.key, 1));
        await watcher.SendAsync(new ToServer.Chat(started.key, 1, "boo"));
        await watcher.SendAsync(new ToServer.StartGame(started.key));
        // The watcher settles first: its pong follows its three messages, so anything they caused
        // in the room would reach the seats ahead of their own pongs.
        Assert.Empty(await watcher.SettleAsync());
        Assert.Empty(await first.SettleAsync());
        Assert.Empty(await second.SettleAsync());

        // A chat line, then a move: the watcher gets them, then the next state and timer, in the room's order.
        await second.SendAsync(new ToServer.Chat(started.key, 2, "nice"));
        // Chat and move come from different connections, which have no order between them. Waiting
        // until the first seat has the chat makes sure the room handled it before the move is
        // sent.
        await first.ExpectAsync<ToClient.Chat>();
        await first.SendAsync(new ToServer.Play(4, 3, started.key, 1));
        Assert.Equal(new ToClient.Chat("nice", 2), await watcher.ExpectAsync<ToClient.Chat>());
        // The seat moves to the front on the way out: a play sent as (4, 3, key, 1) arrives as (1,
        // 4, 3).
        Assert.Equal(new ToClient.Play(1, 4, 3), await watcher.ExpectAsync<ToClient.Play>());
        var next = await watcher.StateAsync();
        // The players are indexed by seat number, so index 1 is the seat that just moved; it has
        // one ball and the turn has passed to seat 2.
        Assert.Equal((2, 1), (next.currentTurn, next.players[1].noOfBalls));
        Assert.Equal(15, (await watcher.ExpectAsync<ToClient.Timer>()).Seconds);
        // The waits above would pass over a stray message, but the history shows it. Pongs,
        // profile and greeting are filtered out, and the skip drops the three opening messages.
        var order = watcher.Received.Where(m => m is not ToClient.Pong and not ToClient.Profile and not ToClient.First).Skip(3).ToList();
        Assert.Equal(new[] { "Chat", "Play", "State", "Timer" }, order.Take(4).Select(m => m.GetType().Name));

        // To the end: the final state, then nothing more of this room.
        var final = await RoomExtras.PlayOutAsync(new[] { first, second }, 20);
        var last = await watcher.StateAsync(g => g.currentState == GameState.Gameover);
        Assert.Equal(final.key, last.key);
        await first.SendAsync(new ToServer.Chat(final.key, 1, "gg"));
        Assert.DoesNotContain(await watcher.SettleAsync(), m => m is ToClient.Chat or ToClient.State);
    }

    [Fact]
    public async Task The_seats_count_rises_and_falls_with_watch_leave_and_a_closed_socket()
    {
        await using var first = await SignedInAsync();
        await using var second = await SignedInAsync();
        await using var stays = await SignedInAsync();
        // Disposed by hand below, because its lost connection is a step of the test. The seats
        // should see the counts 1, 2, 1, 0, 1, 0.
        var goes = await SignedInAsync();
        var started = await RoomExtras.StartPrivateAsync(new[] { first, second });

        // The creator's RoomInfo of its join went by with the lobby; from here on each one is a change.
        async Task NextCountAsync(int watchers) => Assert.Equal(watchers, (await first.ExpectAsync<ToClient.RoomInfo>()).watchers);
        await stays.SendAsync(new ToServer.Watch(started.key, stays.Identity));
        await NextCountAsync(1);
        await goes.SendAsync(new ToServer.Watch(started.key, goes.Identity));
        await NextCountAsync(2);
        // A watcher is told of later arrivals too; its own count of 1 is passed over here.
        Assert.Equal(2, (await CountAsync(stays, 2)).watchers);
        await stays.SendAsync(new ToServer.Leave(started.key, stays.Identity));
        await NextCountAsync(1);
        // Aborting sends no close frame, so the count has to fall from the lost socket alone,
        // without a "leave".
        goes.Drop();
        await goes.DisposeAsync();
        await NextCountAsync(0);
        await stays.SendAsync(new ToServer.Watch(started.key, stays.Identity));
        await NextCountAsync(1);
        // A new "did" ends the watch.
        await stays.SendAsync(stays.DidMessage(isPrivate: true, isCreator: true));
        await NextCountAsync(0);
        // Settling shows that the last change was announced once, with no further count behind it.
        Assert.DoesNotContain(await first.SettleAsync(), m => m is ToClient.RoomInfo);
    }

    [Fact]
    public async Task Watching_is_refused_for_an_unknown_key_a_gathering_room_a_seated_player_another_identity_and_the_watcher_past_the_most()
    {
        await using var first = await SignedInAsync();
        await using var second = await SignedInAsync();
        await using var gatherer = await SignedInAsync();
        await using var outsider = await SignedInAsync();
        var started = await RoomExtras.StartPrivateAsync(new[] { first, second });
        // One seat taken and no start sent, so this room exists but is not running.
        await gatherer.SendAsync(gatherer.DidMessage(isPrivate: true, isCreator: true));
        var gathering = await gatherer.StateAsync();

        async Task RefusedAsync(TestClient client, string key, string reason)
        {
            await client.SendAsync(new ToServer.Watch(key, client.Identity));
            Assert.Equal(new ToClient.WatchRefused(key, reason), await client.ExpectAsync<ToClient.WatchRefused>());
        }
        // A "watch" for an identity this connection does not speak for is dropped unanswered.
        await outsider.SendAsync(new ToServer.Watch(started.key, first.Identity));
        // The dropped "watch" went first on this connection: had it been refused aloud, that
        // refusal would be taken here and its key would not match.
        await RefusedAsync(outsider, "NOSUCH", WatchRefusals.notFound);
        await RefusedAsync(outsider, gathering.key, WatchRefusals.notRunning);
        await RefusedAsync(first, started.key, WatchRefusals.seated);
        // Must come before the check for a full room, where the outsider does get a refusal for
        // this key.
        Assert.DoesNotContain(outsider.Received, m => m is ToClient.RoomInfo || m is ToClient.WatchRefused { key: var k } && k == started.key);

        var watchers = new List<TestClient>();
        try
        {
            for (int n = 0; n < Protocol.MaxWatchers; n++)
            {
                var watcher = await SignedInAsync();
                // Listed before it watches, so the cleanup below reaches it even when a later step
                // throws.
                watchers.Add(watcher);
                await watcher.SendAsync(new ToServer.Watch(started.key, watcher.Identity));
                await watcher.ExpectAsync<ToClient.RoomInfo>();
            }
            // Waits until a seat has seen the full count, so the next request is exactly one past
            // the most.
            await CountAsync(first, Protocol.MaxWatchers);
            await RefusedAsync(outsider, started.key, WatchRefusals.full);
        }
        finally
        {
            foreach (var watcher in watchers) await watcher.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_private_room_that_allows_preview_says_so_to_each_seat_and_a_public_room_does_not()
    {
        await using var creator = await SignedInAsync();
        await using var joiner = await SignedInAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true) with { AllowPreview = true });
        var room = await creator.StateAsync();
        // StateAsync has used up everything up to the state, so this RoomInfo must come after it.
        // Zero watchers, and the last value is the preview permission.
        Assert.Equal(new ToClient.RoomInfo(room.key, 0, true), (await creator.SettleAsync()).OfType<ToClient.RoomInfo>().First());
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await joiner.StateAsync();
        Assert.Equal(new ToClient.RoomInfo(room.key, 0, true), await joiner.ExpectAsync<ToClient.RoomInfo>());

        await using var searcher = await SignedInAsync();
        // Asks for preview just as the private creator did, but the room is public, so the
        // expected answer is false.
        await searcher.SendAsync(searcher.DidMessage() with { AllowPreview = true });
        var lobby = await searcher.StateAsync();
        Assert.Equal(new ToClient.RoomInfo(lobby.key, 0, false), await searcher.ExpectAsync<ToClient.RoomInfo>());
    }
}
