using Zelquist.Core.online.services;

namespace Zelquist.online;

/// <summary>
/// Invitation links on this device: the long link of a room, and what an address the app was opened with
/// carries (a "zelquist:" app address, a deep link, or a short link of the configured server to look up).
/// </summary>
public static class DynamicLinks
{
    public const string DeepLinkPrefix = RoomLinks.DeepLinkPrefix;

    /// <summary>The link domain of the deployment, for when no server is configured.</summary>
    public const string LinkDomain = "https://zelquist.page.link";

    public const string PreviewImage = LinkDomain + "/preview.png";

    /// <summary>The long link under the deployment's domain that wraps the room's deep link with the preview and app parameters.</summary>
    public static string LongLink(string roomName) => RoomLinks.LongLink(new Uri(LinkDomain).Authority, roomName ?? "", PreviewImage);

    /// <summary>Whether a command-line argument is an address the app is opened with, rather than a switch or a value.</summary>
    public static bool IsAddress(string argument) =>
        argument.StartsWith(RoomLinks.AppScheme + ":", StringComparison.OrdinalIgnoreCase)
        || argument.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || argument.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The deep link an opened address stands for: the one an app address carries, else the address itself (a
    /// deep link, or a short link, which <see cref="ShortLinkCode"/> recognises). Null for an app address without one.
    /// </summary>
    public static string? DeepLinkOfAddress(string address) =>
        address.StartsWith(RoomLinks.AppScheme + ":", StringComparison.OrdinalIgnoreCase) ? RoomLinks.DeepLinkOfAppAddress(address) : address;

    /// <summary>
    /// The address of a short link the server at <paramref name="linkDomain"/> (host[:port]) made, to ask it for its
    /// deep link; null for anything else, so no other host is ever asked.
    /// </summary>
    public static Uri? ShortLinkCode(string address, string linkDomain)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        if (!uri.Authority.Equals(linkDomain, StringComparison.OrdinalIgnoreCase) || uri.Query.Length > 0) return null;
        var path = uri.AbsolutePath;
        if (!path.StartsWith(ServicePaths.ShortPath, StringComparison.Ordinal)) return null;
        var code = path[ServicePaths.ShortPath.Length..];
        return code.Length > 0 && code.All(char.IsAsciiLetterOrDigit) ? uri : null;
    }
}

/// <summary>A link delivered to the app: the deep link's text exactly as it came.</summary>
public sealed class ReceivedDynamicLinkEventArgs(string url) : EventArgs
{
    public string url { get; } = url;
}
