/*
 * Drives the app from outside through xdotool and judges it by the window geometry X reports.
 * Window finds the window by process id, Geometry reads its place and size, and WaitForGeometry
 * and PressKeyUntil poll that reading until it fits or time runs out. The one test starts the app
 * three times on the same profile, and the order matters: the first run leaves the kept geometry,
 * the second must open with it, the third overrides its size. The starts follow one another, each
 * ended before the next begins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// The real window and real X keys: F11 fills the screen and gives the window back, and the size and place the
/// window had when it closed are where it opens next time on the same profile.
/// </summary>
public sealed partial class KeyboardWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests()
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
    /// The position and the size stand on separate lines of xdotool's output, so Singleline lets
    /// the gap between them span the line break. The position may be negative; the size may not.
    /// </summary>
    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*?Geometry: (\d+)x(\d+)", RegexOptions.Singleline)]
    private static partial Regex GeometryLine();

    [GeneratedRegex(@"(\d+) (\d+)")]
    private static partial Regex DisplayLine();

    private static (int exit, string output) Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Output is read to its end before the wait, so xdotool is not left blocked on a full
        // output pipe while this process waits for it to exit.
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return (p.ExitCode, output);
    }

    private static string Window(AppProcess app)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (true)
        {
            // The window appears some time after the process starts, so a failed or empty search
            // is repeated every 200 ms for up to 90 s. When several ids are printed, the first is
            // taken.
            var (exit, output) = Xdotool("search", "--onlyvisible", "--pid", app.pid.ToString(CultureInfo.InvariantCulture));
            if (exit == 0 && output.Trim().Length > 0) return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            Assert.True(DateTime.UtcNow < deadline, "no window for the app:\n" + app.text);
            Thread.Sleep(200);
        }
    }

    private static (int x, int y, int w, int h) Geometry(string window)
    {
        var m = GeometryLine().Match(Xdotool("getwindowgeometry", window).output);
        Assert.True(m.Success, "no geometry for the window");
        return (Int(m.Groups[1].Value), Int(m.Groups[2].Value), Int(m.Groups[3].Value), Int(m.Groups[4].Value));
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Waits for the window to show <paramref name="expected"/> (its size, or its size and place).</summary>
    private static void WaitForGeometry(string window, Func<(int x, int y, int w, int h), bool> expected, string what, AppProcess app)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var now = Geometry(window);
        // The reading is tested before the deadline, so a window that already fits returns at
        // once, and a failure reports the last geometry seen.
        while (!expected(now))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the window never {what}; it is {now.w}x{now.h} at {now.x},{now.y}\n" + app.text);
            Thread.Sleep(200);
            now = Geometry(window);
        }
    }

    /// <summary>
    /// Holds <paramref name="key"/> across frames (the window reads its keys once a frame) until the window shows
    /// <paramref name="expected"/>; again when a press was lost (a window still starting reads no keys).
    /// </summary>
    private static void PressKeyUntil(string window, string key, Func<(int x, int y, int w, int h), bool> expected, string what, AppProcess app)
    {
        // The key is held for 250 ms and the geometry then watched for 4 s before another press.
        // The wait matters because F11 toggles: pressing again while the first press is still
        // taking effect would undo it. Five attempts without a match fall through to the failure
        // below.
        for (var attempt = 1; attempt <= 5; attempt++)
        {
            // Focus comes first, and --sync waits for it, so that the key goes to this window.
            Xdotool("windowfocus", "--sync", window);
            Xdotool("keydown", key);
            Thread.Sleep(250);
            Xdotool("keyup", key);
            var settled = DateTime.UtcNow + TimeSpan.FromSeconds(4);
            while (DateTime.UtcNow < settled)
            {
                if (expected(Geometry(window))) return;
                Thread.Sleep(200);
            }
        }
        var now = Geometry(window);
        Assert.Fail($"the window never {what} on {key}; it is {now.w}x{now.h} at {now.x},{now.y}\n" + app.text);
    }

    [XInputFact]
    public void F11_fills_the_screen_and_back_and_the_next_start_opens_where_the_window_was_closed()
    {
        var display = DisplayLine().Match(Xdotool("getdisplaygeometry").output);
        // Full screen is judged against the display's own size, so the test does not depend on one
        // screen resolution.
        var (screenW, screenH) = (Int(display.Groups[1].Value), Int(display.Groups[2].Value));
        const int x = 230, y = 40, w = 420, h = 840;

        using (var app = AppProcess.Start(dataDir, "--profile", "keys", "--no-audio", "--exit-after", "90"))
        {
            var window = Window(app);
            Xdotool("windowsize", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
            Xdotool("windowmove", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            WaitForGeometry(window, g => g == (x, y, w, h), "took the size and place it was given", app);

            PressKeyUntil(window, "F11", g => g.w == screenW && g.h == screenH, "filled the screen", app);
            // Only the size is required here. The place is set again by the next move, so that the
            // run closes at a known position whatever place the window came back to.
            PressKeyUntil(window, "F11", g => g.w == w && g.h == h, "came back to its size", app);
            Xdotool("windowmove", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            WaitForGeometry(window, g => g == (x, y, w, h), "came back to its place", app);
            Thread.Sleep(500); // a frame or two to see the place
            // Terminate has to end the app in an orderly way with exit code 0; the file checked
            // below is what that run leaves in the profile's folder.
            app.Terminate();
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains("window: full screen", app.text);
            Assert.Contains("window: back in a window", app.text);
        }
        Assert.True(File.Exists(Path.Combine(dataDir, "keys", "window.json")), "the window's place was not kept");

        using (var again = AppProcess.Start(dataDir, "--profile", "keys", "--no-audio", "--exit-after", "90"))
        {
            var window = Window(again);
            // Nothing moves or sizes the window in this run, so a match on all four numbers has to
            // come from what the profile kept.
            WaitForGeometry(window, g => g == (x, y, w, h), "opened where it was closed", again);
            again.Terminate();
            Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(60)));
        }

        // A size asked for on the command line wins over the kept one.
        using (var sized = AppProcess.Start(dataDir, "--profile", "keys", "--no-audio", "--size", "300x600", "--exit-after", "90"))
        {
            var window = Window(sized);
            // The place is left out of the check, since only a size was given on the command line.
            WaitForGeometry(window, g => g.w == 300 && g.h == 600, "opened at the size asked for", sized);
            sized.Terminate();
            Assert.Equal(0, sized.WaitForExit(TimeSpan.FromSeconds(60)));
        }
    }
}
