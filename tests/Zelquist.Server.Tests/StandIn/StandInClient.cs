using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Zelquist.StandInProvider;
using Provider = Zelquist.StandInProvider.StandInProvider;

namespace Zelquist.Server.Tests.StandIn;

/// <summary>The app's side of a sign-in, and the server's check of an ID token, as the tests use them.</summary>
internal static class StandInClient
{
    public const string AllScopes = "openid profile email offline_access public_profile";

    public static OidcClient For(Provider provider, LoopbackBrowser browser, string scope = AllScopes) => new(new OidcClientOptions
    {
        Authority = provider.Issuer.AbsoluteUri,
        ClientId = provider.ClientId,
        Scope = scope,
        RedirectUri = browser.RedirectUri,
        Browser = browser,
        Policy = new Policy { Discovery = new DiscoveryPolicy { AllowHttpOnLoopback = true } },
    });

    public static async Task<LoginResult> SignInAsync(Provider provider, StandInUser user, string scope = AllScopes)
    {
        provider.NextLoginUser = user;
        var result = await For(provider, new LoopbackBrowser(), scope).LoginAsync(new LoginRequest());
        Assert.False(result.IsError, result.Error + " " + result.ErrorDescription);
        return result;
    }

    /// <summary>Validates an ID token as the game server does: discovery's keys, issuer, audience and lifetime.</summary>
    public static async Task<TokenValidationResult> ValidateAsync(Provider provider, string idToken)
    {
        var discovery = new ConfigurationManager<OpenIdConnectConfiguration>(
            provider.Issuer.AbsoluteUri + ".well-known/openid-configuration",
            new OpenIdConnectConfigurationRetriever(),
            new HttpDocumentRetriever { RequireHttps = false });
        var configuration = await discovery.GetConfigurationAsync(CancellationToken.None);
        return await new JsonWebTokenHandler().ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = configuration.Issuer,
            ValidAudience = provider.ClientId,
            IssuerSigningKeys = configuration.SigningKeys,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            ClockSkew = TimeSpan.Zero,
            RequireSignedTokens = true,
        });
    }

    public static Task<Provider> StartAsync(ProviderFlavour flavour = ProviderFlavour.Social,
        TimeSpan? accessTokenLifetime = null) =>
        Provider.StartAsync(new StandInOptions
        {
            Flavour = flavour,
            AccessTokenLifetime = accessTokenLifetime ?? TimeSpan.FromHours(1),
        });
}
