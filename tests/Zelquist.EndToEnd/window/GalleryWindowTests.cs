/*
 * Runs the built app as a child process and judges it from outside, by exit code, printed text, a
 * screenshot and the profile's owner file. The two drawing tests wait for the exit first, so that
 * the picture and the output are complete, then decode the picture and measure regions of it with
 * BoxOf and Share, which count the pixels passing a colour test. The other two tests cover refused
 * starts: a profile that is already held and a display that does not answer.
 */
using SkiaSharp;

namespace Zelquist.EndToEnd.window;

/// <summary>The real window under X (Xvfb with software GL in the test run): the gallery draws what it should.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and no profile or
    /// screenshot carries over.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public GalleryWindowTests()
    {
        // The folder must exist before a start, because AppProcess also uses it as the child's
        // working directory.
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        try
        {
            // An IOException, as from a file still in use, leaves the folder behind rather than
            // failing the test; other exceptions still surface.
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
        // Every second pixel each way is enough: 270 x 540 samples at the size asserted above.
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2)
        {
            var c = bitmap.GetPixel(x, y);
            // Keeps the top five bits of each channel, so shades within the same step of 8 count
            // as one colour: red 200 and 207 both give 25.
            colours.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3));
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");

        // The panel: a large card of its face colour in the lower half, white title text in its top part and
        // the accent button in its bottom part.
        var card = new SKColor(0x23, 0x2A, 0x45);
        // When nothing matches, the box comes back inverted, as (540, 1080, 0, 0), so the width
        // below is -540 and the size check fails.
        var (x0, y0, x1, y1) = BoxOf(bitmap, c => Near(c, card, 6));
        Assert.True(x1 - x0 > bitmap.Width * 0.6 && y1 - y0 > bitmap.Height * 0.3, $"no card: its colour spans ({x0},{y0})-({x1},{y1})");
        Assert.True(y0 > bitmap.Height * 0.4, $"the card starts at y {y0}, not in the lower half");
        var h = y1 - y0;
        // With a card from y 600 to 1000, h is 400: the title is sought in rows 600 to 679, the
        // button in 880 to 999.
        Assert.True(Share(bitmap, x0, y0, x1, y0 + h / 5, c => c.Red > 230 && c.Green > 230 && c.Blue > 230) > 0.02, "no white title text on the card");
        Assert.True(Share(bitmap, x0, y1 - h * 3 / 10, x1, y1, c => Near(c, new SKColor(0xFF, 0xB2, 0x38), 10)) > 0.08, "the accent button is missing");
        // BoxOf asks for only a fifth of each edge row and column, so a hollow frame could pass
        // it; this share is taken over the whole box, text and button included.
        Assert.True(Share(bitmap, x0, y0, x1, y1, c => Near(c, card, 6)) > 0.4, "the card's face is not filled");

        // The resources: saturated orb and flag colours in the upper part.
        Assert.True(Share(bitmap, 0, 60, bitmap.Width, (int)(bitmap.Height * 0.4), c => Saturation(c) > 0.5) > 0.03, "no resources drawn in the upper part");
    }

    /// <summary>The box around the rows and columns where at least a fifth of the pixels pass the test.</summary>
    private static (int x0, int y0, int x1, int y1) BoxOf(SKBitmap b, Func<SKColor, bool> test)
    {
        // Starts inside out, so that the first row and column to pass set both edges. The returned
        // edges are inclusive.
        int x0 = b.Width, y0 = b.Height, x1 = 0, y1 = 0;
        for (var y = 0; y < b.Height; y++)
        {
            var n = 0;
            for (var x = 0; x < b.Width; x++) if (test(b.GetPixel(x, y))) n++;
            if (n < b.Width / 5) continue;
            y0 = Math.Min(y0, y);
            y1 = Math.Max(y1, y);
        }
        for (var x = 0; x < b.Width; x++)
        {
            var n = 0;
            for (var y = 0; y < b.Height; y++) if (test(b.GetPixel(x, y))) n++;
            if (n < b.Height / 5) continue;
            x0 = Math.Min(x0, x);
            x1 = Math.Max(x1, x);
        }
        return (x0, y0, x1, y1);
    }

    [WindowFact]
    public void The_logo_page_shows_the_logo_and_its_dark_covers_on_a_light_ground()
    {
        var shot = Path.Combine(dataDir, "logo.png");
        using var app = AppProcess.Start(dataDir, "--gallery", "--page", "7", "--no-audio", "--screenshot", shot, "--screenshot-frame", "30");
        var code = app.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0 && File.Exists(shot), $"exit code {code}; output:\n{app.text}");

        using var bitmap = SKBitmap.Decode(shot);
        // For a height of 1080 this is 507: the covers are sought in rows 253 to 506, the logo in
        // rows 60 to 252 of the left half.
        var upper = (int)(bitmap.Height * 0.47);
        // The covers' tiles: a light ground, with the covers' dark shapes (the art's screen ground) on it.
        Assert.True(Share(bitmap, 0, upper / 2, bitmap.Width, upper, c => Near(c, new SKColor(0xC9, 0xD1, 0xF0), 6)) > 0.3,
            "no light tiles under the covers");
        Assert.True(Share(bitmap, 0, upper / 2, bitmap.Width, upper, c => Near(c, new SKColor(0x14, 0x18, 0x26), 8)) > 0.01,
            "the covers' dark shapes do not show");
        // The logo itself: its orbs are saturated colour in the top part.
        Assert.True(Share(bitmap, 0, 60, bitmap.Width / 2, upper / 2, c => Saturation(c) > 0.5) > 0.03, "no logo drawn");
    }

    [WindowFact]
    public void A_second_window_on_the_same_profile_says_so_and_exits()
    {
        using var first = AppProcess.Start(dataDir, "--gallery", "--exit-after", "60", "--no-audio");
        var ownerFile = Path.Combine(dataDir, "default", "profile.owner");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The second window may start only once the first holds the profile; otherwise it could
        // take the profile itself.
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

        // Same data folder but another profile: a clean exit here shows that the refusal hangs on
        // the profile, not on the folder.
        using (var other = AppProcess.Start(dataDir, "--gallery", "--no-audio", "--profile", "second", "--frames", "5"))
            Assert.Equal(0, other.WaitForExit(TimeSpan.FromSeconds(60)));

        // SIGTERM ends the first window like a close: a clean exit.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_instead_of_crashing()
    {
        // The null removes WAYLAND_DISPLAY from the child's environment, so it cannot inherit a
        // working display from the test run.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":9876", ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(dataDir, env, "--gallery", "--frames", "5");
        Assert.Equal(4, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("the display ':9876' does not answer", app.text, StringComparison.Ordinal);
    }

    private static bool LockHeldBy(string file, int pid)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // A file that cannot be read at this moment counts as not held, and the caller's loop
            // asks again.
            return false;
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive. An empty region gives 0 / 0.0, which is NaN, and
    /// as NaN is greater than nothing, the callers' checks fail.
    /// </summary>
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

    /// <summary>
    /// Spread of the channels relative to the strongest, from 0 for greys to 1. The accent (255,
    /// 178, 56) gives 199 / 255 = 0.78, while the card's face (35, 42, 69) gives 34 / 69 = 0.49 and
    /// so stays under the tests' limit of 0.5.
    /// </summary>
    private static double Saturation(SKColor c)
    {
        var max = Math.Max(c.Red, Math.Max(c.Green, c.Blue));
        var min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return max == 0 ? 0 : (max - min) / (double)max;
    }
}
