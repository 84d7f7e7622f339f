/*
 * Checks ProviderTokens against a TestIssuer on loopback, which mints id tokens and counts how
 * often its signing keys are fetched. The issuer starts first, because its authority goes into the
 * options from which Tokens builds the checker. The tests then mint tokens that are sound or wrong
 * in one respect and compare the verdict, or watch the fetch count to see when keys are reused.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Identity;

namespace Zelquist.Server.Tests.Identity;

public sealed class ProviderTokensTests : IAsyncLifetime
{
    private const string Member = "10234567890123";
    private TestIssuer issuer = null!;
    private ProviderTokens tokens = null!;

    public async Task InitializeAsync()
    {
        issuer = await TestIssuer.StartAsync();
        // The issuer's authority is plain http, so without this switch every login type would be
        // turned down before a token is looked at.
        tokens = Tokens(issuer.Authority, allowHttpOnLoopback: true);
    }

    public async Task DisposeAsync()
    {
        // The checker goes first, as it depends on the issuer for its keys.
        tokens.Dispose();
        await issuer.DisposeAsync();
    }

    private static ProviderTokens Tokens(string authority, bool allowHttpOnLoopback)
    {
        // Both login types share this one provider, so they differ only in how the subject is
        // turned into an identity.
        var provider = new ProviderOptions { Authority = authority, Audiences = TestIssuer.ClientId };
        return new ProviderTokens(new IdentityOptions
        {
            AllowHttpOnLoopback = allowHttpOnLoopback,
            Providers = new ProvidersOptions { FBLogin = provider, AppleLogin = provider },
        }, NullLogger<ProviderTokens>.Instance);
    }

    /// <summary>
    /// In "apple unhashed" the token is sound, but the claim is the bare subject and not its hash.
    /// The last row also has a sound token and fails because device logins have no provider.
    /// </summary>
    [Theory]
    [InlineData("valid", LoginTypes.FBLogin, TokenVerdict.Valid)]
    [InlineData("apple", LoginTypes.AppleLogin, TokenVerdict.Valid)]
    [InlineData("apple unhashed", LoginTypes.AppleLogin, TokenVerdict.WrongSubject)]
    [InlineData("forged", LoginTypes.FBLogin, TokenVerdict.BadSignature)]
    [InlineData("expired", LoginTypes.FBLogin, TokenVerdict.Expired)]
    [InlineData("audience", LoginTypes.FBLogin, TokenVerdict.WrongAudience)]
    [InlineData("subject", LoginTypes.FBLogin, TokenVerdict.WrongSubject)]
    [InlineData("issuer", LoginTypes.FBLogin, TokenVerdict.WrongIssuer)]
    [InlineData("garbage", LoginTypes.FBLogin, TokenVerdict.Malformed)]
    [InlineData("valid", LoginTypes.DeviceLogin, TokenVerdict.NoProvider)]
    public async Task Each_check_of_an_id_token_names_what_failed(string kind, string loginType, TokenVerdict expected)
    {
        // Each kind departs from a sound token in one point, so the verdict shows which check
        // caught it. A lifetime of minus five minutes has already ended, and a clock tolerance of
        // that size or more would break the row.
        var idToken = kind switch
        {
            "valid" or "apple" or "apple unhashed" => issuer.MintIdToken(Member),
            "forged" => issuer.MintForgedIdToken(Member),
            "expired" => issuer.MintIdToken(Member, lifetime: TimeSpan.FromMinutes(-5)),
            "audience" => issuer.MintIdToken(Member, audience: "someone-elses-app"),
            "subject" => issuer.MintIdToken("10234567890999"),
            "issuer" => issuer.MintIdToken(Member, issuer: "https://issuer.example"),
            _ => "not.a-token",
        };
        var claimed = kind == "apple" ? SubjectRule.AppleIdentity(Member) : Member;
        Assert.Equal(expected, await tokens.CheckAsync(loginType, claimed, idToken));
    }

    [Fact]
    public async Task A_new_signing_key_is_fetched_once_and_unknown_keys_fetch_nothing_more()
    {
        Assert.Equal(TokenVerdict.Valid, await tokens.CheckAsync(LoginTypes.FBLogin, Member, issuer.MintIdToken(Member)));
        // Keys are fetched on first use and then kept: the first check brings the count to 1 and
        // the second leaves it there.
        Assert.Equal(1, issuer.KeyFetches);
        Assert.Equal(TokenVerdict.Valid, await tokens.CheckAsync(LoginTypes.FBLogin, Member, issuer.MintIdToken(Member)));
        Assert.Equal(1, issuer.KeyFetches);

        // The provider starts signing with a key the server has not seen: the first such token fetches the keys again.
        issuer.Rotate();
        Assert.Equal(TokenVerdict.Valid, await tokens.CheckAsync(LoginTypes.FBLogin, Member, issuer.MintIdToken(Member)));
        Assert.Equal(2, issuer.KeyFetches);

        // A stream of tokens naming keys nobody published costs no fetch each.
        for (int i = 0; i < 10; i++)
            Assert.Equal(TokenVerdict.BadSignature, await tokens.CheckAsync(LoginTypes.FBLogin, Member, issuer.MintForgedIdToken(Member)));
        // Ten tokens with unknown keys add nothing to the count, so such tokens cannot cause a
        // request to the provider each time.
        Assert.Equal(2, issuer.KeyFetches);
    }

    [Fact]
    public async Task A_plain_http_authority_is_a_provider_only_on_loopback_when_allowed()
    {
        using var strict = Tokens(issuer.Authority, allowHttpOnLoopback: false);
        Assert.False(strict.Accepts(LoginTypes.FBLogin));
        Assert.Equal(TokenVerdict.NoProvider, await strict.CheckAsync(LoginTypes.FBLogin, Member, issuer.MintIdToken(Member)));
        // The switch does not help here, because the host is not loopback.
        using var remote = Tokens("http://provider.example", allowHttpOnLoopback: true);
        Assert.False(remote.Accepts(LoginTypes.FBLogin));
        using var unconfigured = new ProviderTokens(new IdentityOptions(), NullLogger<ProviderTokens>.Instance);
        Assert.False(unconfigured.Accepts(LoginTypes.AppleLogin));
        Assert.True(tokens.Accepts(LoginTypes.AppleLogin));
        // Accepts answers from the settings alone, and a check without a provider ends before any
        // keys are needed.
        Assert.Equal(0, issuer.KeyFetches);
    }

    [Fact]
    public async Task A_provider_out_of_reach_refuses_its_tokens_as_keys_unavailable()
    {
        int closedPort;
        // Port 0 yields a free port, and disposing the listener leaves nobody on it, so the
        // connection below is refused as long as no other process takes the port.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var away = Tokens($"http://127.0.0.1:{closedPort}", allowHttpOnLoopback: true);
        // The issuer signed this token properly; failing to get keys has a verdict of its own and
        // is not reported as a bad signature.
        Assert.Equal(TokenVerdict.KeysUnavailable, await away.CheckAsync(LoginTypes.FBLogin, Member, issuer.MintIdToken(Member)));
    }
}
