using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Zelquist.StandInProvider;

namespace Zelquist.Server.Tests.StandIn;

public sealed class MintedTokenTests
{
    [Fact]
    public async Task A_minted_ID_token_validates_against_the_published_keys_with_its_claims()
    {
        await using var provider = await StandInClient.StartAsync();
        var minted = provider.MintIdToken("10234567890123", provider.ClientId, TimeSpan.FromMinutes(3),
            new Dictionary<string, string> { ["nonce"] = "n-1", ["email"] = "ada@example.test" });

        var validated = await StandInClient.ValidateAsync(provider, minted);
        Assert.True(validated.IsValid, validated.Exception?.Message);
        var token = (JsonWebToken)validated.SecurityToken;
        Assert.Equal(("10234567890123", "n-1", "ada@example.test"), (token.Subject, token.GetClaim("nonce").Value, token.GetClaim("email").Value));
        Assert.Equal(provider.Issuer.AbsoluteUri, token.Issuer);
        Assert.Equal(TimeSpan.FromMinutes(3), token.ValidTo - token.IssuedAt);
    }

    public static TheoryData<string, Type> Refused => new()
    {
        { "forged", typeof(SecurityTokenInvalidSignatureException) },
        { "expired", typeof(SecurityTokenExpiredException) },
        { "other audience", typeof(SecurityTokenInvalidAudienceException) },
        { "other issuer", typeof(SecurityTokenInvalidIssuerException) },
        { "other instance", typeof(SecurityTokenSignatureKeyNotFoundException) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_token_a_verifier_must_refuse_fails_validation_for_its_own_reason(string kind, Type reason)
    {
        await using var provider = await StandInClient.StartAsync();
        await using var other = await StandInClient.StartAsync();
        const string subject = "10234567890123";
        var minute = TimeSpan.FromMinutes(1);
        var token = kind switch
        {
            "forged" => provider.MintForgedIdToken(subject, provider.ClientId, minute),
            "expired" => provider.MintIdToken(subject, provider.ClientId, -minute),
            "other audience" => provider.MintIdToken(subject, "someone-else", minute),
            "other issuer" => provider.MintIdToken(subject, provider.ClientId, minute,
                new Dictionary<string, string> { ["iss"] = other.Issuer.AbsoluteUri }),
            _ => other.MintIdToken(subject, provider.ClientId, minute, new Dictionary<string, string> { ["iss"] = provider.Issuer.AbsoluteUri }),
        };

        var validated = await StandInClient.ValidateAsync(provider, token);
        Assert.False(validated.IsValid);
        Assert.Equal(reason, validated.Exception.GetType());
    }
}
