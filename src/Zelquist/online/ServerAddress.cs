using System.Globalization;
using System.Net;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// Where the game server is: a "--server HOST[:PORT]" switch overrides the configuration's host and port.
/// </summary>
public static class ServerAddress
{
    /// <summary>The host and port given on the command line, or null.</summary>
    public static readonly AppSlot<(string host, int port)?> chosen = new(((string, int)?)null);

    /// <summary>Reads "HOST" or "HOST:PORT" (a bracketed IPv6 host may carry a port); null when malformed.</summary>
    public static (string host, int port)? Parse(string text, int defaultPort)
    {
        text = text.Trim();
        if (text.Length == 0 || text.Contains('/') || text.Any(char.IsWhiteSpace)) return null;
        string host = text;
        var port = defaultPort;
        var colon = text.LastIndexOf(':');
        var bracket = text.LastIndexOf(']');
        if (colon > 0 && colon > bracket && text.IndexOf(':') == colon || (bracket > 0 && colon == bracket + 1))
        {
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                return null;
            host = text[..colon];
        }
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        return host.Length == 0 ? null : (host, port);
    }

    /// <summary>This machine: "localhost", a loopback address, or no host at all.</summary>
    public static bool IsLoopback(string host)
    {
        if (string.IsNullOrWhiteSpace(host) || host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
