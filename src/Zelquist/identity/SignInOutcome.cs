using System.Security.Claims;

namespace Zelquist.identity;

/// <summary>
/// What a login or a renewal gave: on success the user's id (the token's subject), the tokens and the granted
/// scopes; otherwise only why not. The tokens are secrets: never log or show them.
/// </summary>
public sealed record SignInOutcome
{
    public bool ok { get; init; }
    public bool cancelled { get; init; }
    public string error { get; init; } = "";
    public string subject { get; init; } = "";
    public string accessToken { get; init; } = "";
    public string idToken { get; init; } = "";
    public string refreshToken { get; init; } = "";
    public DateTimeOffset idTokenExpires { get; init; }
    public IReadOnlyList<string> grantedScopes { get; init; } = [];
    public IReadOnlyDictionary<string, string> claims { get; init; } = new Dictionary<string, string>();

    public static SignInOutcome Failed(string error, bool cancelled = false) => new() { error = error, cancelled = cancelled };

    public string Claim(string type) => claims.GetValueOrDefault(type, "");

    /// <summary>The claims of a validated ID token, first value of each type.</summary>
    public static Dictionary<string, string> ClaimsOf(ClaimsPrincipal? user)
    {
        var claims = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in user?.Claims ?? []) claims.TryAdd(c.Type, c.Value);
        return claims;
    }

    public override string ToString() => ok ? $"signed in as {subject}" : $"not signed in ({error})";
}
