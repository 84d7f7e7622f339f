using System.Diagnostics;
using System.Globalization;

namespace Zelquist.Desktop;

/// <summary>
/// What a window costs the machine: how long after the process started its first frame was on screen, and the
/// whole process's CPU time (every thread, the GL driver's included) per frame once it runs steadily.
/// </summary>
public sealed class FrameCost
{
    private readonly Stopwatch sinceStart;
    private readonly double startedMsAgo;
    private double firstShownMs = -1;
    private long compiledBeforeFirst;
    private TimeSpan compilingBeforeFirst;
    private TimeSpan compilingOnMainBeforeFirst;
    private TimeSpan cpuAtStart;
    private long frames = -1;
    private long drawn;

    public FrameCost()
    {
        using var self = Process.GetCurrentProcess();
        startedMsAgo = (DateTime.Now - self.StartTime).TotalMilliseconds;
        sinceStart = Stopwatch.StartNew();
    }

    /// <summary>Milliseconds from the process start to the end of the first frame shown; -1 before it.</summary>
    public double firstFrameMs => firstShownMs;

    /// <summary>A frame ended; <paramref name="shown"/> when it drew, <paramref name="steady"/> once start-up work is over.</summary>
    public void Frame(bool shown, bool steady)
    {
        if (shown && firstShownMs < 0)
        {
            firstShownMs = startedMsAgo + sinceStart.Elapsed.TotalMilliseconds;
            compiledBeforeFirst = System.Runtime.JitInfo.GetCompiledMethodCount();
            compilingBeforeFirst = System.Runtime.JitInfo.GetCompilationTime();
            compilingOnMainBeforeFirst = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        }
        if (frames < 0)
        {
            if (!steady) return;
            cpuAtStart = ProcessCpu();
            frames = 0;
            return;
        }
        frames++;
        if (shown) drawn++;
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Two lines for the frame statistics; the benchmarks read them.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var perFrame = frames > 0 ? (ProcessCpu() - cpuAtStart).TotalMilliseconds / frames : 0;
        return string.Create(inv, $"  first frame shown {firstShownMs:0} ms after the process started " +
                                  $"({compiledBeforeFirst} methods compiled by then, {compilingBeforeFirst.TotalMilliseconds:0} ms of compiling on all threads, " +
                                  $"{compilingOnMainBeforeFirst.TotalMilliseconds:0} ms on the main thread)\n") +
               string.Create(inv, $"  process CPU per frame: {perFrame:0.000} ms over {Math.Max(0, frames)} steady frames ({drawn} drawn)");
    }
}
