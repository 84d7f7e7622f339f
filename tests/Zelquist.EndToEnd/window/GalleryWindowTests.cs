using SkiaSharp;

namespace Zelquist.EndToEnd.window;

/// <summary>The real window under X (Xvfb with software GL in the test run): the gallery draws what it should.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public GalleryWindowTests()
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

    [WindowFact]
    public void The_gallery_window_draws_the_resources_and_the_sample_panel()
    {
        var shot = Path.Combine(dataDir, "gallery.png");
        using var app = AppProcess.Start(dataDir, "--gallery", "--screenshot", shot, "--screenshot-frame", "60", "--frame-stats");
        var code = app.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"exit code {code}; output:\n{app.text}");
        Assert.True(File.Exists(shot), $"no screenshot; output:\n{app.text}");
        Assert.Contains("update + draw submission: median", app.text, StringComparison.Ordinal);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(540, bitmap.Width);
        Assert.Equal(1080, bitmap.Height);

        // Many colours: gradients of the orbs, antialiased text and corners (a blank or flat window has a few).
        var colours = new HashSet<int>();
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2)
        {
            var c = bitmap.GetPixel(x, y);
            colours.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3));
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");

        // The panel: its card colour fills the middle of the lower half, with white title text and the accent button.
        var card = new SKColor(0x23, 0x2A, 0x45);
        Assert.True(Share(bitmap, 80, 640, 460, 1000, c => Near(c, card, 6)) > 0.3, "the card's face is missing in the lower half");
        Assert.True(Share(bitmap, 120, 470, 420, 520, c => c.Red > 230 && c.Green > 230 && c.Blue > 230) > 0.04, "no white title text on the card");
        Assert.True(Share(bitmap, 280, 850, 470, 930, c => Near(c, new SKColor(0xFF, 0xB2, 0x38), 10)) > 0.3, "the accent button is missing");

        // The resources: saturated orb and flag colours in the upper part.
        Assert.True(Share(bitmap, 0, 60, 540, 360, c => Saturation(c) > 0.5) > 0.05, "no resources drawn in the upper part");
    }

    [WindowFact]
    public void A_second_window_on_the_same_profile_says_so_and_exits()
    {
        using var first = AppProcess.Start(dataDir, "--gallery", "--exit-after", "60", "--no-audio");
        var ownerFile = Path.Combine(dataDir, "default", "profile.owner");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!LockHeldBy(ownerFile, first.pid))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the first window never took the profile; output:\n{first.text}");
            Thread.Sleep(50);
        }

        using (var second = AppProcess.Start(dataDir, "--gallery", "--no-audio"))
        {
            var code = second.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.Equal(3, code);
            Assert.Contains("already open in another window (process " + first.pid + ")", second.text, StringComparison.Ordinal);
        }

        using (var other = AppProcess.Start(dataDir, "--gallery", "--no-audio", "--profile", "second", "--frames", "5"))
            Assert.Equal(0, other.WaitForExit(TimeSpan.FromSeconds(60)));

        // SIGTERM ends the first window like a close: a clean exit.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    private static bool LockHeldBy(string file, int pid)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> test)
    {
        var hits = 0;
        var all = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            all++;
            if (test(b.GetPixel(x, y))) hits++;
        }
        return hits / (double)all;
    }

    private static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    private static double Saturation(SKColor c)
    {
        var max = Math.Max(c.Red, Math.Max(c.Green, c.Blue));
        var min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return max == 0 ? 0 : (max - min) / (double)max;
    }
}
