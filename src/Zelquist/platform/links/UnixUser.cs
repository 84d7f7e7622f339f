using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Zelquist.Desktop.Links;

/// <summary>Who this process runs as, and who is at the other end of a local socket (Linux).</summary>
public static class UnixUser
{
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    /// <summary>This process's effective user id; null where it cannot be asked.</summary>
    public static uint? Current()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            return GetEffectiveUserId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The user id of the process that connected <paramref name="peer"/> (SO_PEERCRED); null off Linux.</summary>
    public static uint? PeerOf(Socket peer)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> credentials = stackalloc byte[12]; // struct ucred: pid, uid, gid
        try
        {
            return peer.GetRawSocketOption(SolSocket, SoPeerCred, credentials) >= 8
                ? BitConverter.ToUInt32(credentials[4..8])
                : null;
        }
        catch (SocketException)
        {
            return null;
        }
    }
}
