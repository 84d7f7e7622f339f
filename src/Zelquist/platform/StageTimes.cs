using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zelquist.Platform.Runtime;

namespace Zelquist.Desktop;

/// <summary>
/// Splits one frame's work into stages from the stopwatch ticks the app and the host record: the app's frame
/// stages (by <see cref="FrameStage"/> number) and the host's marks around them, and the frame's garbage.
/// </summary>
public static class StageTimes
{
    public const int BuildStart = (int)FrameStage.ScreenLoad + 1;
    public const int RenderStart = BuildStart + 1;
    public const int RenderEnd = RenderStart + 1;
    public const int JitBefore = RenderEnd + 1;
    public const int JitAfter = JitBefore + 1;
    public const int FlushStart = JitAfter + 1;
    public const int FlushEnd = FlushStart + 1;
    public const int HostStart = FlushEnd + 1;
    public const int ReplayEnd = HostStart + 1;

    // Garbage collections (gen0 counts every one) and the main thread's allocated bytes, at the frame's start and end.
    public const int CollectionsBefore = ReplayEnd + 1;
    public const int CollectionsAfter = CollectionsBefore + 1;
    public const int AllocatedBefore = CollectionsAfter + 1;
    public const int AllocatedAfter = AllocatedBefore + 1;
    public const int Count = AllocatedAfter + 1;

    public const int Stages = 13;

    private static readonly string[] names =
        { "window", "input", "update", "sequences", "tweens", "layout", "drawlist", "render", "end", "audio + compare", "replay", "GL flush", "of which compiling" };

    /// <summary>One frame's milliseconds per stage, in the order of <see cref="Describe"/>.</summary>
    [InlineArray(Stages)]
    public struct Split
    {
        private double first;
    }

    /// <summary>One frame as the statistics keep it: its stages and its garbage, without allocating.</summary>
    public readonly record struct Frame(Split stages, long collections, long collectedIn, long allocated);

    public static Frame Take(long[] t)
    {
        double Ms(int from, int to) => (t[to] - t[from]) * 1000.0 / Stopwatch.Frequency;
        var s = new Split();
        s[0] = Ms(HostStart, (int)FrameStage.PostedWork);
        s[1] = Ms((int)FrameStage.PostedWork, (int)FrameStage.Update);
        s[2] = Ms((int)FrameStage.Update, (int)FrameStage.Sequences);
        s[3] = Ms((int)FrameStage.Sequences, (int)FrameStage.Tweens);
        s[4] = Ms((int)FrameStage.Tweens, (int)FrameStage.Draw);
        s[5] = Ms((int)FrameStage.Draw, BuildStart);
        s[6] = Ms(BuildStart, RenderStart);
        s[7] = Ms(RenderStart, RenderEnd);
        s[8] = Ms(RenderEnd, (int)FrameStage.Idle);
        s[9] = Ms((int)FrameStage.Idle, FlushStart);
        s[10] = t[ReplayEnd] > t[FlushStart] ? Ms(FlushStart, ReplayEnd) : 0;
        s[11] = t[ReplayEnd] > t[FlushStart] ? Ms(ReplayEnd, FlushEnd) : Ms(FlushStart, FlushEnd);
        s[12] = (t[JitAfter] - t[JitBefore]) / (double)TimeSpan.TicksPerMillisecond;
        return new Frame(s, t[CollectionsAfter], t[CollectionsAfter] - t[CollectionsBefore], t[AllocatedAfter] - t[AllocatedBefore]);
    }

    /// <summary>Marks the frame's start for the garbage figures.</summary>
    public static void MarkStart(long[] t)
    {
        t[HostStart] = Stopwatch.GetTimestamp();
        t[CollectionsBefore] = GC.CollectionCount(0);
        t[AllocatedBefore] = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the frame's end for the garbage figures.</summary>
    public static void MarkEnd(long[] t)
    {
        t[CollectionsAfter] = GC.CollectionCount(0);
        t[AllocatedAfter] = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>"GC 3 (+1 in the frame), 1400 B": collections so far, how many fell in the frame, what the main thread allocated.</summary>
    public static string Garbage(in Frame f) => string.Create(CultureInfo.InvariantCulture,
        $"GC {f.collections}{(f.collectedIn > 0 ? $" (+{f.collectedIn} in the frame)" : "")}, {f.allocated} B");

    public static string Describe(ReadOnlySpan<double> ms)
    {
        var parts = new string[ms.Length];
        for (var i = 0; i < ms.Length; i++) parts[i] = string.Create(CultureInfo.InvariantCulture, $"{names[i]} {ms[i]:0.00}");
        return string.Join(", ", parts);
    }
}
