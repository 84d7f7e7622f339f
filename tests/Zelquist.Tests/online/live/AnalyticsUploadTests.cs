/*
 * Compares what AnalyticsUploader takes from a local file of JSON lines with what a live server's
 * store then counts. The first test writes the file by hand, starts the uploader before any server
 * listens, and then brings the server up on the port the uploader has been trying. The second lets
 * the app produce its own event and polls the store until it arrives. The uploader's progress,
 * uploaded, is a byte position in the file, and it also moves past lines that are not sent.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Zelquist.online;
using Zelquist.online.analytics;
using Zelquist.online.services;

namespace Zelquist.Tests.online.live;

/// <summary>Analytics events going up from the local file to the real server, and waiting on disk while it is away.</summary>
public class AnalyticsUploadTests
{
    /// <summary>
    /// Given to the uploader as a value to keep back, and planted behind an "x" in the Leaky event,
    /// so it must be found inside a longer text too.
    /// </summary>
    private const string Secret = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// Nothing is escaped, so name and value must not hold quotes or backslashes, and the time must
    /// already be UTC because the "Z" is appended without conversion.
    /// </summary>
    private static string Line(DateTime at, string name, string value = "") =>
        "{\"time\":\"" + at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "\",\"event\":\"" + name
        + "\",\"param\":\"" + (value.Length > 0 ? "p" : "") + "\",\"value\":\"" + value + "\"}\n";

    /// <summary>
    /// Port 0 lets the system choose. The listener is stopped again because the uploader needs the
    /// address now and the server binds the port later.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static async Task<IReadOnlyList<(string name, int count)>> CountsAsync(LiveGameServer server)
    {
        // Starting 30 days back keeps the eight-day-old event inside the window, so it would be
        // counted if it had gone up.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var counts = await server.server.Store.CountEventsAsync(today.AddDays(-30), today.AddDays(1));
        return counts.Select(c => (c.Name, c.Count)).ToList();
    }

    [Fact]
    public async Task Events_wait_while_the_server_is_away_then_go_up_once_without_old_ones_or_the_secret()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-upload-").FullName;
        var file = Path.Combine(folder, "analytics.jsonl");
        var now = DateTime.UtcNow;
        var complete = Line(now, "Connected") + Line(now.AddDays(-8), "Too_Old") + Line(now, "Leaky", "x" + Secret)
                       + "{\"time\":\"" + now.ToString("o", CultureInfo.InvariantCulture) + "\",\"kind\":\"user_id\",\"value\":\"u\"}\n"
                       + Line(now, "SendEmoji");
        // The last line has no newline, like one still being written, and must not count towards
        // uploaded.
        File.WriteAllText(file, complete + "{\"time\":\"half a li");
        var port = FreePort();
        using var uploader = new AnalyticsUploader(new HttpClient(), file, "install-a", [Secret],
            interval: TimeSpan.FromMilliseconds(50), maxPause: TimeSpan.FromMilliseconds(200))
        {
            server = ServiceAddress.For("127.0.0.1", port),
        };
        // Long enough for several attempts at these intervals; the position must not move while no
        // one acknowledges.
        await Task.Delay(1000);
        Assert.Equal(0, uploader.uploaded);

        await using var server = await LiveGameServer.StartAsync(port: port);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (uploader.uploaded < complete.Length && DateTime.UtcNow < deadline) await Task.Delay(50);
        // Everything up to the line still being written is acknowledged.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(complete), uploader.uploaded);
        // Counts of exactly 1 show that the earlier failed attempts caused no duplicates.
        Assert.Equal([("Connected", 1), ("SendEmoji", 1)], (await CountsAsync(server)).OrderBy(c => c.name));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task The_apps_own_events_reach_the_server_it_plays_on()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var app = new OnlineApp(server.Config(), "Alice");
        app.Connected();
        app.m.host.Run(() => FireBaseManager.analytics!.Flush());
        // The loop only stops waiting at the deadline; the assertion after it decides the result.
        var deadline = DateTime.UtcNow + OnlineApp.Patience;
        while (!(await CountsAsync(server)).Any(c => c.name == "Connected") && DateTime.UtcNow < deadline) await Task.Delay(200);
        Assert.Contains(await CountsAsync(server), c => c.name == "Connected");
    }
}
