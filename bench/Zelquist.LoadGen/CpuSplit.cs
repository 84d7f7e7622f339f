using System.Diagnostics;

namespace Zelquist.LoadGen;

/// <summary>
/// Keeps the server, the honest load generator and the attackers on separate cores (`--split-cpus`), as they would
/// be on separate machines: the attackers' own work then no longer takes the server's cores, and what is measured
/// is what refusing the flood costs the server. The server gets half the cores, the generator a quarter, the
/// attackers the rest.
/// </summary>
public sealed class CpuSplit
{
    private readonly nint server, honest, attackers;

    private CpuSplit(nint server, nint honest, nint attackers)
    {
        this.server = server;
        this.honest = honest;
        this.attackers = attackers;
    }

    public static CpuSplit? From(string[] args)
    {
        if (!args.Contains("--split-cpus") || !OperatingSystem.IsLinux()) return null;
        int cores = Math.Min(Environment.ProcessorCount, 62);
        if (cores < 4) return null;
        int serverCores = cores / 2, honestCores = Math.Max(1, cores / 4);
        return new CpuSplit(Mask(0, serverCores), Mask(serverCores, honestCores), Mask(serverCores + honestCores, cores - serverCores - honestCores));
    }

    public string Describe => $"cores split: server {Bits(server)}, honest clients {Bits(honest)}, attackers {Bits(attackers)}";

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void PinSelf() => Process.GetCurrentProcess().ProcessorAffinity = honest;

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void PinServer(int processId) => Pin(processId, server);

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void PinAttacker(int processId) => Pin(processId, attackers);

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void Pin(int processId, nint mask)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            process.ProcessorAffinity = mask;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"could not pin process {processId}: {e.Message}");
        }
    }

    private static nint Mask(int first, int count) => (nint)(((1L << count) - 1) << first);

    private static string Bits(nint mask)
    {
        var set = Enumerable.Range(0, 63).Where(i => ((long)mask & (1L << i)) != 0).ToList();
        return set.Count == 0 ? "none" : $"{set[0]}-{set[^1]}";
    }
}
