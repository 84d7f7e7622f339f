namespace Zelquist.StandInProvider.Oidc;

/// <summary>Which of the requested scopes a user grants.</summary>
internal static class ScopeGrant
{
    public const string PublicProfile = "public_profile";
    public const string Email = "email";

    /// <summary>Every scope the instance knows: OpenID's own, the social network's permissions and Apple's "name".</summary>
    public static readonly string[] Known = ["openid", "profile", Email, "offline_access", PublicProfile, "name"];

    /// <summary>The requested scopes the instance knows, in request order, less "email" for a user without one.</summary>
    public static IReadOnlyList<string> For(IEnumerable<string> requested, StandInUser user) =>
        requested.Distinct(StringComparer.Ordinal)
            .Where(s => Known.Contains(s, StringComparer.Ordinal))
            .Where(s => s != Email || user.Email is not null)
            .ToList();
}
