/*
 * Reports the claims held in the presented access token as JSON. It reads the token and not the
 * user book, so a later change to a user shows only once new tokens are issued.
 */
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>OpenID's user info: the access token's subject with the profile and e-mail claims it was given.</summary>
internal static class UserInfoEndpoint
{
    public static async Task<IResult> Handle(HttpContext http, CancellationToken cancel)
    {
        // The server scheme is named because the default scheme is the validation one.
        var principal = (await http.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme)).Principal;
        if (principal is null) return Results.Challenge(authenticationSchemes: [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);

        var info = new Dictionary<string, string> { [Claims.Subject] = principal.GetClaim(Claims.Subject) ?? "" };
        foreach (var type in new[] { Claims.Name, Claims.GivenName, Claims.FamilyName, Claims.Email })
        {
            var value = principal.GetClaim(type);
            // A claim the token lacks is left out of the JSON instead of appearing as null.
            if (value is not null) info[type] = value;
        }
        return Results.Json(info);
    }
}
