namespace Zelquist.StandInProvider.Oidc;

/// <summary>
/// The redirect addresses a native client may use: plain http on the loopback address, any port, any path
/// (a desktop app listens on whatever port it got).
/// </summary>
internal static class LoopbackRedirect
{
    public static bool IsAllowed(string? redirectUri) =>
        Uri.TryCreate(redirectUri, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttp
        && (uri.Host == "127.0.0.1" || uri.Host == "[::1]")
        && string.IsNullOrEmpty(uri.Fragment)
        && string.IsNullOrEmpty(uri.UserInfo);
}
