using System.Globalization;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Identity;

/// <summary>What the server accepts as an identity, a token, a name and a picture.</summary>
public static class IdentityRules
{
    public const int MinIdentityLength = 10;
    public const int MaxIdentityLength = 128;

    /// <summary>10 to 128 letters, digits, "-" and "_".</summary>
    public static bool IsValidIdentity(string? identity)
    {
        if (identity is null || identity.Length < MinIdentityLength || identity.Length > MaxIdentityLength) return false;
        foreach (var ch in identity)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_')) return false;
        }
        return true;
    }

    public static bool IsValidToken(string? token) =>
        !string.IsNullOrEmpty(token) && token.Length <= TokenHasher.MaxTokenLength;

    /// <summary>A name as seats and profiles show it: <see cref="CleanText"/>.</summary>
    public static string CleanName(string? name, int maxLength) => CleanText(name, maxLength);

    /// <summary>
    /// A text from a client as others will see it: C0 and C1 control characters and the bidirectional
    /// embeddings, overrides and isolates (U+202A-U+202E, U+2066-U+2069) dropped, so a chat line or a name
    /// cannot reorder or hide what is drawn around it; trimmed, and cut to <paramref name="maxLength"/>
    /// without splitting a surrogate pair.
    /// </summary>
    public static string CleanText(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, maxLength + 8));
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || IsBidiControl(ch)) continue;
            kept.Append(ch);
        }
        var trimmed = kept.ToString().Trim();
        if (trimmed.Length <= maxLength) return trimmed;
        int cut = maxLength;
        if (cut > 0 && char.IsHighSurrogate(trimmed[cut - 1])) cut--;
        return trimmed[..cut].TrimEnd();
    }

    private static bool IsBidiControl(char ch) => ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    /// <summary>
    /// The picture a seat shows: an avatar index in decimal, or with IsFB an https address on the picture host
    /// ("host", which then means the default port, or "host:port"). With <paramref name="allowHttpOnLoopback"/> a
    /// plain http address is taken too when the picture host is a loopback one. Anything else falls back to avatar 0.
    /// </summary>
    public static (int IsFB, string ProfileLink) CleanPicture(bool isFB, string? link, string pictureHost, bool allowHttpOnLoopback = false)
    {
        if (isFB)
        {
            if (link is { Length: <= 512 } && Uri.TryCreate(link, UriKind.Absolute, out var uri) && IsOnHost(uri, pictureHost)
                && SignInAddresses.IsAllowedAddress(uri, allowHttpOnLoopback))
            {
                return (1, uri.AbsoluteUri);
            }
            return (0, "0");
        }
        if (int.TryParse(link, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index >= 0 && index < 1000)
        {
            return (0, index.ToString(CultureInfo.InvariantCulture));
        }
        return (0, "0");
    }

    private static bool IsOnHost(Uri uri, string pictureHost)
    {
        if (string.IsNullOrEmpty(pictureHost) || !Uri.TryCreate("host://" + pictureHost, UriKind.Absolute, out var expected)
            || expected.AbsolutePath != "/" || expected.UserInfo.Length > 0) return false;
        if (!string.Equals(uri.Host, expected.Host, StringComparison.OrdinalIgnoreCase)) return false;
        return expected.Port < 0 ? uri.IsDefaultPort : uri.Port == expected.Port;
    }

    /// <summary>127.0.0.1, ::1 or localhost: the names that never leave this machine.</summary>
    public static bool IsLoopbackHost(string host) => SignInAddresses.IsLoopbackHost(host);

    /// <summary>
    /// A provider's issuer the server may fetch keys from: https, or plain http on a loopback host when allowed.
    /// </summary>
    public static bool IsAcceptedAuthority(string authority, bool allowHttpOnLoopback, out Uri uri)
    {
        if (!Uri.TryCreate(authority, UriKind.Absolute, out uri!) || uri.UserInfo.Length > 0 || uri.Query.Length > 0) return false;
        return SignInAddresses.IsAllowedAddress(uri, allowHttpOnLoopback);
    }
}
