using System.Net;

namespace Zelquist.Server.Edge;

/// <summary>
/// Who a limit counts a socket against: one IPv4 address, or one IPv6 /64 (a home or a phone is given a whole /64,
/// so counting single IPv6 addresses would let one household be a million clients). Exempt addresses and trusted
/// proxies are not counted at all.
/// </summary>
public sealed class AddressRules
{
    private readonly HashSet<IPAddress> exempt;
    private readonly HashSet<IPAddress> proxies;
    private readonly List<IPNetwork> proxyNetworks;

    public AddressRules(NetworkOptions network)
    {
        exempt = ParseAddresses(network.ExemptAddresses, nameof(network.ExemptAddresses));
        proxies = ParseAddresses(network.TrustedProxies, nameof(network.TrustedProxies));
        proxyNetworks = Split(network.TrustedNetworks)
            .Select(text => IPNetwork.TryParse(text, out var parsed) ? parsed : throw new FormatException($"{nameof(network.TrustedNetworks)}: '{text}' is not a network"))
            .ToList();
    }

    public IReadOnlyCollection<IPAddress> Proxies => proxies;
    public IReadOnlyList<IPNetwork> ProxyNetworks => proxyNetworks;

    public bool IsProxy(IPAddress address)
    {
        var plain = Plain(address);
        if (proxies.Contains(plain)) return true;
        // A loop, not LINQ: this runs for every accepted socket, and a flood must not allocate per socket here.
        foreach (var network in proxyNetworks)
        {
            if (network.Contains(plain)) return true;
        }
        return false;
    }

    /// <summary>True when no per-address limit applies to sockets from this peer.</summary>
    public bool IsUncounted(IPAddress address) => exempt.Contains(Plain(address)) || IsProxy(address);

    /// <summary>The key a per-address limit counts under.</summary>
    public static IPAddress Key(IPAddress address)
    {
        var plain = Plain(address);
        if (plain.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return plain;
        Span<byte> bytes = stackalloc byte[16];
        plain.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }

    /// <summary>An IPv4 client on a dual-stack socket arrives as ::ffff:a.b.c.d; it is the same client.</summary>
    public static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static HashSet<IPAddress> ParseAddresses(string list, string setting) =>
        Split(list).Select(text => IPAddress.TryParse(text, out var parsed) ? Plain(parsed) : throw new FormatException($"{setting}: '{text}' is not an address"))
            .ToHashSet();

    private static IEnumerable<string> Split(string list) =>
        list.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
