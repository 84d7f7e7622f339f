/*
 * Launches the desktop app twice on one temporary data directory and checks how the second process
 * gives up: its exit code, its terminal text and the picture of its notice window. The first
 * process has to own the profile before the second starts, or the two could swap roles. The
 * constructor makes a fresh directory for the test and Dispose removes it, ignoring only I/O
 * errors.
 */
using System.Diagnostics;
using SkiaSharp;
using Zelquist.Desktop;

namespace Zelquist.EndToEnd.window;

/// <summary>A second launch on an open profile shows why it stops in a small window of its own, then exits.</summary>
public sealed class ProfileInUseWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public ProfileInUseWindowTests() => Directory.CreateDirectory(dataDir);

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
    public void The_second_launch_shows_the_message_in_a_small_window_and_in_the_terminal()
    {
        using var first = AppProcess.Start(dataDir, "--gallery", "--exit-after", "90", "--no-audio");
        var ownerFile = Path.Combine(dataDir, "default", "profile.owner");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The file's existence is not enough: the wait ends only once its text is the first
        // process's id. SafeRead turns a failed read into one more round.
        while (!(File.Exists(ownerFile) && SafeRead(ownerFile) == first.pid.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the first window never took the profile; output:\n{first.text}");
            Thread.Sleep(50);
        }

        var shot = Path.Combine(dataDir, "notice.png");
        // Started before the launch, so start-up time counts too; the check below is therefore
        // only a lower bound, with a second of slack.
        var clock = Stopwatch.StartNew();
        using (var second = AppProcess.Start(dataDir, "--gallery", "--no-audio", "--screenshot", shot))
        {
            Assert.Equal(DesktopHost.ExitProfileInUse, second.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains("already open in another window (process " + first.pid + ")", second.text, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), $"the notice window saved no picture; output:\n{second.text}");
        }
        // It stays up a few seconds for the player to read (the upper end is the machine's, not checked).
        Assert.True(clock.Elapsed.TotalSeconds >= ProfileInUseNotice.ShowSeconds - 1, $"gone after {clock.Elapsed.TotalSeconds:F1} s");

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((ProfileInUseNotice.Width, ProfileInUseNotice.Height), (bitmap.Width, bitmap.Height));
        // A card-coloured ground with light text on its upper part: the heading and the message.
        int ground = 0, light = 0;
        for (var y = 0; y < bitmap.Height * 2 / 3; y++)
        for (var x = 0; x < bitmap.Width; x++)
        {
            var c = bitmap.GetPixel(x, y);
            // Each channel may differ by up to 5, so red passes from 29 to 39 around 0x22 (34).
            if (Math.Abs(c.Red - 0x22) < 6 && Math.Abs(c.Green - 0x29) < 6 && Math.Abs(c.Blue - 0x41) < 6) ground++;
            else if (c.Red > 200 && c.Green > 200 && c.Blue > 200) light++;
        }
        // Covers the same upper two thirds as the loop. A 300 by 90 picture would give 18000
        // pixels, needing over 9000 ground and over 180 light.
        var pixels = bitmap.Width * bitmap.Height * 2 / 3;
        Assert.True(ground > pixels / 2, $"only {ground} of {pixels} pixels are the notice's ground");
        Assert.True(light > pixels / 100, $"only {light} light pixels: no text drawn");

        first.Terminate();
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    private static string SafeRead(string file)
    {
        try
        {
            return File.ReadAllText(file).Trim();
        }
        catch (IOException)
        {
            return "";
        }
    }
}
