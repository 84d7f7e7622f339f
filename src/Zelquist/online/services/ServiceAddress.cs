using System.Globalization;

namespace Zelquist.online.services;

/// <summary>The HTTP address of the game server's services: plain on this machine, TLS everywhere else.</summary>
public static class ServiceAddress
{
    public static Uri For(string host, int port)
    {
        var scheme = ServerAddress.IsLoopback(host) ? "http" : "https";
        var name = host.Contains(':') && !host.StartsWith('[') ? "[" + host + "]" : host;
        var portText = port > 0 ? ":" + port.ToString(CultureInfo.InvariantCulture) : "";
        return new Uri(scheme + "://" + name + portText + "/");
    }
}
