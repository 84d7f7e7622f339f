using System.Security.Cryptography;
using System.Text;
namespace Zelquist.Core.online.protocol;

/// <summary>
/// Which identity an ID token's subject stands for: the social network's id is the subject itself, an Apple
/// identity is the MD5 of the subject's ASCII bytes as 32 upper-case hex digits (the app derives it at sign-in,
/// the server checks a provider token's subject against it).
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

    /// <summary>The MD5 of the ASCII bytes of <paramref name="subject"/>, as 32 upper-case hex digits.</summary>
    public static string AppleIdentity(string subject) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(subject)));
}
