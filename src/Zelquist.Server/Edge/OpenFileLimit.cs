using System.Runtime.InteropServices;

namespace Zelquist.Server.Edge;

/// <summary>The process's open-file limit: raised to the hard limit at start (Linux), since every socket is a file.</summary>
public static class OpenFileLimit
{
    private const int ResourceOpenFiles = 7; // RLIMIT_NOFILE on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out ResourceLimit limit);

    [DllImport("libc", SetLastError = true, EntryPoint = "setrlimit")]
    private static extern int SetLimit(int resource, ref ResourceLimit limit);

    /// <summary>What the limit was and is now; null when it cannot be read (not Linux).</summary>
    public sealed record Outcome(ulong Before, ulong After, ulong Hard, int Error);

    public static Outcome? RaiseToHard()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (GetLimit(ResourceOpenFiles, out var limit) != 0) return null;
            if (limit.Current >= limit.Max) return new Outcome(limit.Current, limit.Current, limit.Max, 0);
            var raised = new ResourceLimit { Current = limit.Max, Max = limit.Max };
            return SetLimit(ResourceOpenFiles, ref raised) == 0
                ? new Outcome(limit.Current, limit.Max, limit.Max, 0)
                : new Outcome(limit.Current, limit.Current, limit.Max, Marshal.GetLastPInvokeError());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
