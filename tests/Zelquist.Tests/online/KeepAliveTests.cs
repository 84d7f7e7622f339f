/*
 * Checks the ping and its 7-second watchdog in MultiplayerHandler over a real WebSocket pair.
 * Connected hands the client end to SocketHandler, the tests call Ping on the fixture's host, and
 * the peer end shows which frames arrived and whether the client closed. The watchdog runs on the
 * host's clock, moved by Advance, while frames and the close travel in real time.
 */
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.Tests.gamescreen;

namespace Zelquist.Tests.online;

public class KeepAliveTests
{
    /// <summary>
    /// The caller owns both results. The tests nest them so that the fixture is disposed first and
    /// the socket it uses afterwards.
    /// </summary>
    private static async Task<(PanelsFixture f, LoopbackSocket peer)> Connected()
    {
        var f = new PanelsFixture(new Game());
        var peer = await LoopbackSocket.OpenAsync();
        f.Run(() =>
        {
            SocketHandler.socket = peer.client;
            SocketHandler.socketState = SocketState.Connected;
        });
        return (f, peer);
    }

    /// <summary>
    /// The id travels as a string inside the Data object, so it is read as text and parsed without
    /// regard to culture.
    /// </summary>
    private static int PingId(string frame)
    {
        using var doc = JsonDocument.Parse(frame);
        Assert.Equal("Ping", doc.RootElement.GetProperty("Procedure").GetString());
        return int.Parse(doc.RootElement.GetProperty("Data").GetProperty("id").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Each_ping_carries_a_fresh_id_in_range_and_remembers_it()
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            var ids = new HashSet<int>();
            for (var i = 0; i < 20; i++)
            {
                f.Run(() => MultiplayerHandler.instance!.Ping());
                var id = PingId(peer.Next());
                Assert.InRange(id, Protocol.PingIdMin, Protocol.PingIdLimit - 1);
                Assert.Equal(id, f.Read(() => MultiplayerHandler.timestampId));
                ids.Add(id);
                // Ends this round before the next Ping, so that the twenty rounds do not overlap.
                f.Run(() => MultiplayerHandler.instance!.CancelPinging());
            }
            // Ids may repeat by chance, so the test asks for more than 15 different ones out of 20
            // and not for all 20.
            Assert.True(ids.Count > 15);
        }
    }

    [Fact]
    public async Task An_unanswered_ping_drops_the_connection_after_7_seconds()
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            f.Run(() => MultiplayerHandler.instance!.Ping());
            peer.Next();
            // The two steps enclose the limit: still open at 6.9 s, dropped by 7.1 s.
            f.host.Advance(6.9f);
            Assert.False(peer.closedByClient.IsCompleted);
            f.host.Advance(0.2f);
            await peer.closedByClient.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains(("Disconnected_Due_To_No_Pong", "", ""), f.Events());
        }
    }

    [Fact]
    public async Task An_answer_that_moves_the_awaited_id_on_disarms_the_watchdog()
    {
        var (f, peer) = await Connected();
        await using (peer)
        using (f)
        {
            f.Run(() => MultiplayerHandler.instance!.Ping());
            var id = PingId(peer.Next());
            f.host.Advance(3f);
            // No pong is sent; changing timestampId alone must disarm the watchdog. By the end 9 s
            // have passed since the ping, well over the limit of 7.
            f.Run(() => MultiplayerHandler.timestampId = id + 1);
            f.host.Advance(6f);
            Assert.False(peer.closedByClient.IsCompleted);
            Assert.DoesNotContain(f.Events(), e => e.name == "Disconnected_Due_To_No_Pong");
        }
    }
}
