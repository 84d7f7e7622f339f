using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;
using Zelquist.Desktop.Render;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// The window at sizes of another shape than the game's: the bars beside the game area show nothing, and a
/// window with nothing moving keeps its picture without drawing it again.
/// Run alone: the pixels are read off the display, where another test's window could lie over this one.
/// </summary>
[Collection(RealInput.Name)]
public sealed partial class GameAreaWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public GameAreaWindowTests()
    {
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The game screen (its closed side menu lies just beyond the area's left edge) and the menu with a panel
    /// over the dimmed menu (its background is wider than the area): outside the area every pixel is black.
    /// </summary>
    [WindowTheory]
    [InlineData(900, 700, "--play", "2")]
    [InlineData(360, 640, "--screen", "Menu", "--panel", "settings")]
    [InlineData(900, 700, "--screen", "Menu", "--panel", "settings")]
    public void Nothing_but_black_bars_lies_outside_the_game_area(int width, int height, params string[] start)
    {
        var shot = Path.Combine(dataDir, "area.png");
        using var app = AppProcess.Start(dataDir, [.. start, "--no-audio", "--size", $"{width}x{height}", "--screenshot", shot, "--screenshot-frame", "90"]);
        var code = app.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0 && File.Exists(shot), $"exit code {code}; output:\n{app.text}");

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        var area = Viewport.Fit(width, height);
        int outside = 0, lit = 0, inside = 0, drawn = 0;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = bitmap.GetPixel(x, y);
            var dark = c.Red < 3 && c.Green < 3 && c.Blue < 3;
            if (x >= area.x && x < area.x + area.width && y >= area.y && y < area.y + area.height)
            {
                inside++;
                if (!dark) drawn++;
            }
            else
            {
                outside++;
                if (!dark) lit++;
            }
        }
        Assert.True(outside > 0, "the window has no bars at this size");
        Assert.True(lit == 0, $"{lit} of {outside} pixels outside the game area are not black");
        Assert.True(drawn > inside * 0.9, $"only {drawn} of {inside} pixels inside the game area are drawn");
    }

    /// <summary>
    /// The menu with nothing moving: most frames draw nothing (no draw call, no buffer swap), yet the window on the
    /// display keeps showing the whole menu, the same at each look.
    /// </summary>
    [XInputFact]
    public void An_idle_window_keeps_its_picture_without_drawing_it_again()
    {
        using var window = new DrivenWindow(AppProcess.Start(dataDir, "--screen", "Menu", "--panel", "settings", "--no-audio",
            "--size", "540x1080", "--exit-after", "9", "--frame-stats"), 0);
        window.Place(TimeSpan.FromSeconds(60));
        Thread.Sleep(4000); // the panel pops in and settles

        var looks = new List<uint[,]>();
        for (var i = 0; i < 6; i++)
        {
            looks.Add(WindowPixels.Read(window.id, 540, 1080));
            Thread.Sleep(170);
        }
        var first = looks[0];
        var colours = new HashSet<uint>();
        foreach (var p in first) colours.Add(p >> 3 & 0x1F1F1F);
        Assert.True(colours.Count > 100, $"the window shows only {colours.Count} colours: not the menu");
        for (var i = 1; i < looks.Count; i++)
        {
            var differing = Differing(first, looks[i]);
            Assert.True(differing == 0, $"look {i} differs from the first in {differing} pixels");
        }

        var code = window.app.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"exit code {code}; output:\n{window.app.text}");
        var figures = CpuLine().Match(window.app.text);
        Assert.True(figures.Success, "no frame cost line:\n" + window.app.text);
        var steady = int.Parse(figures.Groups[1].Value, CultureInfo.InvariantCulture);
        var shown = int.Parse(figures.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(steady > 60 && shown * 4 < steady, $"{shown} of {steady} steady frames were drawn");
    }

    private static int Differing(uint[,] a, uint[,] b)
    {
        var n = 0;
        for (var y = 0; y < a.GetLength(0); y++)
        for (var x = 0; x < a.GetLength(1); x++)
            if (a[y, x] != b[y, x]) n++;
        return n;
    }

    [GeneratedRegex(@"over (\d+) steady frames \((\d+) drawn\)")]
    private static partial Regex CpuLine();
}
