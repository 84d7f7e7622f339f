namespace Zelquist.Core.online.protocol;

/// <summary>Which addresses sign-in may talk to, on the app and on the server alike.</summary>
public static class SignInAddresses
{
    /// <summary>
    /// 127.0.0.1, ::1 or localhost: this machine's own names (127.0.0.2 and up are treated like other hosts, as the
    /// server's address limits treat them).
    /// </summary>
    public static bool IsLoopbackHost(string host) =>
        host is "127.0.0.1" or "[::1]" or "::1" || host.Equals("localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Where sign-in talks to (a provider, the graph, a picture): https, or plain http on this machine when
    /// <paramref name="allowHttpOnLoopback"/> says so (the stand-in provider).
    /// </summary>
    public static bool IsAllowedAddress(Uri uri, bool allowHttpOnLoopback) =>
        (uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0)
        || (uri.Scheme == Uri.UriSchemeHttp && allowHttpOnLoopback && IsLoopbackHost(uri.Host));
}
