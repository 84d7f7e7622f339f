using Microsoft.IdentityModel.JsonWebTokens;
using Zelquist.StandInProvider;

namespace Zelquist.Server.Tests.StandIn;

public sealed class AppleFlavourTests
{
    private static readonly StandInUser Jun = new("001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", "Jun", "Takeda", "jun@example.test");

    [Fact]
    public async Task Only_a_users_first_ID_token_carries_the_name_while_every_one_carries_the_email()
    {
        await using var apple = await StandInClient.StartAsync(ProviderFlavour.Apple);
        await using var social = await StandInClient.StartAsync(ProviderFlavour.Social);
        Assert.NotEqual(apple.Issuer, social.Issuer);

        var first = await StandInClient.SignInAsync(apple, Jun, "openid email name offline_access");
        var renewed = await StandInClient.For(apple, new LoopbackBrowser()).RefreshTokenAsync(first.RefreshToken);
        var second = await StandInClient.SignInAsync(apple, Jun, "openid email name offline_access");

        var tokens = new List<JsonWebToken>();
        foreach (var idToken in new[] { first.IdentityToken, renewed.IdentityToken, second.IdentityToken })
        {
            var validated = await StandInClient.ValidateAsync(apple, idToken);
            Assert.True(validated.IsValid, validated.Exception?.Message);
            tokens.Add((JsonWebToken)validated.SecurityToken);
        }
        Assert.All(tokens, t => Assert.Equal((Jun.Subject, Jun.Email), (t.Subject, t.GetClaim("email").Value)));
        Assert.Equal(["Jun Takeda", null, null], tokens.Select(t => t.TryGetClaim("name", out var n) ? n.Value : null));
        Assert.Equal(["Takeda", null, null], tokens.Select(t => t.TryGetClaim("family_name", out var n) ? n.Value : null));

        // The social network gives the name every time.
        await StandInClient.SignInAsync(social, Jun);
        var again = await StandInClient.SignInAsync(social, Jun);
        Assert.Equal("Jun Takeda", new JsonWebToken(again.IdentityToken).GetClaim("name").Value);
    }

    [Fact]
    public async Task A_typed_name_gets_a_subject_in_each_providers_shape()
    {
        await using var apple = await StandInClient.StartAsync(ProviderFlavour.Apple);
        var fields = new Dictionary<string, string> { ["zq_action"] = "signin", ["zq_name"] = "Grace Hopper" };
        var subjects = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var result = await StandInClient.For(apple, new LoopbackBrowser { OnLoginPage = _ => fields }).LoginAsync(new());
            Assert.False(result.IsError, result.Error);
            var token = new JsonWebToken(result.IdentityToken);
            Assert.False(token.TryGetClaim("email", out _));
            subjects.Add(token.Subject);
        }
        Assert.Matches(@"^[0-9]{6}\.[0-9a-f]{32}\.[0-9]{4}$", subjects[0]);
        Assert.Equal(subjects[0], subjects[1]);
    }
}
