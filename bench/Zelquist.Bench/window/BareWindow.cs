using Raylib_cs;
using Zelquist.Desktop;

namespace Zelquist.Bench.window;

/// <summary>
/// The yardstick for the game's window: a bare raylib window of the game's size that clears and draws eight
/// rectangles at 60 fps, measured the same way as the game (first frame, process CPU per steady frame).
/// </summary>
public static class BareWindow
{
    public static int Run(double seconds)
    {
        var cost = new FrameCost();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 1080, "bare window");
        if (!Raylib.IsWindowReady()) return 4;
        Raylib.SetTargetFPS(60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frame = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(14, 17, 28, 255));
            for (var i = 0; i < 8; i++)
                Raylib.DrawRectangle(40 + i * 20, 60 + i * 110, 300, 90, new Color(60 + i * 20, 120, 200, 255));
            Raylib.EndDrawing();
            frame++;
            cost.Frame(shown: true, steady: frame > 10);
        }
        Console.WriteLine(cost.Report());
        Raylib.CloseWindow();
        return 0;
    }
}
