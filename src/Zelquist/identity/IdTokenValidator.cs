/*
 * Runs an ID token through the JSON web token handler, using the keys, issuer and client id in the
 * login's options, with expiry judged against the injected clock. Failures the handler reports,
 * missing keys and a missing subject come back as a result with an error text; success carries the
 * token's claims and signature algorithm.
 */
using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Zelquist.identity;

/// <summary>
/// Checks a provider's ID token before the app believes it: signed with one of the keys the provider publishes,
/// issued by it, for this app's client id, not expired (within the clock skew), with a subject.
/// </summary>
public sealed class IdTokenValidator : IIdentityTokenValidator
{
    /// <summary>
    /// Asymmetric signatures only: a token marked HS256 or "none" is refused whatever its content.
    /// </summary>
    private static readonly string[] Algorithms = ["RS256", "RS384", "RS512", "PS256", "ES256", "ES384"];
    private readonly TimeProvider clock;
    private readonly TimeSpan skew;

    public IdTokenValidator(TimeProvider clock, TimeSpan skew)
    {
        this.clock = clock;
        this.skew = skew;
    }

    public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options,
        CancellationToken cancellationToken = default)
    {
        var provider = options.ProviderInformation;
        if (provider?.KeySet?.RawData is not { Length: > 0 } keys)
            return Failed("the provider publishes no keys");
        // The LifetimeValidator delegate replaces the library's own time check, so the system
        // clock and the default ClockSkew play no part.
        var parameters = new TokenValidationParameters
        {
            ValidIssuer = provider.IssuerName,
            ValidAudience = options.ClientId,
            IssuerSigningKeys = new JsonWebKeySet(keys).GetSigningKeys(),
            ValidAlgorithms = Algorithms,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            LifetimeValidator = (notBefore, expires, _, _) => InLifetime(notBefore, expires),
            NameClaimType = "name",
        };
        // Inbound mapping would rename "sub" to a long claim type, and the lookup below would find
        // no subject.
        var result = await new JsonWebTokenHandler { MapInboundClaims = false }.ValidateTokenAsync(identityToken, parameters);
        if (!result.IsValid) return Failed(result.Exception?.GetType().Name ?? "invalid");
        var subject = result.ClaimsIdentity.FindFirst("sub")?.Value;
        if (string.IsNullOrEmpty(subject)) return Failed("no subject");
        return new IdentityTokenValidationResult
        {
            User = new ClaimsPrincipal(result.ClaimsIdentity),
            SignatureAlgorithm = (result.SecurityToken as JsonWebToken)?.Alg,
        };
    }

    /// <summary>
    /// Both bounds are inclusive and widened by the skew: with five minutes, a token valid 12:00 to
    /// 13:00 passes from 11:55 through 13:05. A missing expiry fails; a missing start passes.
    /// </summary>
    private bool InLifetime(DateTime? notBefore, DateTime? expires)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        if (expires is not { } end || now > end.ToUniversalTime() + skew) return false;
        return notBefore is not { } start || now >= start.ToUniversalTime() - skew;
    }

    private static IdentityTokenValidationResult Failed(string why) => new() { Error = "invalid_id_token: " + why };
}
