/*
 * Checks the analytics endpoint of a live server: storing batches, ignoring repeats, refusing bad
 * input and limiting requests by address. Batch builds the events, PostAsync sends them and
 * returns status and body, and the body is then read as an AnalyticsReceipt or a ServiceError.
 * Where it matters what was kept, the test asks the server's store for its event counts as well,
 * so the answer alone is not taken as proof.
 */
using System.Net;
using System.Text;
using Zelquist.Core.online.services;
using Zelquist.Server.Services;
using Zelquist.Server.Tests.Edge;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class AnalyticsEndpointTests
{
    /// <summary>
    /// A fixed moment in UTC, so Day is the same whatever the time zone of the machine running the
    /// tests.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
    private static DateOnly Day => DateOnly.FromDateTime(At.UtcDateTime);

    /// <summary>
    /// Event i happens i seconds after At. The same id and count build the same batch again, which
    /// the test of repeats depends on.
    /// </summary>
    private static AnalyticsBatch Batch(string id, int events) => new(id,
        [.. Enumerable.Range(0, events).Select(i => new AnalyticsEvent("Connected", "", "", At.AddSeconds(i), "install-0001"))]);

    /// <summary>
    /// Also asserts that the answer is JSON, so refusals are held to that as well as receipts.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, Uri server, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await http.PostAsync(new Uri(server, ServicePaths.Analytics), content);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_batch_is_stored_and_the_same_batch_again_is_not()
    {
        await using var live = await LiveServer.StartAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var (status, body) = await PostAsync(http, live.Server.Address, Batch("b-1", 3).ToJson());
        Assert.Equal((HttpStatusCode.OK, 3), (status, AnalyticsReceipt.Read(body)?.Stored));
        (status, body) = await PostAsync(http, live.Server.Address, Batch("b-1", 3).ToJson());
        // A repeat is answered with OK and 0 stored, not with an error, so a client that sends a
        // batch again still sees success.
        Assert.Equal((HttpStatusCode.OK, 0), (status, AnalyticsReceipt.Read(body)?.Stored));
        Assert.Equal(new[] { new Zelquist.Server.Storage.EventCount(Day, "Connected", 3) }, await live.Server.Store.CountEventsAsync(Day, Day));
    }

    [Fact]
    public async Task Malformed_and_oversized_batches_are_refused_and_nothing_is_stored()
    {
        await using var live = await LiveServer.StartAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var (status, body) = await PostAsync(http, live.Server.Address, """{"batch":"b","events":[{"name":"x"}]}""");
        Assert.Equal((HttpStatusCode.BadRequest, ServiceError.BadRequest), (status, ServiceError.Read(body)?.Error));
        (status, body) = await PostAsync(http, live.Server.Address, Batch("b-2", AnalyticsBatch.MaxEvents + 1).ToJson());
        // One event over the limit is a bad request, unlike too many bytes, which has a status of
        // its own.
        Assert.Equal((HttpStatusCode.BadRequest, ServiceError.BadRequest), (status, ServiceError.Read(body)?.Error));
        // The batch itself is valid with one event; an extra property of MaxBytes spaces pushes
        // the body over the size limit, so size is the reason for this refusal.
        var padded = Batch("b-3", 1).ToJson().Replace("\"batch\"", "\"padding\":\"" + new string(' ', AnalyticsBatch.MaxBytes) + "\",\"batch\"");
        (status, body) = await PostAsync(http, live.Server.Address, padded);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, ServiceError.TooLarge), (status, ServiceError.Read(body)?.Error));
        Assert.Empty(await live.Server.Store.CountEventsAsync(Day, Day));
    }

    [Fact]
    public async Task An_address_over_its_requests_a_minute_is_told_to_wait_while_the_configuration_still_answers()
    {
        await using var live = await LiveServer.StartAsync(o => o with { Services = o.Services with { RequestsPerMinute = 3 } });
        // A plain local client is exempt from the limit, as the end of this test shows, so the
        // limited requests go through a LoopbackSource.
        using var source = new LoopbackSource(41);
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(source.Http, live.Server.Address, Batch($"r-{i}", 1).ToJson())).Status);
        // With 3 requests a minute, r-0 to r-2 pass and this fourth one is refused, although its
        // batch is new and valid.
        var (status, body) = await PostAsync(source.Http, live.Server.Address, Batch("r-3", 1).ToJson());
        Assert.Equal((HttpStatusCode.TooManyRequests, ServiceError.TooManyRequests), (status, ServiceError.Read(body)?.Error));
        // Five requests are more than the limit of 3, and the address has already used it up, so
        // the configuration cannot be counted against it.
        for (var i = 0; i < 5; i++)
        {
            using var config = await source.Http.GetAsync(new Uri(live.Server.Address, ServicePaths.ConfigurationFor(1)));
            Assert.Equal(HttpStatusCode.OK, config.StatusCode);
        }
        // The exempt loopback address the embedded server sees has no limit.
        using var local = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(local, live.Server.Address, Batch($"l-{i}", 1).ToJson())).Status);
    }
}
