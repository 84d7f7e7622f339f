using System.Net;
using System.Runtime.InteropServices;

namespace Zelquist.Server.Edge;

/// <summary>
/// accept(2) on Linux without a managed object per socket: the peer's address lands in a reused buffer and a refused
/// socket is reset and closed as a bare descriptor, so a flood of them allocates next to nothing and starts no
/// collection that would stall the games. One blocking accept thread per listener uses it.
/// </summary>
internal sealed class NativeAccept(SafeHandle listener)
{
    private const int SolSocket = 1, SoLinger = 13, ShutRead = 0, SockCloexec = 0x80000;
    private const int FamilyInet = 2, FamilyInet6 = 10;
    private const int Interrupted = 4, BadDescriptor = 9, TryAgain = 11, Invalid = 22;
    private readonly byte[] address = new byte[128];
    private static readonly int[] Reset = [1, 0];

    [DllImport("libc", SetLastError = true, EntryPoint = "accept4")]
    private static extern int Accept4(IntPtr socket, byte[] address, ref int length, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "setsockopt")]
    private static extern int SetOption(int socket, int level, int name, int[] value, int length);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int socket);

    [DllImport("libc", SetLastError = true, EntryPoint = "shutdown")]
    private static extern int Shutdown(IntPtr socket, int how);

    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Blocks until a peer arrives; -1 once the listener is shut. <paramref name="peer"/> is null for a non-IP peer.</summary>
    public int Next(out IPAddress? peer)
    {
        peer = null;
        while (true)
        {
            int length = address.Length;
            int accepted = Accept4(listener.DangerousGetHandle(), address, ref length, SockCloexec);
            if (accepted >= 0)
            {
                peer = Read(length);
                return accepted;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is BadDescriptor or Invalid) return -1;
            // A peer that gave up in the queue, or a signal: take the next one. Out of descriptors or memory, or a
            // listener gone non-blocking: a short pause so the thread does not spin.
            if (error is not Interrupted and not 103) Thread.Sleep(error == TryAgain ? 1 : 10);
        }
    }

    /// <summary>Resets and closes a socket nobody will use (no TIME_WAIT left behind).</summary>
    public static void Refuse(int socket)
    {
        SetOption(socket, SolSocket, SoLinger, Reset, sizeof(int) * 2);
        Close(socket);
    }

    /// <summary>Wakes the thread blocked in <see cref="Next"/>, which then returns -1.</summary>
    public void Wake() => Shutdown(listener.DangerousGetHandle(), ShutRead);

    private IPAddress? Read(int length)
    {
        int family = address[0] | (address[1] << 8);
        if (family == FamilyInet && length >= 8) return new IPAddress(address.AsSpan(4, 4));
        if (family == FamilyInet6 && length >= 24) return new IPAddress(address.AsSpan(8, 16));
        return null;
    }
}
