/*
 * Follows a short link through its life on a live server: a player opens a private room, the
 * room's long link is shortened, the short link is followed back to its target, and it must die
 * once the player leaves. ShortenAsync and FollowAsync build the requests, and SendAsync sends
 * them and checks that the answer is JSON. A second test sends links that must not be shortened.
 */
using System.Net;
using System.Text;
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class ShortLinkTests
{
    private const string Domain = "links.example.org";

    /// <summary>
    /// Returns the status instead of throwing on a refusal, because many of these tests expect one.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpClient http, HttpRequestMessage request)
    {
        using var answer = await http.SendAsync(request);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    private static Task<(HttpStatusCode Status, string Body)> ShortenAsync(HttpClient http, LiveServer live, string longLink) =>
        SendAsync(http, new HttpRequestMessage(HttpMethod.Post, new Uri(live.Server.Address, ServicePaths.Links))
        {
            Content = new StringContent(new ShortLinkRequest(longLink).ToJson(), Encoding.UTF8, "application/json"),
        });

    /// <summary>
    /// Takes just the path of the short link and asks the test server for it, as the link domain
    /// itself is not reachable.
    /// </summary>
    private static Task<(HttpStatusCode Status, string Body)> FollowAsync(HttpClient http, LiveServer live, string shortLink) =>
        SendAsync(http, new HttpRequestMessage(HttpMethod.Get, new Uri(live.Server.Address, new Uri(shortLink).AbsolutePath)));

    [Fact]
    public async Task A_live_rooms_link_is_shortened_and_followed_until_the_room_ends()
    {
        await using var live = await LiveServer.StartAsync(o => o with { Services = o.Services with { LinkDomain = Domain } });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        await using var creator = await live.ClientAsync();
        // A long link is shortened only for a room that exists, so the creator opens one and stays
        // in it.
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = (await creator.StateAsync()).key;
        var longLink = RoomLinks.LongLink(Domain, room, "https://img.example.org/p.png");

        var (status, body) = await ShortenAsync(http, live, longLink);
        Assert.Equal(HttpStatusCode.OK, status);
        var shortLink = ShortLinkAnswer.Read(body)!.ShortLink;
        // The doubled braces stand for single ones in an interpolated string, so the pattern asks
        // for exactly ten letters or digits. The dots of the domain are escaped to match
        // literally.
        Assert.Matches($"^https://{Domain.Replace(".", "\\.")}/l/[A-Za-z0-9]{{10}}$", shortLink);
        // Shortening the same long link twice gives two different short links.
        Assert.NotEqual(shortLink, ShortLinkAnswer.Read((await ShortenAsync(http, live, longLink)).Body)!.ShortLink);

        (status, body) = await FollowAsync(http, live, shortLink);
        Assert.Equal(HttpStatusCode.OK, status);
        // The target is written out here rather than taken from RoomLinks.DeepLink, so a change to
        // the address the app expects is noticed.
        Assert.Equal(new ShortLinkTarget(longLink, "http://PrivateRoomLink/" + room), ShortLinkTarget.Read(body));

        // The first code has the right shape but was never issued; the second has five characters
        // instead of ten. Both answer 404.
        Assert.Equal(HttpStatusCode.NotFound, (await FollowAsync(http, live, $"https://{Domain}/l/AAAAAAAAAA")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await FollowAsync(http, live, $"https://{Domain}/l/short")).Status);

        await creator.SendAsync(new ToServer.Leave(room, creator.Identity));
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // Leaving takes effect on the server some time after the message is sent, so the link is
        // polled every 50 ms, for at most 20 seconds.
        while ((await FollowAsync(http, live, shortLink)).Status != HttpStatusCode.NotFound)
        {
            Assert.True(DateTime.UtcNow < until, "the link outlived its room");
            await Task.Delay(50);
        }
        Assert.Equal(ServiceError.NotFound, ServiceError.Read((await FollowAsync(http, live, shortLink)).Body)?.Error);
    }

    /// <summary>
    /// In turn: a room that does not exist, a foreign link domain, the right domain with a target
    /// that is no room address, and something that is not a web link.
    /// </summary>
    [Theory]
    [InlineData("https://links.example.org/?link=http%3A%2F%2FPrivateRoomLink%2FNOSUCH")]
    [InlineData("https://elsewhere.example.org/?link=http%3A%2F%2FPrivateRoomLink%2FROOM")]
    [InlineData("https://links.example.org/?link=https%3A%2F%2Fevil.example.org%2F")]
    [InlineData("javascript:alert(1)")]
    public async Task Anything_but_a_live_rooms_long_link_is_refused(string longLink)
    {
        await using var live = await LiveServer.StartAsync(o => o with { Services = o.Services with { LinkDomain = Domain } });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var (status, body) = await ShortenAsync(http, live, longLink);
        Assert.Equal((HttpStatusCode.BadRequest, ServiceError.BadRequest), (status, ServiceError.Read(body)?.Error));
    }
}
