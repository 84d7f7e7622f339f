using System.Diagnostics;

namespace Zelquist.Desktop;

/// <summary>
/// Holds the loop to a steady rate by sleeping until the next frame's start on an absolute schedule, so a
/// millisecond lost to the sleep's coarseness is made up on the next frame. A loop that fell more than a frame
/// behind starts a new schedule instead of racing to catch up.
/// </summary>
public sealed class FramePacer(Stopwatch clock, int fps)
{
    private readonly double frameMs = 1000.0 / fps;
    private double next = double.NaN;

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        next = double.IsNaN(next) ? now + frameMs : next + frameMs;
        if (next < now - frameMs) next = now;
        var wait = next - now;
        if (wait >= 1) Thread.Sleep((int)wait);
    }
}
