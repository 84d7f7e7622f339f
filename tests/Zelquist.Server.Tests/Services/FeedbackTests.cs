/*
 * Posts feedback bodies to a live server as raw bytes and then reads the server's store directly.
 * One good body, one oversized body and three malformed ones go to the same server, so a single
 * look at the store at the end shows both that the good one was kept and that the others left
 * nothing behind.
 */
using System.Net;
using System.Text;
using Zelquist.Core.online.services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class FeedbackTests
{
    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(LiveServer live, byte[] body)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // The app sets no content type.
        using var content = new ByteArrayContent(body);
        using var answer = await http.PostAsync(new Uri(live.Server.Address, ServicePaths.Feedback), content);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Feedback_is_stored_as_sent_and_bad_or_oversized_bodies_are_refused_unstored()
    {
        await using var live = await LiveServer.StartAsync();
        // Starting a minute early keeps the stored row inside the queried period.
        var since = DateTimeOffset.UtcNow.AddMinutes(-1);
        var sent = new FeedbackBody("Great game ✓", "Android", "null", "Ann", "1.0.3", "-").ToAscii();
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(live, sent)).Status);

        // The message text alone fills MaxBytes, so the JSON around it pushes the body over the
        // limit.
        var oversized = new FeedbackBody(new string('x', FeedbackBody.MaxBytes), "Android", "null", "Ann", "1.0.3", "-").ToAscii();
        var (status, body) = await PostAsync(live, oversized);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, ServiceError.TooLarge), (status, ServiceError.Read(body)?.Error));
        // In turn: not JSON, JSON that is an array instead of an object, and an object holding a
        // raw non-ASCII character. The good body carries its ✓ through ToAscii instead.
        foreach (var bad in new[] { "not json", "[\"Message\"]", "{\"Message\":\"é\"}" })
        {
            (status, body) = await PostAsync(live, Encoding.UTF8.GetBytes(bad));
            Assert.Equal((HttpStatusCode.BadRequest, ServiceError.BadRequest), (status, ServiceError.Read(body)?.Error));
        }

        var stored = await live.Server.Store.ListFeedbackAsync(since, 10);
        // The limit of 10 leaves room for wrongly stored bodies to show up, and Single fails if
        // there are any. Comparing the text checks that the body was not rewritten.
        Assert.Equal(Encoding.ASCII.GetString(sent), Assert.Single(stored).Body);
    }
}
