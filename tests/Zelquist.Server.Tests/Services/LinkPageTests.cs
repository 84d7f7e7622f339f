/*
 * Checks what a room link answers to a browser and to the app. LinkPageFixture starts one server
 * and keeps one private room open for the whole test class; the tests shorten long links to that
 * room, request them with different Accept and Host headers, and inspect the HTML page or the JSON
 * target. The last test needs no server and compares the page's style block with the hash in its
 * security policy. The tests share the room and the HttpClient, so a test that ended the room
 * would break the others.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

/// <summary>One server whose link domain is a name, and one room gathering players on it.</summary>
public sealed class LinkPageFixture : IAsyncLifetime
{
    public const string Domain = "links.example.org";
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the first test, and kept as a field so
    /// that the room's creator stays connected while the tests run.
    /// </summary>
    private TestClient creator = null!;

    public LiveServer Live { get; private set; } = null!;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    public string Room { get; private set; } = "";

    public async Task InitializeAsync()
    {
        // The inner "with" changes the link domain and keeps the other service options.
        Live = await LiveServer.StartAsync(o => o with { Services = o.Services with { LinkDomain = Domain } });
        creator = await Live.ClientAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        // The server picks the room key, so it has to be read from the state sent to the creator.
        Room = (await creator.StateAsync()).key;
    }

    /// <summary>The short link of a long link with this preview.</summary>
    public async Task<string> ShortenAsync(string longLink)
    {
        // Goes to the loopback address, while the short link that comes back names the link
        // domain. Read's result is used without a null check, so a refused link fails the calling
        // test here.
        using var answer = await Http.PostAsync(new Uri(Live.Server.Address, ServicePaths.Links),
            new StringContent(new ShortLinkRequest(longLink).ToJson(), Encoding.UTF8, "application/json"));
        return ShortLinkAnswer.Read(await answer.Content.ReadAsStringAsync())!.ShortLink;
    }

    /// <summary>
    /// The creator leaves while its server is still running; the server and the HTTP client follow.
    /// </summary>
    public async Task DisposeAsync()
    {
        await creator.DisposeAsync();
        await Live.DisposeAsync();
        Http.Dispose();
    }
}

public class LinkPageTests(LinkPageFixture fixture) : IClassFixture<LinkPageFixture>
{
    private const string BrowserAccept = "text/html,application/xhtml+xml,application/xml;q=0.9,image/avif,image/webp,*/*;q=0.8";

    private async Task<(HttpResponseMessage Answer, string Body)> GetAsync(string link, string? accept, string? host = null)
    {
        var address = new Uri(fixture.Live.Server.Address, new Uri(link).PathAndQuery);
        var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (accept is not null) request.Headers.Accept.ParseAdd(accept);
        // Puts back the host name that the line above lost, for the tests where the answer depends
        // on the domain.
        if (host is not null) request.Headers.Host = host;
        var answer = await fixture.Http.SendAsync(request);
        return (answer, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_browser_gets_the_rooms_page_with_its_preview_the_app_button_and_the_room_id()
    {
        var longLink = RoomLinks.LongLink(LinkPageFixture.Domain, fixture.Room, "https://img.example.org/preview.png");
        var (answer, page) = await GetAsync(await fixture.ShortenAsync(longLink), BrowserAccept);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        // A header may arrive as several values; joining them lets the checks see the whole
        // policy.
        var policy = string.Join(" ", answer.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", policy);
        // With default-src 'none' and no script-src, a browser runs no script on this page, and
        // the next check finds no script tag either.
        Assert.DoesNotContain("script-src", policy);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("<title>Zelquist</title>", page);
        Assert.Contains("<meta property=\"og:title\" content=\"Zelquist\">", page);
        Assert.Contains("<meta property=\"og:image\" content=\"https://img.example.org/preview.png\">", page);
        Assert.Contains("<meta property=\"og:description\" content=\"Brace for utter excitement. Play the game of uncertainty with friends. You are invited to play !!!\">", page);
        // The description's line break shows as one.
        Assert.Contains("with friends.<br>You are invited to play !!!</p>", page);
        // The address is compared in its HTML-encoded form because it stands inside an attribute.
        var appAddress = WebUtility.HtmlEncode(RoomLinks.AppAddress(RoomLinks.DeepLink(fixture.Room)));
        Assert.Contains($"<a class=\"open\" href=\"{appAddress}\">", page);
        Assert.Contains($"<code>{fixture.Room}</code>", page);
    }

    [Fact]
    public async Task Texts_from_the_link_show_as_text_and_a_picture_elsewhere_than_https_is_left_out()
    {
        // Built by hand to choose the title (st), description (sd) and picture (si) freely. Each
        // is escaped, so that characters such as & stay inside their own parameter.
        var longLink = "https://" + LinkPageFixture.Domain + "/?link=" + Uri.EscapeDataString(RoomLinks.DeepLink(fixture.Room))
            + "&st=" + Uri.EscapeDataString("Tom & \"Jerry\"")
            + "&sd=" + Uri.EscapeDataString("<script>alert('x')</script>\nsecond line")
            + "&si=" + Uri.EscapeDataString("javascript:alert(1)");
        var (answer, page) = await GetAsync(await fixture.ShortenAsync(longLink), BrowserAccept);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        // The tags come out as entities, and the line feed in the description becomes the one real
        // tag, <br>.
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt;<br>second line", page);
        Assert.Contains("<title>Tom &amp; &quot;Jerry&quot;</title>", page);
        Assert.DoesNotContain("javascript:", page);
        Assert.DoesNotContain("<img", page);
        Assert.DoesNotContain("og:image", page);

        // The search text must match what EscapeDataString made of the picture address; otherwise
        // Replace changes nothing and the first link would be tested again. The new address is a
        // real picture on plain http, which is left out too.
        var plainPicture = longLink.Replace("javascript%3Aalert%281%29", Uri.EscapeDataString("http://img.example.org/p.png"));
        Assert.DoesNotContain("<img", (await GetAsync(await fixture.ShortenAsync(plainPicture), BrowserAccept)).Body);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("application/json")]
    [InlineData("*/*")]
    [InlineData("text/html;q=0.5, application/json")]
    public async Task The_app_and_anyone_asking_for_json_still_get_the_link_target(string? accept)
    {
        var longLink = RoomLinks.LongLink(LinkPageFixture.Domain, fixture.Room, "https://img.example.org/p.png");
        var (answer, body) = await GetAsync(await fixture.ShortenAsync(longLink), accept);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(new ShortLinkTarget(longLink, RoomLinks.DeepLink(fixture.Room)), ShortLinkTarget.Read(body));
    }

    [Fact]
    public async Task A_dead_or_unknown_link_is_a_small_page_for_a_browser_and_json_for_the_app()
    {
        // Has the shape of a short link, ten characters after /l/, but was never handed out.
        var unknown = $"https://{LinkPageFixture.Domain}/l/AAAAAAAAAA";
        var (answer, page) = await GetAsync(unknown, BrowserAccept);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        Assert.Contains("This link has ended", page);
        Assert.True(answer.Headers.Contains("Content-Security-Policy"));

        // The same address without an Accept header keeps the 404 status and changes just the form
        // of the body.
        var (json, body) = await GetAsync(unknown, null);
        Assert.Equal(HttpStatusCode.NotFound, json.StatusCode);
        Assert.Equal(ServiceError.NotFound, ServiceError.Read(body)?.Error);
    }

    [Fact]
    public async Task The_long_link_itself_answers_the_page_on_the_link_domain_only()
    {
        var longLink = RoomLinks.LongLink(LinkPageFixture.Domain, fixture.Room, "https://img.example.org/p.png");
        // The long link has its data in the query on the root path, so the Host header is what
        // marks it as a room link.
        var (answer, page) = await GetAsync(longLink, BrowserAccept, host: LinkPageFixture.Domain);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains($"<code>{fixture.Room}</code>", page);
        Assert.Equal(new ShortLinkTarget(longLink, RoomLinks.DeepLink(fixture.Room)),
            ShortLinkTarget.Read((await GetAsync(longLink, "application/json", host: LinkPageFixture.Domain)).Body));

        // The same path and query under another host name gets 404.
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(longLink, BrowserAccept, host: "elsewhere.example.org")).Answer.StatusCode);
        // Right domain but a room that does not exist: also 404, so the page is tied to a real
        // room and not just to a well-formed link.
        var noRoom = RoomLinks.LongLink(LinkPageFixture.Domain, "NOSUCHROOM", "https://img.example.org/p.png");
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(noRoom, BrowserAccept, host: LinkPageFixture.Domain)).Answer.StatusCode);
    }

    [Fact]
    public void The_policy_allows_exactly_the_pages_style_block()
    {
        var page = LinkPage.NotFound();
        // The 7 is the length of "<style>", so the slice is exactly the text between the tags. A
        // browser hashes that same text, white space included.
        var style = page[(page.IndexOf("<style>", StringComparison.Ordinal) + 7)..page.IndexOf("</style>", StringComparison.Ordinal)];
        var hash = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(style)));
        // If the style is edited and the policy's hash is not, browsers drop the style; this
        // comparison catches it.
        Assert.Contains($"style-src 'sha256-{hash}'", LinkPage.ContentSecurityPolicy);
    }
}
