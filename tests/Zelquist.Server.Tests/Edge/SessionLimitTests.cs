/*
 * Checks the limits on open WebSocket sessions against a live server: the total, the number per
 * address, and how addresses forwarded by a proxy are counted. Each test sets small maximums,
 * fills them with sessions it keeps open, and then expects a further upgrade to get 503.
 * LoopbackSource supplies different 127.0.0.x source addresses, so one machine can act as several
 * clients. Sessions must stay open until the last check, since closing one frees its place.
 */
using System.Net;
using System.Net.WebSockets;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Edge;

public class SessionLimitTests
{
    [Fact]
    public async Task At_the_session_maximum_connect_gets_503_with_retry_after_while_the_sessions_held_and_health_go_on()
    {
        await using var live = await LiveServer.StartAsync(o => o with { Network = o.Network with { MaxConcurrentUpgradedConnections = 3 } });
        var held = new List<TestClient>();
        for (int i = 0; i < 3; i++) held.Add(await live.ClientAsync());
        try
        {
            // Address 1 is the exempt one and 9 is an ordinary one: exemption from the per-address
            // counts gives no way past the total.
            foreach (var last in new[] { 1, 9 })
            {
                using var from = new LoopbackSource(last);
                var (socket, status, retryAfter) = await from.WebSocketAsync(live.Connect);
                Assert.Null(socket);
                Assert.Equal((HttpStatusCode.ServiceUnavailable, "10"), (status, retryAfter));
                Assert.Equal(HttpStatusCode.OK, (await from.Http.GetAsync(new Uri(live.Server.Address, "/health"))).StatusCode);
            }
            await held[0].ProfileAsync();
            await held[0].SendAsync(new ToServer.Ping(7));
            Assert.Equal(7, (await held[0].ExpectAsync<ToClient.Pong>()).id);

            // Taken out of the list as well, so the cleanup below does not dispose it again.
            await held[2].DisposeAsync();
            held.RemoveAt(2);
            TestClient? another = null;
            // The server may notice the closed session a little later, so a refused connect counts
            // as not yet and is tried again.
            await SocketLimitTests.Eventually(async () =>
            {
                try
                {
                    another = await live.ClientAsync();
                    return true;
                }
                catch (WebSocketException)
                {
                    return false;
                }
            });
            held.Add(another!);
        }
        finally
        {
            foreach (var client in held) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_address_at_its_session_maximum_is_refused_and_others_are_not()
    {
        await using var live = await LiveServer.StartAsync(o => o with { Network = o.Network with { MaxSessionsPerAddress = 2 } });
        using var family = new LoopbackSource(10);
        var first = await family.WebSocketAsync(live.Connect);
        var second = await family.WebSocketAsync(live.Connect);
        try
        {
            Assert.Equal((HttpStatusCode.SwitchingProtocols, HttpStatusCode.SwitchingProtocols), (first.Status, second.Status));
            var third = await family.WebSocketAsync(live.Connect);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, third.Status);
            await using var local = await live.ClientAsync();
            await using var neighbour = await TestClient.ConnectAsync(live.Connect, TestClient.NewIdentity(), TestClient.NewToken(), new LoopbackSource(11).Invoker);
            await Exchange.PlayAsync(local, neighbour);
        }
        finally
        {
            first.Socket?.Dispose();
            second.Socket?.Dispose();
        }
    }

    [Fact]
    public async Task Forwarded_addresses_count_only_from_a_configured_proxy_whose_own_sockets_are_not_capped()
    {
        await using var live = await LiveServer.StartAsync(o => o with
        {
            Network = o.Network with { MaxSessionsPerAddress = 1, MaxSocketsPerAddress = 2, TrustedProxies = "127.0.0.12" },
        });
        using var stranger = new LoopbackSource(11);
        using var proxy = new LoopbackSource(12);
        var cases = new (LoopbackSource From, string ForwardedFor, HttpStatusCode Expected)[]
        {
            (stranger, "203.0.113.1", HttpStatusCode.SwitchingProtocols),
            // Not from a proxy: the header is ignored, so this is the stranger's second session.
            (stranger, "203.0.113.2", HttpStatusCode.ServiceUnavailable),
            (proxy, "203.0.113.1", HttpStatusCode.SwitchingProtocols),
            (proxy, "203.0.113.2", HttpStatusCode.SwitchingProtocols),
            // A third socket from the proxy: over the per-address socket cap, which a proxy is not held to.
            (proxy, "203.0.113.3", HttpStatusCode.SwitchingProtocols),
            (proxy, "203.0.113.1", HttpStatusCode.ServiceUnavailable),
        };
        var open = new List<ClientWebSocket>();
        try
        {
            foreach (var (from, forwardedFor, expected) in cases)
            {
                var (socket, status, _) = await from.WebSocketAsync(live.Connect, forwardedFor);
                // Kept open on purpose: a socket closed here would give its place back, and the
                // rows expecting 503 could succeed.
                if (socket is not null) open.Add(socket);
                Assert.True(expected == status, $"{from.Address} for {forwardedFor}: {status}, expected {expected}");
            }
        }
        finally
        {
            foreach (var socket in open) socket.Dispose();
        }
    }
}
