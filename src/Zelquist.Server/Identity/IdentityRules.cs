using System.Globalization;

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

    /// <summary>The name trimmed, control characters dropped, cut to <paramref name="maxLength"/>.</summary>
    public static string CleanName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new string(name.Where(ch => !char.IsControl(ch)).ToArray()).Trim();
        return kept.Length <= maxLength ? kept : kept[..maxLength];
    }

    /// <summary>
    /// The picture a seat shows: an avatar index in decimal, or with IsFB an https address on the picture host.
    /// Anything else falls back to avatar 0.
    /// </summary>
    public static (int IsFB, string ProfileLink) CleanPicture(bool isFB, string? link, string pictureHost)
    {
        if (isFB)
        {
            if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
                && !string.IsNullOrEmpty(pictureHost) && string.Equals(uri.Host, pictureHost, StringComparison.OrdinalIgnoreCase)
                && link!.Length <= 512)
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
}
