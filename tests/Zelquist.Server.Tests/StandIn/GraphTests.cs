using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using SkiaSharp;
using Zelquist.StandInProvider;

namespace Zelquist.Server.Tests.StandIn;

public sealed class GraphTests
{
    private const string MeQuery = "/me?fields=name,first_name,last_name,email";
    private const string PictureQuery = "/picture?width=240&height=240&type=square&redirect=true";

    public static TheoryData<StandInUser, string> Users => new()
    {
        { new("10234567890123", "Ada", "Lovelace", "ada@example.test"), """{"id":"10234567890123","name":"Ada Lovelace","first_name":"Ada","last_name":"Lovelace","email":"ada@example.test"}""" },
        { new("10987654321098", "Quiet", "Person", null), """{"id":"10987654321098","name":"Quiet Person","first_name":"Quiet","last_name":"Person"}""" },
    };

    [Theory]
    [MemberData(nameof(Users))]
    public async Task Me_answers_for_the_tokens_user_by_header_or_query_and_401_without_a_good_token(StandInUser user, string expected)
    {
        await using var provider = await StandInClient.StartAsync();
        provider.AddUser(new StandInUser("10111111111111", "Other", "User", "other@example.test"));
        var login = await StandInClient.SignInAsync(provider, user, "openid public_profile email");
        Assert.True(string.IsNullOrEmpty(login.RefreshToken), "a refresh token without offline_access");
        using var http = new HttpClient();
        var me = provider.GraphBase.AbsoluteUri + MeQuery;

        var byHeader = new HttpRequestMessage(HttpMethod.Get, me) { Headers = { Authorization = new("Bearer", login.AccessToken) } };
        foreach (var request in new[] { byHeader, new HttpRequestMessage(HttpMethod.Get, me + "&access_token=" + login.AccessToken) })
        {
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(Normal(expected), Normal(await answer.Content.ReadAsStringAsync()));
        }

        var forged = provider.MintIdToken(user.Subject, provider.ClientId, TimeSpan.FromMinutes(5));
        foreach (var authorization in new AuthenticationHeaderValue?[] { null, new("Bearer", "not-a-token"), new("Bearer", forged) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, me) { Headers = { Authorization = authorization } };
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        }
        Assert.Equal(5, provider.RequestCount("/graph/me"));
    }

    [Fact]
    public async Task An_expired_access_token_is_refused_by_the_graph()
    {
        await using var provider = await StandInClient.StartAsync(accessTokenLifetime: TimeSpan.FromSeconds(2));
        var login = await StandInClient.SignInAsync(provider, new StandInUser("10234567890123", "Ada", "Lovelace", null));
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new("Bearer", login.AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(provider.GraphBase.AbsoluteUri + MeQuery)).StatusCode);

        await Task.Delay(TimeSpan.FromSeconds(3));
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(provider.GraphBase.AbsoluteUri + MeQuery)).StatusCode);
    }

    [Fact]
    public async Task The_picture_address_redirects_to_a_240_square_PNG_of_the_users_initials_circle()
    {
        await using var provider = await StandInClient.StartAsync();
        provider.AddUser(new StandInUser("10234567890123", "Ada", "Lovelace", null));
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

        using var redirect = await http.GetAsync($"{provider.GraphBase.AbsoluteUri}/10234567890123{PictureQuery}");
        Assert.Equal(HttpStatusCode.Redirect, redirect.StatusCode);
        var picture = new Uri(provider.GraphBase, redirect.Headers.Location!);
        Assert.Equal(provider.Issuer.Authority, picture.Authority);

        using var answer = await http.GetAsync(picture);
        Assert.Equal("image/png", answer.Content.Headers.ContentType!.MediaType);
        using var bitmap = SKBitmap.Decode(await answer.Content.ReadAsByteArrayAsync());
        Assert.Equal((240, 240), (bitmap.Width, bitmap.Height));
        Assert.Equal(SKColors.White, bitmap.GetPixel(2, 2));
        var rim = bitmap.GetPixel(120, 10);
        Assert.NotEqual(SKColors.White, rim);
        var letters = Enumerable.Range(60, 120).Count(x => bitmap.GetPixel(x, 120) != rim);
        Assert.InRange(letters, 10, 110);

        using var unknown = await http.GetAsync($"{provider.GraphBase.AbsoluteUri}/10999999999999{PictureQuery}");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    public static TheoryData<PictureBehaviour, string, int, double, bool> Misbehaving => new()
    {
        { PictureBehaviour.NotAnImage, "text/html", 1, 0, false },
        { PictureBehaviour.TooLarge, "image/png", 6 * 1024 * 1024, 0, true },
        { PictureBehaviour.TooSlow, "image/png", 1, 1.5, true },
    };

    [Theory]
    [MemberData(nameof(Misbehaving))]
    public async Task A_misbehaving_picture_answers_as_its_user_record_says(PictureBehaviour behaviour, string mediaType, int atLeastBytes, double delaySeconds, bool decodes)
    {
        await using var provider = await StandInClient.StartAsync();
        provider.AddUser(new StandInUser("10234567890123", "Ada", "Lovelace", null, behaviour, TimeSpan.FromSeconds(delaySeconds)));
        using var http = new HttpClient();

        var clock = Stopwatch.StartNew();
        using var answer = await http.GetAsync($"{provider.GraphBase.AbsoluteUri}/10234567890123{PictureQuery}");
        var body = await answer.Content.ReadAsByteArrayAsync();
        clock.Stop();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(mediaType, answer.Content.Headers.ContentType!.MediaType);
        Assert.True(body.Length >= atLeastBytes, $"{body.Length} bytes");
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(delaySeconds * 0.9), $"answered after {clock.Elapsed}");
        using var image = SKImage.FromEncodedData(body);
        Assert.Equal(decodes, image is not null);
    }

    private static string Normal(string json) =>
        JsonSerializer.Serialize(JsonSerializer.Deserialize<SortedDictionary<string, string>>(json));
}
