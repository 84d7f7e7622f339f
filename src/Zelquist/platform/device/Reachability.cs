using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Zelquist.Platform.Services;

namespace Zelquist.Desktop.Device;

/// <summary>
/// Network reachability as the phone reports it, read from the interfaces: any interface that is up, is not a
/// loopback and has an IPv4 or a global IPv6 address counts as a local network; otherwise not reachable. It
/// says nothing about a server answering. Read at most every 2 s, since game code asks every frame.
/// </summary>
public sealed class Reachability
{
    private static readonly long RefreshTicks = Stopwatch.Frequency * 2;
    private readonly Func<NetworkReachability> probe;
    private NetworkReachability last;
    private long readAt = long.MinValue;

    public Reachability(Func<NetworkReachability>? probe = null)
    {
        this.probe = probe ?? Probe;
    }

    public NetworkReachability current
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (readAt == long.MinValue || now - readAt >= RefreshTicks)
            {
                last = probe();
                readAt = now;
            }
            return last;
        }
    }

    public static NetworkReachability Probe()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (System.Net.IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetwork) return NetworkReachability.ReachableViaLocalAreaNetwork;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No interface list: report what the phone would without a network.
        }
        return NetworkReachability.NotReachable;
    }
}
