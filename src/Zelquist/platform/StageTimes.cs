using System.Diagnostics;
using System.Globalization;
using Zelquist.Platform.Runtime;

namespace Zelquist.Desktop;

/// <summary>
/// Splits one frame's work into stages from the stopwatch ticks the app and the host record: the app's frame
/// stages (by <see cref="FrameStage"/> number) and three host marks after them.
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
    public const int Count = FlushEnd + 1;

    private static readonly string[] names = { "input", "update", "sequences", "tweens", "layout", "drawlist", "render", "end", "GL flush", "of which compiling" };

    /// <summary>Milliseconds per stage, in the order of <see cref="Describe"/>.</summary>
    public static double[] Split(long[] t)
    {
        double Ms(int from, int to) => (t[to] - t[from]) * 1000.0 / Stopwatch.Frequency;
        return new[]
        {
            Ms((int)FrameStage.PostedWork, (int)FrameStage.Update),
            Ms((int)FrameStage.Update, (int)FrameStage.Sequences),
            Ms((int)FrameStage.Sequences, (int)FrameStage.Tweens),
            Ms((int)FrameStage.Tweens, (int)FrameStage.Draw),
            Ms((int)FrameStage.Draw, BuildStart),
            Ms(BuildStart, RenderStart),
            Ms(RenderStart, RenderEnd),
            Ms(RenderEnd, (int)FrameStage.Idle),
            Ms(FlushStart, FlushEnd),
            (t[JitAfter] - t[JitBefore]) / (double)TimeSpan.TicksPerMillisecond,
        };
    }

    public static string Describe(double[] ms)
    {
        var parts = new string[ms.Length];
        for (var i = 0; i < ms.Length; i++) parts[i] = string.Create(CultureInfo.InvariantCulture, $"{names[i]} {ms[i]:0.00}");
        return string.Join(", ", parts);
    }
}
