using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Zelquist.StandInProvider;
using Provider = Zelquist.StandInProvider.StandInProvider;

namespace Zelquist.Server.Tests.StandIn;

/// <summary>Requests a public native client must not get a code or a token with, sent as raw HTTP.</summary>
public sealed class RefusalTests
{
    private const string Verifier = "a-verifier-of-forty-three-characters-or-more-0123";
    private static readonly StandInUser Ada = new("10234567890123", "Ada", "Lovelace", null);

    public static TheoryData<string, string, string> BadAuthorizations => new()
    {
        { "unknown client", "client_id=nobody&redirect_uri=http://127.0.0.1:5555/cb&code_challenge_method=S256", "invalid_client" },
        { "remote redirect", "redirect_uri=http://example.com:5555/cb&code_challenge_method=S256", "invalid_request" },
        { "https loopback", "redirect_uri=https://127.0.0.1:5555/cb&code_challenge_method=S256", "invalid_request" },
        { "plain PKCE", "redirect_uri=http://127.0.0.1:5555/cb&code_challenge_method=plain", "invalid_request" },
        { "no PKCE method", "redirect_uri=http://127.0.0.1:5555/cb", "invalid_request" },
    };

    [Theory]
    [MemberData(nameof(BadAuthorizations))]
    public async Task A_bad_authorization_request_gets_an_error_page_and_no_redirect(string why, string query, string error)
    {
        await using var provider = await StandInClient.StartAsync();
        provider.NextLoginUser = Ada;
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

        using var answer = await http.GetAsync(AuthorizeAddress(provider, query));

        Assert.True(answer.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized, $"{why}: {answer.StatusCode}");
        Assert.Null(answer.Headers.Location);
        Assert.Contains(error, await answer.Content.ReadAsStringAsync());
    }

    public static TheoryData<string, string, string> BadRedemptions => new()
    {
        { "a client secret", "client_secret=shh", "invalid_client" },
        { "another client", "client_id=nobody", "invalid_client" },
        { "a wrong verifier", "code_verifier=another-verifier-of-forty-three-characters-999", "invalid_grant" },
        { "another redirect", "redirect_uri=http://127.0.0.1:5556/cb", "invalid_grant" },
    };

    [Theory]
    [MemberData(nameof(BadRedemptions))]
    public async Task A_code_is_not_redeemed_with_wrong_client_details(string why, string change, string error)
    {
        await using var provider = await StandInClient.StartAsync();
        var code = await CodeAsync(provider, Ada);
        var fields = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["client_id"] = provider.ClientId, ["code"] = code,
            ["redirect_uri"] = "http://127.0.0.1:5555/cb", ["code_verifier"] = Verifier,
        };
        var (name, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        fields[name] = value;
        using var http = new HttpClient();

        using var answer = await http.PostAsync(new Uri(provider.Issuer, "connect/token"), new FormUrlEncodedContent(fields));

        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(answer.IsSuccessStatusCode, why);
        Assert.Equal(error, body.GetProperty("error").GetString());
        Assert.False(body.TryGetProperty("id_token", out _));
    }

    [Fact]
    public async Task Token_lifetimes_follow_the_instances_options()
    {
        await using var provider = await Provider.StartAsync(new StandInOptions
        {
            IdTokenLifetime = TimeSpan.FromSeconds(30),
            RefreshTokenLifetime = TimeSpan.FromSeconds(2),
        });
        var login = await StandInClient.SignInAsync(provider, Ada);
        var idToken = new JsonWebToken(login.IdentityToken);
        Assert.Equal(TimeSpan.FromSeconds(30), idToken.ValidTo - idToken.IssuedAt);

        await Task.Delay(TimeSpan.FromSeconds(3));
        var refused = await StandInClient.For(provider, new LoopbackBrowser()).RefreshTokenAsync(login.RefreshToken);
        Assert.Equal("invalid_grant", refused.Error);
    }

    private static Uri AuthorizeAddress(Provider provider, string query)
    {
        var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(Verifier)));
        var defaults = $"client_id={provider.ClientId}&response_type=code&scope=openid&state=s1&code_challenge={challenge}";
        var merged = defaults.Split('&').Concat(query.Split('&'))
            .GroupBy(p => p[..p.IndexOf('=')]).Select(g => g.Last());
        return new Uri(provider.Issuer, "connect/authorize?" + string.Join('&', merged));
    }

    private static async Task<string> CodeAsync(Provider provider, StandInUser user)
    {
        provider.NextLoginUser = user;
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var answer = await http.GetAsync(AuthorizeAddress(provider, "redirect_uri=http://127.0.0.1:5555/cb&code_challenge_method=S256"));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var query = System.Web.HttpUtility.ParseQueryString(answer.Headers.Location!.Query);
        Assert.Equal("s1", query["state"]);
        return query["code"]!;
    }
}
