using System.Runtime.InteropServices;

namespace Zelquist.LoadGen;

/// <summary>Raises this process's open-file limit to its hard limit (Linux), so thousands of sockets fit.</summary>
public static partial class FileLimit
{
    private const int RLIMIT_NOFILE = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, out RLimit limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setrlimit(int resource, in RLimit limit);

    /// <summary>The soft limit after raising it; children started afterwards inherit it.</summary>
    public static ulong RaiseToHardLimit()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        if (getrlimit(RLIMIT_NOFILE, out var limit) != 0) return 0;
        if (limit.Current < limit.Max)
        {
            var raised = new RLimit { Current = limit.Max, Max = limit.Max };
            if (setrlimit(RLIMIT_NOFILE, in raised) == 0) return raised.Current;
        }
        return limit.Current;
    }
}
