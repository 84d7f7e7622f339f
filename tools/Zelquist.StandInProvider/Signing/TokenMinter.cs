using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Zelquist.StandInProvider.Signing;

/// <summary>ID tokens made on a test's order, outside any login, with the claims the test chooses.</summary>
internal static class TokenMinter
{
    public static string IdToken(string issuer, RsaSecurityKey key, string subject, string audience, TimeSpan lifetime,
        IReadOnlyDictionary<string, string>? claims, DateTime now)
    {
        var expires = now + lifetime;
        // An already expired token was issued before it expired.
        var issued = lifetime > TimeSpan.Zero ? now : expires - TimeSpan.FromMinutes(5);
        var body = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["iss"] = issuer,
            ["sub"] = subject,
            ["aud"] = audience,
        };
        foreach (var (type, value) in claims ?? new Dictionary<string, string>()) body[type] = value;

        var descriptor = new SecurityTokenDescriptor
        {
            Claims = body,
            IssuedAt = issued,
            NotBefore = issued,
            Expires = expires,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
            TokenType = "JWT",
        };
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(descriptor);
    }
}
