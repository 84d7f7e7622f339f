/*
 * Measures CPU use by difference: the constructor notes the processor seconds used so far, and
 * Report reads the same counters again and divides their growth by the wall time since. Calling
 * Report again covers the whole span from construction, not the time since the last call.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zelquist.LoadGen;

/// <summary>CPU used over a span by the server, the attackers and this process, as % of one core.</summary>
public sealed class CpuWatch
{
    private readonly int server;
    private readonly int[] attackers;
    private readonly double server0, attackers0, own0;
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public CpuWatch(int server, IEnumerable<int> attackers)
    {
        this.server = server;
        this.attackers = attackers.ToArray();
        server0 = Seconds(server);
        attackers0 = this.attackers.Sum(Seconds);
        own0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    public string Report()
    {
        double elapsed = watch.Elapsed.TotalSeconds;
        // Can pass 100: 3 processor seconds used in 2 s elapsed gives 150, one and a half cores.
        double Percent(double used) => used / elapsed * 100;
        return string.Create(CultureInfo.InvariantCulture,
            $"CPU % of a core: server {Percent(Seconds(server) - server0):F0}, attackers {Percent(attackers.Sum(Seconds) - attackers0):F0}, honest load generator {Percent(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - own0):F0}; load average {Load()}");
    }

    /// <summary>User + system seconds from /proc (clock ticks of 1/100 s).</summary>
    private static double Seconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name in parentheses may itself hold spaces or ')', so the split starts
            // after the last ')'; user time is then field 11 and system time field 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            // A pid without a stat file counts as 0 s instead of ending the report.
            return 0;
        }
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
