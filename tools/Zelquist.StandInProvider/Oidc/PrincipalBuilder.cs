using System.Security.Claims;
using OpenIddict.Abstractions;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Zelquist.StandInProvider.Oidc;

/// <summary>The claims a signed-in user carries into the tokens, and which token each claim goes to.</summary>
internal static class PrincipalBuilder
{
    /// <summary>The private claim in codes and refresh tokens that <see cref="Users.RefreshRevocations"/> checks.</summary>
    public const string RefreshGeneration = "zq_refresh_generation";

    private const string AuthenticationType = "StandIn";

    public static ClaimsPrincipal ForAuthorization(StandInUser user, IReadOnlyList<string> grantedScopes)
    {
        var identity = new ClaimsIdentity(AuthenticationType, Claims.Name, Claims.Role);
        identity.SetClaim(Claims.Subject, user.Subject);
        var principal = new ClaimsPrincipal(identity);
        principal.SetScopes(grantedScopes);
        return principal;
    }

    /// <summary>
    /// Fills the user's current claims into a principal taken from a code or a refresh token (which keeps its
    /// private claims: nonce, presenters, scopes). The name goes in only when <paramref name="withName"/>.
    /// </summary>
    public static ClaimsPrincipal ForTokens(ClaimsPrincipal redeemed, StandInUser user, bool withName, int refreshGeneration)
    {
        var identity = new ClaimsIdentity(redeemed.Claims, AuthenticationType, Claims.Name, Claims.Role);
        identity.SetClaim(Claims.Subject, user.Subject);
        identity.SetClaim(Claims.Name, withName ? user.Name : null);
        identity.SetClaim(Claims.GivenName, withName ? user.FirstName : null);
        identity.SetClaim(Claims.FamilyName, withName ? user.LastName : null);
        var principal = new ClaimsPrincipal(identity);
        var emailGranted = principal.HasScope(ScopeGrant.Email) && user.Email is not null;
        identity.SetClaim(Claims.Email, emailGranted ? user.Email : null);
        identity.SetClaim(RefreshGeneration, refreshGeneration.ToString(System.Globalization.CultureInfo.InvariantCulture));
        principal.SetDestinations(DestinationsOf);
        return principal;
    }

    private static IEnumerable<string> DestinationsOf(Claim claim) => claim.Type switch
    {
        Claims.Name or Claims.GivenName or Claims.FamilyName or Claims.Email =>
            [Destinations.AccessToken, Destinations.IdentityToken],
        // The generation stays in the refresh token only (claims without a destination are kept there).
        _ => [],
    };
}
