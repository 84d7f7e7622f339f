using System.Globalization;

namespace Zelquist.Desktop;

/// <summary>
/// Per-frame timings: the work (input, update, draw submission up to the GPU flush; not the buffer swap, the
/// clear that waits for it, or the wait for the next frame) and the interval between frame starts. Reports
/// median and 99th percentile.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> work = new();
    private readonly List<double> interval = new();

    /// <summary>Frames at the start left out of the figures (window mapping, first uploads).</summary>
    public int warmupFrames { get; init; } = 10;

    private int seen;

    private readonly List<(double work, int frame, StageTimes.Frame split)> split = new();

    public void Add(double workMs, double intervalMs, long[]? stageTicks = null)
    {
        var index = seen;
        if (seen++ < warmupFrames) return;
        if (stageTicks != null) split.Add((workMs, index, StageTimes.Take(stageTicks)));
        if (gcAtStart < 0)
        {
            gcAtStart = GC.CollectionCount(0);
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        work.Add(workMs);
        if (intervalMs > 0) interval.Add(intervalMs);
    }

    public int count => work.Count;

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private int gcAtStart = -1;
    private long allocatedAtStart;

    /// <summary>Bytes the main thread allocated per counted frame.</summary>
    public double allocatedPerFrame => work.Count < 2 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)(work.Count - 1);

    /// <summary>Garbage collections (any generation) since the first counted frame.</summary>
    public int collections => gcAtStart < 0 ? 0 : GC.CollectionCount(0) - gcAtStart;

    /// <summary>The slowest frames with their split by stage, when the stages were recorded.</summary>
    private string Slowest(CultureInfo inv)
    {
        if (split.Count == 0) return "";
        var lines = split.OrderByDescending(f => f.work).Take(Math.Max(8, split.Count / 100))
            .Select(f =>
            {
                var stages = f.split.stages;
                return string.Format(inv, "\n    frame {0}: {1:0.00} ms ({2}; {3})", f.frame, f.work, StageTimes.Describe(stages), StageTimes.Garbage(f.split));
            });
        var mean = new double[StageTimes.Stages];
        foreach (var f in split)
            for (var i = 0; i < mean.Length; i++) mean[i] += f.split.stages[i] / split.Count;
        return "\n  slowest frames (1 %, at least 8):" + string.Concat(lines) + "\n  mean split: " + StageTimes.Describe(mean);
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var medianInterval = Percentile(interval, 50);
        var fps = medianInterval > 0 ? 1000.0 / medianInterval : 0;
        return string.Create(inv,
            $"frame stats over {work.Count} frames (first {warmupFrames} left out)\n" +
            $"  update + draw submission: median {Percentile(work, 50):0.000} ms, p99 {Percentile(work, 99):0.000} ms, max {(work.Count == 0 ? 0 : work.Max()):0.000} ms\n" +
            $"  frame interval:           median {medianInterval:0.000} ms ({fps:0.0} fps), p99 {Percentile(interval, 99):0.000} ms\n" +
            $"  garbage collections meanwhile: {collections}, main thread allocated {allocatedPerFrame:0} bytes per frame") + Slowest(inv);
    }
}
