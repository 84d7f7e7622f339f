/*
 * Registers the OpenIddict server and token validation in one instance's service collection.
 * Protocol checks run inside OpenIddict, with ClientChecks hooked in, and accepted requests then
 * pass through to the endpoint handlers that ProviderApp maps. Keys, lifetimes and issuer come
 * from the ProviderContext, so instances in one process stay separate.
 */
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Server;
using OpenIddict.Validation.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>The OpenID Connect server of one instance, and the validation the graph endpoint uses.</summary>
internal static class OpenIddictSetup
{
    /// <summary>
    /// The paths have no leading slash; ProviderApp adds one when it maps the routes.
    /// </summary>
    public const string AuthorizePath = "connect/authorize";
    public const string TokenPath = "connect/token";
    public const string UserInfoPath = "connect/userinfo";

    public static IServiceCollection AddStandInOpenId(this IServiceCollection services, ProviderContext provider)
    {
        var options = provider.Options;
        services.AddOpenIddict()
            .AddServer(server =>
            {
                // No application, authorization or token store: clients are checked by ClientChecks and
                // revocation by the generation claim, so the server needs no database.
                server.EnableDegradedMode();
                server.DisableTokenStorage();
                server.DisableAuthorizationStorage();

                server.SetAuthorizationEndpointUris(AuthorizePath)
                    .SetTokenEndpointUris(TokenPath)
                    .SetUserInfoEndpointUris(UserInfoPath);
                server.AllowAuthorizationCodeFlow().AllowRefreshTokenFlow();
                server.RequireProofKeyForCodeExchange();
                server.RegisterScopes(ScopeGrant.Known);
                server.RegisterClaims(Claims.Subject, Claims.Name, Claims.GivenName, Claims.FamilyName, Claims.Email);

                server.SetAccessTokenLifetime(options.AccessTokenLifetime)
                    .SetIdentityTokenLifetime(options.IdTokenLifetime)
                    .SetRefreshTokenLifetime(options.RefreshTokenLifetime);

                server.AddSigningKey(provider.Keys.Published);
                // The key is random for each setup, so codes and refresh tokens issued before a
                // restart, or by another instance, cannot be decrypted here.
                server.AddEncryptionKey(new SymmetricSecurityKey(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));

                server.Configure(o =>
                {
                    // This callback runs when the options are first built, not during
                    // registration. The issuer is still null at this point and must be set before
                    // then.
                    o.Issuer = provider.Issuer;
                    // Keeps the server's methods in step with ClientChecks, which rejects a method
                    // other than S256.
                    o.CodeChallengeMethods.Remove(CodeChallengeMethods.Plain);
                });

                ClientChecks.Add(server, provider);

                // The listener speaks plain http, which OpenIddict refuses by default. Passthrough
                // is what lets validated requests reach the Handle methods.
                server.UseAspNetCore()
                    .DisableTransportSecurityRequirement()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableTokenEndpointPassthrough()
                    .EnableUserInfoEndpointPassthrough();
            })
            .AddValidation(validation =>
            {
                // Takes issuer and keys from the server registered above, so no discovery request
                // is needed.
                validation.UseLocalServer();
                validation.UseAspNetCore();
            });

        // Access token validation becomes the default scheme, so code that needs the server's
        // scheme must name it, as the token and user info endpoints do.
        services.AddAuthentication(OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme);
        return services;
    }
}
