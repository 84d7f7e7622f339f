namespace Zelquist.Server.Services;

/// <summary>Where players reach this server: host and port from the settings, the listening port when none is set.</summary>
public sealed class PublicAddress(ServicesOptions options, Func<int> listeningPort)
{
    public string Host => options.PublicHost;

    public int Port => options.PublicPort > 0 ? options.PublicPort : listeningPort();

    public bool Secure => options.PublicSecure;

    /// <summary>The absolute http(s) address of one of this server's paths.</summary>
    public string HttpAddress(string path)
    {
        var host = Host.Contains(':') && !Host.StartsWith('[') ? "[" + Host + "]" : Host;
        return (Secure ? "https://" : "http://") + host + ":" + Port + path;
    }
}
