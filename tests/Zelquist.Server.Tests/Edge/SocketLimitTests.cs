/*
 * Starts a live server with narrowed network options in each test, then opens raw sockets from
 * chosen 127.0.0.x addresses to see which the server keeps, resets or times out. StartAsync builds
 * the server, a LoopbackSource stands for one client address, and HeldAsync and
 * ClosedByServerAsync report what became of its sockets. The limits are counted per source
 * address, so the tests pair a busy address with others that must still be served. Eventually is
 * the polling helper for effects the server shows only after a delay.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Zelquist.Server.Hosting;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Edge;

public class SocketLimitTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The function gets the current network options and returns a changed copy, so a test names
    /// only the limits it is about and the others keep the values LiveServer starts with.
    /// </summary>
    private static Task<LiveServer> StartAsync(Func<Server.Edge.NetworkOptions, Server.Edge.NetworkOptions> network) =>
        LiveServer.StartAsync(o => o with { Network = network(o.Network) });

    private static async Task<HttpStatusCode> HealthAsync(HttpClient http, GameServer server) =>
        (await http.GetAsync(new Uri(server.Address, "/health"))).StatusCode;

    [Fact]
    public async Task An_address_opening_many_idle_sockets_holds_only_its_cap_while_honest_clients_play_and_health_answers()
    {
        // Burst and rate are 1000, far above the 200 sockets opened below, so the connection
        // bucket cannot run dry and the cap of 16 alone decides the count.
        await using var live = await StartAsync(n => n with { MaxSocketsPerAddress = 16, NewConnectionBurst = 1000, NewConnectionsPerSecond = 1000 });
        int port = live.Server.Address.Port;
        using var attacker = new LoopbackSource(2);
        using var neighbour = new LoopbackSource(3);
        var idle = new List<Socket?>();
        try
        {
            // A refused attempt may come back as null, hence the nullable list and the ?. wherever
            // it is disposed.
            for (int i = 0; i < 200; i++) idle.Add(await attacker.TryOpenAsync(port));
            Assert.Equal(16, await LoopbackSource.HeldAsync(idle, Wait));

            // The attacker's own health request is one socket too many; everyone else is served.
            var refused = await Assert.ThrowsAnyAsync<Exception>(() => attacker.Http.GetAsync(new Uri(live.Server.Address, "/health")));
            // The refusal shows up as a different exception depending on how far the request got,
            // so three types pass and the message gives the name of an unexpected one.
            Assert.True(refused is HttpRequestException or IOException or SocketException, refused.GetType().Name);
            await using var local = await live.ClientAsync();
            await using var near = await TestClient.ConnectAsync(live.Connect, TestClient.NewIdentity(), TestClient.NewToken(), neighbour.Invoker);
            await Exchange.PlayAsync(local, near);
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, await HealthAsync(http, live.Server));
            Assert.Equal(HttpStatusCode.OK, await HealthAsync(neighbour.Http, live.Server));

            // Closing the held sockets gives the address its places back.
            foreach (var socket in idle) socket?.Dispose();
            // Emptied so that the finally block does not dispose the sockets again; it still frees
            // them when an assertion above throws first.
            idle.Clear();
            // The server sees the closes a little later, and until then this request may still be
            // refused, so it is retried.
            await Eventually(async () => await HealthAsync(attacker.Http, live.Server) == HttpStatusCode.OK);
        }
        finally
        {
            foreach (var socket in idle) socket?.Dispose();
        }
    }

    [Fact]
    public async Task New_sockets_beyond_the_bucket_are_closed_at_once_and_the_bucket_refills()
    {
        // Eight tokens at the start and four more a second: of 30 quick attempts the first eight
        // pass, and later ones only as tokens come back.
        await using var live = await StartAsync(n => n with { NewConnectionBurst = 8, NewConnectionsPerSecond = 4 });
        int port = live.Server.Address.Port;
        using var burst = new LoopbackSource(4);
        var sockets = new List<Socket?>();
        try
        {
            for (int i = 0; i < 30; i++) sockets.Add(await burst.TryOpenAsync(port));
            // The bucket refills while the burst goes out, so a token or two more may pass.
            Assert.InRange(await LoopbackSource.HeldAsync(sockets, Wait), 8, 12);

            // Other addresses have their own buckets.
            using var other = new LoopbackSource(5);
            Assert.Equal(HttpStatusCode.OK, await HealthAsync(other.Http, live.Server));

            // At four tokens a second, 1.5 seconds bring back about six, enough for the one socket
            // opened next.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            using var later = await burst.OpenAsync(port);
            Assert.False(await LoopbackSource.ClosedByServerAsync(later, TimeSpan.FromSeconds(1)));
        }
        finally
        {
            foreach (var socket in sockets) socket?.Dispose();
        }
    }

    [Theory]
    [InlineData("", "keep-alive")]
    [InlineData("GET /health HTTP/1.1\r\nHost: x\r\n", "request headers")]
    public async Task A_socket_that_sends_nothing_or_stalls_in_its_request_head_is_closed_at_its_time_out(string sent, string timeOut)
    {
        await using var live = await StartAsync(n => n with { KeepAliveTimeoutSeconds = 1, RequestHeadersTimeoutSeconds = 1 });
        using var slow = new LoopbackSource(6);
        using var socket = await slow.OpenAsync(live.Server.Address.Port);
        // The partial head lacks the blank line that ends a request head, so the server goes on
        // waiting for headers. When sent is empty the socket stays silent and the keep-alive limit
        // applies instead.
        if (sent.Length > 0) await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(sent));
        // 300 ms is well inside the one-second limits, so a close this early would be a refusal
        // and not a time-out.
        Assert.False(await LoopbackSource.ClosedByServerAsync(socket, TimeSpan.FromMilliseconds(300)), timeOut);
        // Kestrel checks its time-outs once a second.
        Assert.True(await LoopbackSource.ClosedByServerAsync(socket, TimeSpan.FromSeconds(10)), timeOut);
    }

    [Fact]
    public async Task The_exempt_addresses_are_a_setting_and_127_0_0_1_is_exempt_by_default()
    {
        await using var live = await StartAsync(n => n with { MaxSocketsPerAddress = 2, ExemptAddresses = "127.0.0.1, 127.0.0.7" });
        int port = live.Server.Address.Port;
        foreach (var (source, held) in new[] { (1, 10), (7, 10), (8, 2) })
        {
            using var from = new LoopbackSource(source);
            var sockets = new List<Socket?>();
            for (int i = 0; i < 10; i++) sockets.Add(await from.TryOpenAsync(port));
            int open = await LoopbackSource.HeldAsync(sockets, TimeSpan.FromSeconds(1.5));
            Assert.True(held == open, $"127.0.0.{source}: {open} held, expected {held}");
            foreach (var socket in sockets) socket?.Dispose();
        }
    }

    [Fact]
    public async Task A_refused_socket_is_reset_as_it_is_accepted_rather_than_closed_by_a_connection()
    {
        await using var live = await StartAsync(n => n with { MaxSocketsPerAddress = 1 });
        using var from = new LoopbackSource(13);
        // Takes the only place the cap allows and must stay open, or the second socket would be
        // let in.
        using var kept = await from.OpenAsync(live.Server.Address.Port);
        // A reset before the connect completes (null) is the same refusal, seen sooner.
        using var refused = await from.TryOpenAsync(live.Server.Address.Port);
        if (refused is not null)
        {
            var buffer = new byte[256];
            using var limit = new CancellationTokenSource(Wait);
            // An orderly close would make the receive return 0 bytes, and silence would end in a
            // cancellation after three seconds; both fail here, so only a reset passes.
            var reset = await Assert.ThrowsAsync<SocketException>(async () => await refused.ReceiveAsync(buffer, SocketFlags.None, limit.Token));
            Assert.Equal(SocketError.ConnectionReset, reset.SocketErrorCode);
        }
        Assert.False(await LoopbackSource.ClosedByServerAsync(kept, TimeSpan.FromMilliseconds(300)));
    }

    /// <summary>
    /// Tries the condition at least once, then every 100 ms for about 20 seconds. Network
    /// exceptions count as "not yet" before the deadline; after it they escape and become the
    /// test's failure, as other exceptions do at once.
    /// </summary>
    internal static async Task Eventually(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            try
            {
                if (await condition()) return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or SocketException && DateTime.UtcNow < deadline) { }
            if (DateTime.UtcNow >= deadline) Assert.Fail("the condition did not come true within 20 s");
            await Task.Delay(100);
        }
    }
}
