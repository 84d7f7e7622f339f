/*
 * Turns a code or refresh token that OpenIddict has already validated into a principal for new
 * tokens. Handle finds the user by the token's subject, compares the generation for a refresh,
 * decides on the name and lets PrincipalBuilder.ForTokens assemble the claims. Failures go through
 * Refuse, which has OpenIddict write the error response. The user book and the revocations are
 * state shared with the instance's other endpoints.
 */
using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>
/// Redeems codes and refresh tokens. The tokens get the user's current claims; an Apple user's name only with
/// the first code the user redeems, and a refresh token only while its subject's generation is current.
/// </summary>
internal static class TokenEndpoint
{
    public static async Task<IResult> Handle(HttpContext http, ProviderContext provider)
    {
        var request = http.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("The token request was not found.");
        if (!request.IsAuthorizationCodeGrantType() && !request.IsRefreshTokenGrantType())
            return Refuse(Errors.UnsupportedGrantType, "Only authorization_code and refresh_token are supported.");

        var redeemed = (await http.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme)).Principal;
        var user = provider.Users.Find(redeemed?.GetClaim(Claims.Subject));
        if (redeemed is null || user is null) return Refuse(Errors.InvalidGrant, "The user is not known.");

        // Read once, so the generation that was checked is also the one written into the new
        // tokens. A refresh token carrying 0 is refused once the current value is 1; a code is not
        // compared and simply takes the current value.
        var current = provider.Revocations.Current(user.Subject);
        if (request.IsRefreshTokenGrantType() && GenerationOf(redeemed) != current)
            return Refuse(Errors.InvalidGrant, "The refresh token has been revoked.");

        // The order of the conditions matters because MarkSignedIn changes state: short-circuiting
        // keeps the social flavour and refreshes from calling it, so a refresh cannot use up the
        // one time the name is given.
        var withName = provider.Flavour == ProviderFlavour.Social
            || (request.IsAuthorizationCodeGrantType() && provider.Users.MarkSignedIn(user.Subject));
        var principal = PrincipalBuilder.ForTokens(redeemed, user, withName, current);
        return Results.SignIn(principal, authenticationScheme: OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    /// <summary>
    /// A missing or malformed claim gives -1. NumberStyles.None accepts digits only, so no claim
    /// text can itself parse to -1.
    /// </summary>
    private static int GenerationOf(ClaimsPrincipal principal) =>
        int.TryParse(principal.GetClaim(PrincipalBuilder.RefreshGeneration), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : -1;

    private static IResult Refuse(string error, string description)
    {
        var properties = new AuthenticationProperties(new Dictionary<string, string?>
        {
            [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
            [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
        });
        return Results.Forbid(properties, [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
    }
}
