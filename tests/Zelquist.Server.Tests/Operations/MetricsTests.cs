/*
 * Compares what a server reports on its metrics page with what two test clients did. The first
 * test plays a whole game against a child process and scrapes during play, after the result is
 * stored and after the clients have gone; it expects exact counts, which is why the server is not
 * shared. The second starts two LiveServers with different telemetry options and checks which
 * paths answer. ScrapeWhenAsync joins the steps, polling until the page shows the awaited state.
 */
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Operations;

/// <summary>The Prometheus page of a server process of its own, before, during and after a game.</summary>
public class MetricsTests
{
    [Fact]
    public async Task A_played_game_shows_in_the_scraped_metrics()
    {
        await using var server = await ServerProcess.StartAsync();
        await using var game = await TwoSeatGame.StartAsync(server.Connect);

        var during = await ScrapeWhenAsync(server, s => s.Value("zelquist_rooms", "phase=\"playing\"") == 1);
        Assert.Equal(2, during.Value("zelquist_connections"));
        Assert.Equal(0, during.Value("zelquist_rooms", "phase=\"gathering\""));

        // A play out of turn is refused and counts as no move.
        await game.Joiner.SendAsync(new Zelquist.Core.online.protocol.ToServer.Play(0, 0, game.Start.key, 2));
        await game.Joiner.SettleAsync();
        await game.PlayToEndAsync();
        // The result reaches the store behind the room's back; the page shows it once the outbox is empty.
        var after = await ScrapeWhenAsync(server, s =>
            s.Value("zelquist_rooms", "phase=\"playing\"") == 0 && s.Value("zelquist_outbox_backlog") == 0
            && s.Has("zelquist_store_latency_seconds_count") && s.Value("zelquist_store_latency_seconds_count", "operation=\"RecordResultAsync\"") >= 1);
        // Rules out a trivial match below, where zero moves sent would equal zero moves counted.
        Assert.True(game.MovesSent >= 2, $"{game.MovesSent} moves");
        // MovesSent grows only through the bots in PlayToEndAsync. The refused play went straight
        // through Joiner and is not in it, so the totals would differ by one if the server counted
        // that play.
        Assert.Equal(game.MovesSent, after.Value("zelquist_moves_total"));
        Assert.Equal(game.MovesSent, after.Value("zelquist_relay_latency_seconds_count"));
        // The sum must be above zero, which shows that time was measured, and may average at most
        // 5 s a move: 10 moves allow 50 s.
        Assert.InRange(after.Value("zelquist_relay_latency_seconds_sum"), 1e-7, game.MovesSent * 5.0);
        Assert.True(after.Value("zelquist_store_latency_seconds_count", "operation=\"GetIdentityAsync\"") >= 2, "the two clients' identities were read");
        Assert.True(after.Has("dotnet_gc_pause_time_seconds_total"), "the runtime's collector pauses");
        Assert.True(after.Has("zelquist_gc_last_young_pause_seconds"));

        // Closes both clients early so that the connection count can fall to zero. The await using
        // above disposes the game again at the end, so disposing twice has to stay harmless.
        await game.DisposeAsync();
        var closed = await ScrapeWhenAsync(server, s => s.Value("zelquist_connections") == 0);
        Assert.Equal(game.MovesSent, closed.Value("zelquist_moves_total"));
    }

    [Fact]
    public async Task The_metrics_endpoint_is_served_only_when_the_settings_turn_it_on()
    {
        await using var off = await LiveServer.StartAsync(o => o with { Telemetry = new Telemetry.TelemetryOptions { Prometheus = false } });
        // Prometheus is not set here, so this server also relies on the endpoint being on by
        // default.
        await using var on = await LiveServer.StartAsync(o => o with { Telemetry = new Telemetry.TelemetryOptions { MetricsPath = "/scrape" } });
        using var http = new HttpClient();
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(off.Server.Address, "/metrics"))).StatusCode);
        var page = await http.GetStringAsync(new Uri(on.Server.Address, "/scrape"));
        Assert.Contains("zelquist_rooms", page, StringComparison.Ordinal);
        // A configured path replaces /metrics and is not served beside it.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(on.Server.Address, "/metrics"))).StatusCode);
    }

    /// <summary>
    /// Scrapes about every 100 ms for up to 30 s and returns the first page that satisfies wanted.
    /// Value throws an XunitException for a missing series, which counts as "not yet"; a status
    /// other than 200 or a page that can't be parsed fails at once, because both are checked
    /// outside the try. On timeout the last page goes into the message.
    /// </summary>
    private static async Task<Scrape> ScrapeWhenAsync(ServerProcess server, Func<Scrape, bool> wanted)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        string last = "";
        while (DateTime.UtcNow < deadline)
        {
            var (status, body) = await server.GetAsync("/metrics");
            Assert.Equal(200, status);
            last = body;
            var scrape = new Scrape(body);
            try
            {
                if (wanted(scrape)) return scrape;
            }
            catch (Xunit.Sdk.XunitException)
            {
                // A series not written yet (a histogram before its first value).
            }
            await Task.Delay(100);
        }
        throw new Xunit.Sdk.XunitException("the metrics never showed what was awaited:\n" + last);
    }
}
