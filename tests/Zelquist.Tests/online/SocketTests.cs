/*
 * Tests SocketHandler over real loopback WebSockets with the test holding the server's end, from
 * connecting and receiving to losses, replacement and a refused identity. Open starts an app on
 * its menu, connects it and returns once the state is Connected. The app reacts to the socket only
 * while frames run, so Until keeps running them until a condition holds. Network waits use the
 * real clock, while the ping timers are moved by hand with host.Advance. PlayLatencyTests uses a
 * game screen instead and runs no frame while it waits, which lets it tell the filing of a move
 * from its handling.
 */
using System.Net.WebSockets;
using Zelquist.Core.online.protocol;
using Zelquist.Platform.Services;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online;

/// <summary>The connection itself, against a scripted peer: what it files, how it reports losses and attempts.</summary>
public class SocketTests
{
    /// <summary>
    /// The longest real time a wait may take; a passing test leaves its waits as soon as the
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Runs frames (the pump reacts to the state) until the condition holds.
    private static void Until(MenuHost m, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            // The condition is read on the app's side and before any frame runs, so one that is
            // already true costs no frame.
            if (m.host.Read(done)) return;
            m.host.Frames();
            // Gives the socket's background work real time between frames.
            Thread.Sleep(2);
        }
        Assert.Fail("timed out waiting until " + what + "; state " + m.host.Read(() => SocketHandler.socketState));
    }

    /// <summary>
    /// The order matters: Connect only starts the attempt, NextAsync waits for the server to accept
    /// it, and the frames run by Until take the app to Connected. The caller disposes the menu
    /// host.
    /// </summary>
    private static async Task<(MenuHost m, WebSocket peer)> Open(ScriptedServer server)
    {
        var m = MenuFixtures.BareMenu();
        m.Do(_ => SocketHandler.Connect("127.0.0.1", server.port));
        var peer = await server.NextAsync();
        Until(m, () => SocketHandler.socketState == SocketState.Connected, "connected");
        return (m, peer);
    }


    [Fact]
    public async Task Text_that_is_not_a_JSON_object_is_dropped_and_logged_once_per_connection()
    {
        using var server = new ScriptedServer();
        var (m, peer) = await Open(server);
        using (m)
        {
            // The four are no JSON, an array, a bare number, and an object that has no Procedure.
            foreach (var junk in new[] { "not json", "[1,2]", "42", "{\"Data\":1}" }) await ScriptedServer.SendAsync(peer, junk);
            // Frames arrive in order, so once this one has had its effect the four before it have
            // been dealt with.
            await ScriptedServer.SendAsync(peer, new ToClient.Timeout().ToFrame());
            Until(m, () => m.Count("Could_Not_Find_Player") == 1, "the message after the junk is handled");
            // Four texts were dropped but one line is logged, so a noisy peer cannot fill the log.
            Assert.Equal(1, m.host.Read(() => AppLog.recent.Count(l => l.StartsWith("received text dropped", StringComparison.Ordinal))));
            Assert.Equal(SocketState.Connected, m.host.Read(() => SocketHandler.socketState));
        }
    }

    /// <summary>
    /// Reads a single receive into 4096 bytes, which is enough for the short frames used here; a
    /// longer one would come back cut off.
    /// </summary>
    private static async Task<string> NextFrame(WebSocket peer)
    {
        var buffer = new byte[4096];
        var r = await peer.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Patience);
        return System.Text.Encoding.UTF8.GetString(buffer, 0, r.Count);
    }

    /// <summary>
    /// The id travels as a string inside Data, so it is taken as text and then parsed.
    /// </summary>
    private static int PingId(string frame) => int.Parse(
        System.Text.Json.JsonDocument.Parse(frame).RootElement.GetProperty("Data").GetProperty("id").GetString()!,
        System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The app's clock is moved by hand: after the answer 4.9 s bring no ping, 0.2 s more make 5.1
    /// s and bring it, and another 7.1 s without an answer end the connection.
    /// </summary>
    [Fact]
    public async Task The_first_ping_follows_the_acknowledgement_and_each_next_one_comes_5_seconds_after_its_answer()
    {
        using var server = new ScriptedServer();
        using var m = MenuFixtures.BareMenu();
        m.Do(_ => SocketHandler.Connect("127.0.0.1", server.port));
        var peer = await server.NextAsync();
        // The pump acknowledges the open socket on its next frame, and the ping goes out with no delay.
        var read = NextFrame(peer);
        // The ping is sent from a frame, so frames have to run while the read is pending. If none
        // comes, the read's own time-out fails the test at the await below.
        var deadline = DateTime.UtcNow + Patience;
        while (!read.IsCompleted && DateTime.UtcNow < deadline)
        {
            m.host.Frames();
            Thread.Sleep(2);
        }
        var first = await read;
        Assert.Contains("\"Procedure\":\"Ping\"", first);
        await ScriptedServer.SendAsync(peer, new ToClient.Pong(PingId(first)).ToFrame());
        // Reading the answer moves timestampId to the ping's id plus one. The clock may only be
        // advanced after that, because the 5 s run from the answer.
        Until(m, () => MultiplayerHandler.timestampId == PingId(first) + 1, "the answer is read");
        var next = NextFrame(peer);
        m.host.Advance(4.9f);
        // Real time, not app time: a ping sent too early needs a moment to cross the socket before
        // its absence means anything.
        await Task.Delay(200);
        Assert.False(next.IsCompleted, "no ping before 5 s");
        m.host.Advance(0.2f);
        Assert.Contains("\"Procedure\":\"Ping\"", await next);
        // Unanswered: the connection is dropped 7 s later.
        m.host.Advance(7.1f);
        Until(m, () => AppLog.recent.Contains("Disconnected.."), "the watchdog's disconnect");
        // The watchdog reports the loss once, and under its own event, which tells it from a close
        // by the peer.
        Assert.Equal(1, m.Count("Disconnected_Due_To_No_Pong"));
    }

    [Fact]
    public async Task A_pong_goes_to_its_own_list_and_never_to_the_messages()
    {
        using var server = new ScriptedServer();
        var (m, peer) = await Open(server);
        using (m)
        {
            // Stops the app's own pings, so the pong sent below is the one that moves timestampId,
            // from 77 to 78.
            m.Do(_ => MultiplayerHandler.instance!.CancelPinging());
            await ScriptedServer.SendAsync(peer, new ToClient.Pong(77).ToFrame());
            Until(m, () => MultiplayerHandler.timestampId == 78, "the pong is read");
            // Inject.Waiting counts the received messages not yet handled; the pong must not be
            // among them.
            Assert.Equal(0, m.host.Read(Inject.Waiting));
        }
    }

    [Fact]
    public async Task A_failure_after_the_socket_opened_is_reported_as_a_close()
    {
        using var server = new ScriptedServer();
        var (m, peer) = await Open(server);
        using (m)
        {
            var attempts = m.host.Read(() => SocketHandler.attempt);
            // Abort drops the connection without a close frame, so the app meets a receive failure
            // and has to treat it as a lost connection, not a failed attempt.
            peer.Abort();
            Until(m, () => AppLog.recent.Contains("Disconnected.."), "the loss is handled as a close");
            Assert.DoesNotContain("countNotConnect", m.host.Read(() => AppLog.recent));
            // A loss after opening must not count as a connection attempt.
            Assert.Equal(attempts, m.host.Read(() => SocketHandler.attempt));
        }
    }

    [Fact]
    public async Task The_watchdogs_disconnect_ends_a_connection_whose_peer_never_answers_within_seconds()
    {
        using var server = new ScriptedServer();
        var (m, peer) = await Open(server);
        using (m)
        {
            // The peer reads nothing and never answers the close: only the abort can end it.
            var started = DateTime.UtcNow;
            // Calls the watchdog's action directly, without waiting out the ping and answer times.
            m.Do(_ => MultiplayerHandler.instance!.MakeDisconnect());
            Until(m, () => AppLog.recent.Contains("Disconnected.."), "the connection is gone");
            // The bound is half of Patience, so an ending that comes late still fails here, with
            // its own message.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10), "the abort ended it, not a network time-out");
            peer.Abort();
        }
    }

    [Fact]
    public async Task Frames_leave_in_the_order_they_were_handed_over()
    {
        using var server = new ScriptedServer();
        var (m, peer) = await Open(server);
        using (m)
        {
            m.Do(_ =>
            {
                MultiplayerHandler.instance!.CancelPinging();
                // All 300 are handed over in one go without waiting for any to finish, so several
                // sends are pending at once and their order depends on SocketHandler.
                for (var i = 0; i < 300; i++) SocketHandler.SendString("{\"n\":" + i + "}");
            });
            var got = new List<string>();
            var buffer = new byte[4096];
            while (got.Count < 300)
            {
                var r = await peer.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Patience);
                var text = System.Text.Encoding.UTF8.GetString(buffer, 0, r.Count);
                // A ping may have left before the pinging was cancelled; it is skipped, so only
                // the numbered frames are compared.
                if (!text.StartsWith("{\"n\"", StringComparison.Ordinal)) continue;
                got.Add(text);
            }
            Assert.Equal(Enumerable.Range(0, 300).Select(i => "{\"n\":" + i + "}"), got);
        }
    }

    [Fact]
    public async Task A_new_attempt_replaces_the_old_client_and_the_old_ones_reports_are_ignored()
    {
        using var server = new ScriptedServer();
        var (m, first) = await Open(server);
        using (m)
        {
            // Kept to tell the two clients apart, as the state reads Connected for both.
            var old = m.host.Read(() => SocketHandler.socket);
            m.Do(_ => SocketHandler.Connect("127.0.0.1", server.port));
            var second = await server.NextAsync();
            // The state alone would prove nothing, since it may still be that of the first
            // connection; the socket must also be another object.
            Until(m, () => SocketHandler.socketState == SocketState.Connected && SocketHandler.socket != old, "the new attempt connects");
            Assert.Equal(WebSocketState.Aborted, old!.State);
            // The first peer closing now must not touch the new connection.
            first.Abort();
            // Thirty frames give a late report from the old client the chance to be acted on, if
            // it were not ignored.
            m.host.Frames(30);
            Assert.Equal(SocketState.Connected, m.host.Read(() => SocketHandler.socketState));
            await ScriptedServer.SendAsync(second, new ToClient.Timeout().ToFrame());
            Until(m, () => m.Count("Could_Not_Find_Player") == 1, "the new connection still receives");
        }
    }

    /// <summary>A device whose install identity can be renewed, counting renewals.</summary>
    private sealed class RenewableDevice : IDevice, IRenewableIdentity
    {
        public string deviceUniqueIdentifier { get; private set; } = "11111111111111111111111111111111";
        public string installSecret { get; private set; } = new string('a', 64);
        public NetworkReachability internetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;
        public string versionName => "0.1.0";
        public int versionCode => 1;
        public string platformName => "Headless";
        /// <summary>
        /// Counts the renewals and also supplies the next identity, so each renewal gives a
        /// different one.
        /// </summary>
        public int renewals;
        public bool OpenUrl(string url) => true;
        public void Share(string text) { }
        public void Quit() { }
        public void Vibrate() { }

        /// <summary>
        /// Identifier and secret change together. The identifier is the count as 32 hex digits: the
        /// first renewal gives 31 zeros and a 1.
        /// </summary>
        public void RenewIdentity()
        {
            renewals++;
            deviceUniqueIdentifier = renewals.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);
            installSecret = new string('b', 64);
        }
    }

    /// <summary>
    /// The same app is refused twice. The first refusal renews the identity, and the second must
    /// not, or the app would go on renewing and connecting without end.
    /// </summary>
    [Fact]
    public async Task A_guest_whose_identity_is_not_proven_starts_once_as_a_new_identity_and_does_not_loop()
    {
        using var server = new ScriptedServer();
        var device = new RenewableDevice();
        // The host is built directly because the test needs its own device in it, to count the
        // renewals.
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu, customDevice: device);
        m.host.Frames(2);
        var before = m.host.Read(() => GameManager.myUserAuthID);
        m.Do(_ => SocketHandler.Connect("127.0.0.1", server.port));
        var peer = await server.NextAsync();
        Until(m, () => SocketHandler.socketState == SocketState.Connected, "connected");
        // Sends the close frame with its status and reason and does not wait for the app's reply.
        // The cast is needed because Protocol keeps the status as a number.
        await peer.CloseOutputAsync((WebSocketCloseStatus)Protocol.IdentityNotProvenStatus, Protocol.IdentityNotProvenReason, CancellationToken.None);
        Until(m, () => device.renewals == 1, "a new identity");
        Assert.Equal((Protocol.IdentityNotProvenStatus, Protocol.IdentityNotProvenReason), m.host.Read(() => SocketHandler.lastClose));
        var after = m.host.Read(() => GameManager.myUserAuthID);
        Assert.NotEqual(before, after);
        Assert.Equal(device.deviceUniqueIdentifier, after);
        // Both stored ids follow the device; if one kept the old value, frames would mix two
        // identities.
        Assert.Equal(after, m.host.Read(() => GameManager.myDeviceID));

        // Refused again: no second renewal, the reason is logged.
        m.Do(_ => SocketHandler.Connect("127.0.0.1", server.port));
        var again = await server.NextAsync();
        Until(m, () => SocketHandler.socketState == SocketState.Connected, "connected again");
        await again.CloseOutputAsync((WebSocketCloseStatus)Protocol.IdentityNotProvenStatus, Protocol.IdentityNotProvenReason, CancellationToken.None);
        Until(m, () => AppLog.recent.Contains("the server does not accept this identity; not renewing it again"), "the second refusal");
        Assert.Equal(1, device.renewals);
    }
}

/// <summary>How soon a move that reached the socket shows on the board.</summary>
public class PlayLatencyTests
{
    /// <summary>
    /// Each round files one move by seat 2, checks that the board has not changed, then runs
    /// exactly one frame and expects the orb.
    /// </summary>
    [Fact]
    public async Task A_move_filed_before_a_frame_starts_its_animation_in_that_frame()
    {
        using var server = new ScriptedServer();
        using var s = new Zelquist.Tests.engine.screen.GameScreenHost(Zelquist.Tests.engine.screen.GameScreenHost.Online(2), online: true, myTurn: 1);
        s.host.Run(() => SocketHandler.Connect("127.0.0.1", server.port));
        var peer = await server.NextAsync();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (s.Read(() => SocketHandler.socketState) != SocketState.Connected && DateTime.UtcNow < deadline)
        {
            s.host.Frames();
            Thread.Sleep(2);
        }
        s.Run(c =>
        {
            MultiplayerHandler.instance!.CancelPinging();
            // The relayed moves are seat 2's, so the turn must be seat 2's as well.
            c.game.currentTurn = 2;
        });
        for (var k = 0; k < 5; k++)
        {
            // Each round takes a fresh cell on the diagonal, (0,0) to (4,4), so the count there
            // goes from 0 to 1 every time.
            var (row, column) = (k, k);
            await ScriptedServer.SendAsync(peer, new ToClient.Play(2, row, column).ToFrame());
            // Wait for the connection to file it, without running a frame.
            var filed = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (s.Read(Inject.Waiting) == 0 && DateTime.UtcNow < filed) Thread.Sleep(1);
            // The move is filed but no frame has run, so an orb here would mean the board was
            // changed outside a frame.
            Assert.Equal(0, s.Orbs(row, column));
            s.host.Frames(1);
            Assert.Equal(1, s.Orbs(row, column));
            // The server's next state would hand the turn back; here the test does.
            s.Advance(1.5f);
            s.Run(c =>
            {
                c.game.currentState = Zelquist.Core.engine.game.GameState.Ready;
                c.game.currentTurn = 2;
            });
        }
    }
}
