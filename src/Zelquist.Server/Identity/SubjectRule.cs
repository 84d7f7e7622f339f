using System.Security.Cryptography;
using System.Text;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Identity;

/// <summary>
/// Which identity an ID token's subject stands for: the social network's id is the subject itself, an Apple
/// identity is the MD5 of the subject's ASCII bytes as 32 upper-case hex digits (what the app derives).
/// </summary>
public static class SubjectRule
{
    public static bool IsSocial(string loginType) => loginType is LoginTypes.FBLogin or LoginTypes.AppleLogin;

    /// <summary>True when <paramref name="claimedId"/> is the identity the subject gives under this login type.</summary>
    public static bool Matches(string loginType, string claimedId, string subject) =>
        IdentityOf(loginType, subject) is { } identity && string.Equals(identity, claimedId, StringComparison.Ordinal);

    /// <summary>The identity the subject gives, or null for a login type without a provider.</summary>
    public static string? IdentityOf(string loginType, string subject) => loginType switch
    {
        LoginTypes.FBLogin => subject,
        LoginTypes.AppleLogin => AppleIdentity(subject),
        _ => null,
    };

    public static string AppleIdentity(string subject) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(subject)));
}
