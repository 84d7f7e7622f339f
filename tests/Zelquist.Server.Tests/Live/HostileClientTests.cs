/*
 * Puts misbehaving clients beside well-behaved ones on a real server and checks that the damage
 * stays with the offender. The cases are forged seats and identities, broken or oversized frames,
 * message floods, a client that stops reading and one that stops sending. Each test starts its own
 * LiveServer, which lets it tighten the one limit it is about. Most checks come in pairs: the
 * offender is ignored or closed, and another client still gets its answers.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

public class HostileClientTests
{
    /// <summary>
    /// Connects and asks for the profile before handing the client over, so tests start from a
    /// client whose identity the server has answered. Null arguments give a fresh identity and
    /// token.
    /// </summary>
    private static async Task<TestClient> SignedInAsync(LiveServer live, string? identity = null, string? token = null)
    {
        var client = await live.ClientAsync(identity, token);
        await client.ProfileAsync();
        return client;
    }

    [Fact]
    public async Task Wrong_seats_stolen_identities_bad_json_and_a_1MB_frame_change_nothing_for_the_others()
    {
        await using var live = await LiveServer.StartAsync();
        var players = new List<TestClient>();
        for (int i = 0; i < 4; i++) players.Add(await SignedInAsync(live));
        try
        {
            // Players join one at a time, each waiting to see itself counted, so players[i] sits
            // in seat i + 1. The rest of the test relies on that order.
            for (int i = 0; i < 3; i++)
            {
                await players[i].SendAsync(players[i].DidMessage());
                await players[i].StateAsync(g => Bots.SeatsTaken(g) == i + 1);
            }
            // The fourth player fills the public room, and the game then starts without a
            // StartGame message.
            await players[3].SendAsync(players[3].DidMessage());
            var start = await players[3].StateAsync(g => g.currentState == GameState.Ready);
            var victim = players[0];
            var hostile = players[1];

            // Seat 2 plays out of turn, names seat 1, and sends garbage.
            await hostile.SendAsync(new ToServer.Play(0, 0, start.key, 1));
            // Seat 2's own number, but seat 1 is on turn.
            await hostile.SendAsync(new ToServer.Play(0, 0, start.key, 2));
            // The JSON breaks off before its closing braces and also carries text where Row needs
            // a number.
            await hostile.SendRawAsync("{\"Procedure\":\"play\",\"Data\":{\"Row\":\"x\"");
            // Names the victim as the one leaving; had it worked, hasLeft for seat 1 would be true
            // in the check below.
            await hostile.SendAsync(new ToServer.Leave(start.key, victim.Identity));

            // An outsider claims seat 1's identity without its token.
            // It is closed as unproven, and what it sent behind the "did" is never acted on.
            foreach (var first in new ToServer.Message[] { victim.ProfileMessage(token: "not-the-token"), victim.DidMessage(token: "not-the-token") })
            {
                // A new connection for each first message, since the server closes the socket
                // after either one.
                await using var thief = await live.ClientAsync(victim.Identity, "not-the-token");
                await thief.SendAsync(first);
                // Sent behind the unproven message, when the server may already be closing the
                // socket. Acting on them would move for seat 1 or wipe the victim's data.
                await thief.TrySendAsync(new ToServer.Play(0, 0, start.key, 1));
                await thief.TrySendAsync(new ToServer.Wipeout(victim.Identity));
                await thief.WaitClosedAsync();
                Assert.Equal(((WebSocketCloseStatus)Protocol.IdentityNotProvenStatus, Protocol.IdentityNotProvenReason),
                    (thief.CloseStatus, thief.CloseStatusDescription));
                Assert.DoesNotContain(thief.Received, m => m is ToClient.Profile or ToClient.Resume or ToClient.State);
            }

            // Another outsider sends a 1 MB frame and is closed.
            await using (var big = await live.ClientAsync())
            {
                // 1,048,576 one-byte characters, far over the default frame limit of 8192 bytes.
                await big.SendRawAsync(new string('x', 1024 * 1024));
                await big.WaitClosedAsync();
                Assert.Equal(WebSocketCloseStatus.MessageTooBig, big.CloseStatus);
            }

            // Seats 3 and 4 sent nothing hostile; a Play message reaching them would mean that one
            // of the forged moves was accepted.
            foreach (var other in players.Skip(2))
                Assert.DoesNotContain(await other.SettleAsync(), m => m is ToClient.Play);
            // Neither the thief's connections nor the forged Leave may have displaced the victim's
            // own connection.
            Assert.True(live.Server.Node.IsConnected(victim.Identity));
            // Asks the server for the game as it stands now, since the start state read earlier
            // could not show a later change.
            await players[2].SendAsync(players[2].StartMessage(resume: true));
            var unchanged = await players[2].StateAsync();
            Assert.Equal((1, 4), (unchanged.currentTurn, unchanged.totalPlayer));
            Assert.All(unchanged.Map, cell => Assert.Equal(0, cell[Board.Count]));
            Assert.All(Enumerable.Range(1, 4), s => Assert.False(unchanged.players[s].hasLeft));

            // Seat 1 is on turn and the board is unchanged, so its bot can begin from the old
            // start state. The others wait for the states that follow its first move.
            var games = await Task.WhenAll(players.Select((p, i) => Bots.PlayToEndAsync(p, 50 + i, i == 0 ? start : null)));
            Assert.All(games, g => Assert.Equal(GameState.Gameover, g.currentState));
            var profile = await victim.ProfileAsync();
            // The moves are random, so the victim may win or lose, but exactly one game must be on
            // record.
            Assert.Equal(1, profile.Wins + profile.Losses);
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    /// <summary>
    /// Sizes just below, at and just above 1024 bytes, then the default limit of 8192 itself.
    /// </summary>
    [Theory]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(8192)]
    public async Task A_frame_up_to_the_limit_is_read_whole_and_the_next_one_too(int size)
    {
        await using var live = await LiveServer.StartAsync();
        await using var client = await live.ClientAsync();
        // The spaces go in right after the opening brace. A ping of 30 characters and a size of
        // 1024 would take 994 of them, and since the text is ASCII, characters equal bytes.
        var ping = new ToServer.Ping(31).ToFrame();
        // Padding with JSON white space keeps the frame valid at any length.
        await client.SendRawAsync(ping.Insert(1, new string(' ', size - ping.Length)));
        Assert.Equal(31, (await client.ExpectAsync<ToClient.Pong>()).id);
        // A second, short frame shows that nothing of the padded one is left over to spoil the
        // next read.
        await client.SendAsync(new ToServer.Ping(32));
        Assert.Equal(32, (await client.ExpectAsync<ToClient.Pong>()).id);
    }

    [Fact]
    public async Task A_frame_one_byte_over_the_limit_closes_the_connection()
    {
        await using var live = await LiveServer.StartAsync();
        await using var client = await live.ClientAsync();
        var ping = new ToServer.Ping(33).ToFrame();
        // Same padding as above, but to 8193 bytes, one more than the default limit.
        await client.SendRawAsync(ping.Insert(1, new string(' ', 8193 - ping.Length)));
        await client.WaitClosedAsync();
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, client.CloseStatus);
    }

    [Fact]
    public async Task A_flood_is_cut_at_100_messages_per_window_without_slowing_anyone_else()
    {
        // LiveServer raises the limit to 5000 for fast games, so it is put back to 100 here. The
        // window keeps its default of 20 seconds.
        await using var live = await LiveServer.StartAsync(o => o with { RateLimitMessages = 100 });
        await using var flooder = await live.ClientAsync();
        await using var calm = await live.ClientAsync();
        for (int i = 1; i <= 300; i++) await flooder.SendAsync(new ToServer.Ping(i));
        // The other connection's ping is answered with nothing else arriving, so the flood neither
        // blocks nor reaches it.
        var pong = await calm.SettleAsync(pingId: 7);
        Assert.Empty(pong);
        // Only the first hundred were answered; the flooder's last ping tells nothing since it is dropped too.
        var answered = new List<int>();
        while (answered.Count < 100) answered.Add((await flooder.ExpectAsync<ToClient.Pong>()).id);
        // The ids show that the first hundred pings were answered in order, not just any hundred
        // of the 300.
        Assert.Equal(Enumerable.Range(1, 100), answered);
        // Here the timeout is the passing result: pings 101 to 300 get no answer.
        await Assert.ThrowsAsync<TimeoutException>(() => flooder.ExpectAsync<ToClient.Pong>(within: TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task A_client_that_never_reads_is_dropped_while_the_others_go_on()
    {
        // A short outgoing queue lets the backlog of an unread connection reach its limit soon.
        await using var live = await LiveServer.StartAsync(o => o with { OutgoingQueueLength = 64 });
        await using var creator = await SignedInAsync(live);
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true, rows: 16, columns: 10));
        var room = await creator.StateAsync();

        await using var silent = await SilentSocket.ConnectAsync(live.Connect);
        var silentId = TestClient.NewIdentity();
        var silentToken = TestClient.NewToken();
        // This socket reads nothing, so it signs in and joins by raw messages, without waiting for
        // replies. The creator's view of the lobby confirms the join instead.
        await silent.SendAsync(new ToServer.Profile(silentId, "-", "Silent", silentId, LoginTypes.DeviceLogin, "", silentToken));
        await silent.SendAsync(new ToServer.Did(silentId, "1", 4, "Silent", false, "1", true, true, 16, 10, false, room.key, 0, 0, "World", silentToken));
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);

        // Every join and leave of the visitor sends the whole lobby to the silent seat, which never takes it.
        await using var visitor = await SignedInAsync(live);
        var watch = Stopwatch.StartNew();
        while (live.Server.Node.IsConnected(silentId))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the silent client was never dropped");
            await visitor.SendAsync(visitor.DidMessage(isPrivate: true, isCreator: false, room: room.key));
            await visitor.SendAsync(new ToServer.Leave(room.key, visitor.Identity));
            var before = Stopwatch.GetTimestamp();
            // Timed in every round while the silent client's backlog grows: a server that waited
            // for it when sending would hold up the creator as well.
            await creator.SettleAsync();
            Assert.True(Stopwatch.GetElapsedTime(before) < TimeSpan.FromSeconds(5), "the others waited for the silent client");
        }
        await visitor.SendAsync(visitor.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        // The three seats are the creator's, the silent client's and the visitor's, so the lobby
        // still works after the drop.
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 3);
    }

    [Fact]
    public async Task A_connection_silent_for_the_idle_time_is_closed_while_a_pinging_one_stays()
    {
        await using var live = await LiveServer.StartAsync(o => o with { IdleTimeoutSeconds = 1 });
        await using var quiet = await live.ClientAsync();
        await using var pinging = await live.ClientAsync();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2.5))
        {
            // A ping about every 200 ms stays well inside the one-second idle limit, while the
            // loop lasts more than twice that limit. Elapsed time plus one gives rising ids above
            // zero.
            await pinging.SettleAsync(pingId: (int)watch.ElapsedMilliseconds + 1);
            await Task.Delay(200);
        }
        await quiet.WaitClosedAsync(TimeSpan.FromSeconds(10));
        Assert.False(pinging.IsClosed);
    }
}
