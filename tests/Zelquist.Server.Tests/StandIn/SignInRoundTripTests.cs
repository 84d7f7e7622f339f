using System.Net.Http.Json;
using System.Text.Json;
using Duende.IdentityModel.OidcClient;
using Microsoft.IdentityModel.JsonWebTokens;
using Zelquist.StandInProvider;

namespace Zelquist.Server.Tests.StandIn;

public sealed class SignInRoundTripTests
{
    private static readonly StandInUser Ada = new("10234567890123", "Ada", "Lovelace", "ada@example.test");
    private static readonly StandInUser Quiet = new("10987654321098", "Quiet", "Person", null);

    public static TheoryData<StandInUser, string, string> Users => new()
    {
        { Ada, StandInClient.AllScopes, "openid profile email offline_access public_profile" },
        { Quiet, StandInClient.AllScopes, "openid profile offline_access public_profile" },
        { Ada, "openid public_profile offline_access", "openid public_profile offline_access" },
    };

    [Theory]
    [MemberData(nameof(Users))]
    public async Task A_code_and_PKCE_sign_in_gives_a_signed_ID_token_for_the_user_and_the_granted_scopes(
        StandInUser user, string requested, string granted)
    {
        await using var provider = await StandInClient.StartAsync();
        provider.NextLoginUser = user;
        var nonce = Guid.NewGuid().ToString("N");
        var result = await StandInClient.For(provider, new LoopbackBrowser(), requested).LoginAsync(new LoginRequest
        {
            FrontChannelExtraParameters = new Duende.IdentityModel.Client.Parameters { { "nonce", nonce } },
        });

        Assert.False(result.IsError, result.Error);
        Assert.Equal(granted.Split(' ').Order(), (result.TokenResponse!.Scope ?? "").Split(' ').Order());
        Assert.False(string.IsNullOrEmpty(result.RefreshToken));
        var validated = await StandInClient.ValidateAsync(provider, result.IdentityToken);
        Assert.True(validated.IsValid, validated.Exception?.Message);
        var token = (JsonWebToken)validated.SecurityToken;
        Assert.Equal("RS256", token.Alg);
        Assert.Equal(provider.Issuer.AbsoluteUri, token.Issuer);
        Assert.Equal([provider.ClientId], token.Audiences);
        Assert.Equal(user.Subject, token.Subject);
        Assert.Equal(user.Name, token.GetClaim("name").Value);
        Assert.Equal(user.FirstName, token.GetClaim("given_name").Value);
        Assert.Equal(user.LastName, token.GetClaim("family_name").Value);
        var emailGranted = granted.Split(' ').Contains("email");
        Assert.Equal(emailGranted ? user.Email : null, token.TryGetClaim("email", out var email) ? email.Value : null);
        Assert.Equal(nonce, token.GetClaim("nonce").Value);
        Assert.InRange(token.ValidTo - token.IssuedAt, TimeSpan.FromMinutes(19), TimeSpan.FromMinutes(21));
    }

    [Fact]
    public async Task Discovery_names_the_issuer_exactly_and_offers_only_S256()
    {
        await using var provider = await StandInClient.StartAsync();
        using var http = new HttpClient();
        var discovery = await http.GetFromJsonAsync<JsonElement>(new Uri(provider.Issuer, ".well-known/openid-configuration"));

        Assert.Equal(provider.Issuer.AbsoluteUri, discovery.GetProperty("issuer").GetString());
        Assert.Equal(["S256"], discovery.GetProperty("code_challenge_methods_supported").EnumerateArray().Select(e => e.GetString()));
        var scopes = discovery.GetProperty("scopes_supported").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("public_profile", scopes);
        Assert.Contains("offline_access", scopes);
        Assert.StartsWith(provider.Issuer.AbsoluteUri, discovery.GetProperty("jwks_uri").GetString());
    }

    [Fact]
    public async Task Every_registered_client_signs_in_with_its_own_audience()
    {
        await using var provider = await Zelquist.StandInProvider.StandInProvider.StartAsync(
            new StandInOptions { ClientIds = ["zelquist-desktop", "zelquist-second"] });
        foreach (var clientId in new[] { "zelquist-desktop", "zelquist-second" })
        {
            provider.NextLoginUser = Ada;
            var browser = new LoopbackBrowser();
            var options = StandInClient.For(provider, browser).Options;
            options.ClientId = clientId;
            var result = await new OidcClient(options).LoginAsync(new LoginRequest());
            Assert.False(result.IsError, result.Error);
            Assert.Equal([clientId], new JsonWebToken(result.IdentityToken).Audiences);
        }
    }

    [Fact]
    public async Task A_refresh_renews_the_tokens_until_the_users_refresh_tokens_are_revoked()
    {
        await using var provider = await StandInClient.StartAsync();
        var login = await StandInClient.SignInAsync(provider, Ada);
        var client = StandInClient.For(provider, new LoopbackBrowser());

        var renewed = await client.RefreshTokenAsync(login.RefreshToken);
        Assert.False(renewed.IsError, renewed.Error);
        Assert.True((await StandInClient.ValidateAsync(provider, renewed.IdentityToken)).IsValid);
        Assert.NotEqual(login.AccessToken, renewed.AccessToken);

        provider.RevokeRefreshTokens(Ada.Subject);
        foreach (var revoked in new[] { login.RefreshToken, renewed.RefreshToken })
        {
            var refused = await client.RefreshTokenAsync(revoked);
            Assert.True(refused.IsError);
            Assert.Equal("invalid_grant", refused.Error);
        }

        var again = await StandInClient.SignInAsync(provider, Ada);
        Assert.False((await client.RefreshTokenAsync(again.RefreshToken)).IsError);
    }

    [Fact]
    public async Task A_cancelled_sign_in_answers_access_denied_and_the_next_one_asks_as_after_AskOnLogin()
    {
        await using var provider = await StandInClient.StartAsync();
        provider.AddUser(Ada);
        provider.CancelNextLogin();
        var cancelled = await StandInClient.For(provider, new LoopbackBrowser()).LoginAsync(new LoginRequest());
        Assert.True(cancelled.IsError);
        Assert.Equal("access_denied", cancelled.Error);

        foreach (var setUp in new Action[] { () => { }, () => { provider.NextLoginUser = Ada; provider.AskOnLogin(); } })
        {
            setUp();
            var browser = new LoopbackBrowser();
            var unanswered = await StandInClient.For(provider, browser).LoginAsync(new LoginRequest());
            Assert.True(unanswered.IsError);
            Assert.Contains("Sign in as Ada Lovelace", browser.LastLoginPage);
        }
    }

    public static TheoryData<string, Dictionary<string, string>, string?> PageAnswers => new()
    {
        { "a listed user", new() { ["zq_subject"] = Ada.Subject }, Ada.Subject },
        { "a typed name", new() { ["zq_action"] = "signin", ["zq_name"] = "Grace Hopper", ["zq_share_email"] = "on" }, null },
        { "cancel", new() { ["zq_action"] = "cancel" }, "access_denied" },
    };

    [Theory]
    [MemberData(nameof(PageAnswers))]
    public async Task The_login_page_signs_in_whom_a_person_picks_or_names_and_cancels_on_Cancel(
        string answer, Dictionary<string, string> fields, string? expected)
    {
        await using var provider = await StandInClient.StartAsync();
        provider.AddUser(Ada);
        var browser = new LoopbackBrowser { OnLoginPage = _ => fields };
        var result = await StandInClient.For(provider, browser).LoginAsync(new LoginRequest());

        Assert.NotNull(browser.LastLoginPage);
        if (expected == "access_denied")
        {
            Assert.Equal("access_denied", result.Error);
            return;
        }
        Assert.False(result.IsError, answer + ": " + result.Error);
        var token = (JsonWebToken)(await StandInClient.ValidateAsync(provider, result.IdentityToken)).SecurityToken;
        if (expected is not null) Assert.Equal(expected, token.Subject);
        else
        {
            Assert.Matches("^10[0-9]{12}$", token.Subject);
            Assert.Equal("Grace Hopper", token.GetClaim("name").Value);
            Assert.Equal("grace.hopper@standin.test", token.GetClaim("email").Value);
        }
    }
}
