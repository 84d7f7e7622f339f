using OpenIddict.Server;
using static OpenIddict.Abstractions.OpenIddictConstants;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>
/// Without an application store the server does not know its clients; these checks hold the registered public
/// clients: a known client id, no secret, a loopback redirect address and PKCE with S256.
/// </summary>
internal static class ClientChecks
{
    public static void Add(OpenIddictServerBuilder server, ProviderContext provider)
    {
        server.AddEventHandler<ValidateAuthorizationRequestContext>(handler =>
            handler.UseInlineHandler(context =>
            {
                CheckAuthorization(context, provider);
                return default;
            }));
        // Before the code or refresh token is read, so a stranger learns nothing about the token it sent.
        server.AddEventHandler<ValidateTokenRequestContext>(handler =>
            handler.UseInlineHandler(context =>
            {
                CheckToken(context, provider);
                return default;
            }).SetOrder(OpenIddictServerHandlers.Exchange.ValidateAuthentication.Descriptor.Order - 1));
    }

    private static void CheckAuthorization(ValidateAuthorizationRequestContext context, ProviderContext provider)
    {
        if (!provider.IsClient(context.ClientId))
            context.Reject(Errors.InvalidClient, "The client_id is not registered.");
        else if (!LoopbackRedirect.IsAllowed(context.RedirectUri))
            context.Reject(Errors.InvalidRequest, "The redirect_uri must be http on 127.0.0.1 (any port).");
        else if (context.Request.CodeChallengeMethod != CodeChallengeMethods.Sha256)
            context.Reject(Errors.InvalidRequest, "PKCE with code_challenge_method=S256 is required.");
    }

    private static void CheckToken(ValidateTokenRequestContext context, ProviderContext provider)
    {
        if (!provider.IsClient(context.ClientId))
            context.Reject(Errors.InvalidClient, "The client_id is not registered.");
        else if (!string.IsNullOrEmpty(context.Request.ClientSecret))
            context.Reject(Errors.InvalidClient, "A public client sends no client_secret.");
    }
}
