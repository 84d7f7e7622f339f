/*
 * Checks the release package as a player would meet it: once started straight from the unpacked
 * folder, once installed into a home folder and removed again. Both tests take the unpacked
 * tarball from the shared PackageBuild, and whichever runs first sets off the build. Each works in
 * its own scratch folder, which also serves as the app's data folder or as HOME. The first judges
 * the drawn board by counting pixels by hue with Share and Hue; the second compares files, links
 * and the registered link handler before and after uninstalling.
 */
using SkiaSharp;
using Zelquist.Desktop.Entry;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// The linux-x64 tarball that scripts/package.sh builds: unpacked, its single-file app starts under X without
/// .NET installed for it; install.sh puts it under ~/.local with its desktop entry and link handler, and takes
/// them away again.
/// </summary>
public sealed class PackageWindowTests(PackageBuild build) : IClassFixture<PackageBuild>, IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A test that failed before creating the folder ends up in the catch as well, since a
            // missing directory raises an IOException.
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_unpacked_app_starts_and_draws_a_crowded_board()
    {
        var unpacked = build.package.unpacked;
        var app = Path.Combine(unpacked, "lib", "zelquist");
        var binary = Path.Combine(app, "Zelquist");
        Assert.True(IsExecutable(binary) && IsExecutable(Path.Combine(unpacked, "install.sh")), build.package.output);
        // The native libraries must lie beside the app as files of their own, while the checks
        // below allow no .dll or .pdb anywhere under it: managed code belongs inside the single
        // file.
        foreach (var native in new[] { "libraylib.so", "libSkiaSharp.so", "libe_sqlite3.so" })
            Assert.True(File.Exists(Path.Combine(app, native)), native + " is not beside the app");
        Assert.Empty(Directory.GetFiles(app, "*.dll", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(app, "*.pdb", SearchOption.AllDirectories));
        // The packaged entry is the writer's own text, starting the app from the PATH.
        Assert.Equal(DesktopEntry.Text([DesktopEntrySwitches.PackagedCommand]),
            File.ReadAllText(Path.Combine(unpacked, "share", "applications", DesktopEntry.FileName)));
        using (var icon = SKBitmap.Decode(Path.Combine(unpacked, "share", "icons", "hicolor", "256x256", "apps", "zelquist.png")))
            Assert.True(icon is { Width: 256, Height: 256 }, "the packaged icon is not a 256 px picture");

        Directory.CreateDirectory(scratch);
        var shot = Path.Combine(scratch, "board.png");
        // No dotnet on the way: the app is started directly, with the test's own runtime kept out of its sight.
        var env = new Dictionary<string, string?> { ["ZELQUIST_DATA_DIR"] = scratch, ["DOTNET_ROOT"] = null };
        // The picture is taken at frame 90 and the app ends at frame 100, so it is written before
        // a normal exit.
        using var run = AppProcess.StartProgram(binary, scratch, env,
            "--play", "4", "--crowded", "--no-audio", "--screenshot", shot, "--screenshot-frame", "90", "--frames", "100");
        var code = run.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}; output:\n{run.text}");
        Assert.True(File.Exists(shot), "no screenshot; output:\n" + run.text);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((540, 1080), (bitmap.Width, bitmap.Height));
        // The board in the middle holds the four seats' orbs: red, yellow, green and blue, each plainly present.
        (string name, float from, float to)[] seats = [("red", 345, 15), ("yellow", 50, 70), ("green", 150, 180), ("blue", 230, 260)];
        foreach (var (name, from, to) in seats)
        {
            // The rectangle is 500 by 740 pixels and Share looks at every second one both ways,
            // 250 x 370 = 92,500 samples. A colour passes with more than 1,850 of them.
            var share = Share(bitmap, 20, 180, 520, 920, c => Hue(c, from, to));
            Assert.True(share > 0.02, $"{name} orbs cover {share:P1} of the board");
        }
    }

    [WindowFact]
    public void Install_puts_the_app_its_entry_and_the_link_handler_under_local_and_uninstall_takes_them_away()
    {
        var home = Path.Combine(scratch, "home");
        Directory.CreateDirectory(home);
        // HOME points into the scratch folder and the XDG folders are unset, so the defaults under
        // ~/.local apply and the real user's files stay out of it. XDG_DATA_DIRS names a folder
        // this test does not create, which keeps system-wide desktop entries out of the handler
        // query.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = null,
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_DIRS"] = Path.Combine(home, "none"),
            ["XDG_CURRENT_DESKTOP"] = null,
            ["ZELQUIST_DATA_DIR"] = null,
            ["DOTNET_ROOT"] = null,
        };
        var (code, output) = Command.Run("bash", [Path.Combine(build.package.unpacked, "install.sh")], env, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);

        var local = Path.Combine(home, ".local");
        var binary = Path.Combine(local, "lib", "zelquist", "Zelquist");
        var command = Path.Combine(local, "bin", "zelquist");
        var entry = Path.Combine(local, "share", "applications", DesktopEntry.FileName);
        var icon = Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", "zelquist.png");
        Assert.True(IsExecutable(binary), output);
        // The command is a symbolic link holding the full path of the installed binary, not a
        // copy.
        Assert.Equal(binary, new FileInfo(command).LinkTarget);
        // The same entry "--install-desktop-entry" writes for this binary: its Exec line and the scheme it handles.
        Assert.Equal(DesktopEntry.Text([binary]), File.ReadAllText(entry));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(icon)[..4]);
        if (QueryDefault(env) is { } handler) Assert.Equal(DesktopEntry.FileName, handler);

        // The command on the PATH starts the installed copy, which starts its own server and connects to it.
        var server = AppProcess.FreeServerAddress();
        // Started through the link, so this also shows that the app finds its libraries when
        // launched from another folder.
        using (var app = AppProcess.StartProgram(command, home, env, "--screen", "Menu", "--no-audio", "--server", server, "--exit-after", "90"))
        {
            app.WaitForOutput("local server: started on port " + server.Split(':')[1], TimeSpan.FromSeconds(60));
            app.WaitForOutput("push token received", TimeSpan.FromSeconds(60));
            app.Terminate();
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        // With ZELQUIST_DATA_DIR unset the app falls back to its folder under HOME. The path is
        // kept for the last check, where the profile must survive the uninstall.
        var prefs = Path.Combine(local, "share", "zelquist", "default", "prefs.json");
        Assert.True(File.Exists(prefs), "the installed app kept no profile under ~/.local/share/zelquist");

        (code, output) = Command.Run("bash", [Path.Combine(local, "lib", "zelquist", "install.sh"), "--uninstall"], env, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "zelquist")), output);
        // A link left behind still has a target even when the program it pointed to is gone, so
        // the target is checked besides the file.
        Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget != null, "the command is still there");
        Assert.False(File.Exists(entry) || File.Exists(icon), "the entry or its icon is still there");
        // An empty answer means no handler is left; a null one means xdg-mime is not installed,
        // and the check is skipped.
        if (QueryDefault(env) is { } after) Assert.Equal("", after);
        Assert.True(File.Exists(prefs), "uninstalling took the player's profile away");
    }

    /// <summary>The scheme's default as xdg-mime sees it; null on a machine without xdg-utils (CI has them).</summary>
    private static string? QueryDefault(IReadOnlyDictionary<string, string?> env)
    {
        try
        {
            var (_, output) = Command.Run("xdg-mime", ["query", "default", DesktopEntry.SchemeType], env, TimeSpan.FromSeconds(30));
            return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start raises this exception when the program cannot be started. That is
            // accepted on a developer's machine, but with CI set to anything but an empty string
            // the test fails, so the handler checks cannot be skipped there unnoticed.
            Assert.True(Environment.GetEnvironmentVariable("CI") is null or "", "xdg-mime is missing in CI");
            return null;
        }
    }

    private static bool IsExecutable(string path) =>
        !OperatingSystem.IsWindows() && File.Exists(path) && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;

    private static bool Hue(SKColor c, float from, float to)
    {
        c.ToHsv(out var h, out var s, out var v);
        // Saturation and value run from 0 to 100. Pale and dark pixels are turned away first,
        // because their hue says little about the colour seen.
        if (s < 50 || v < 40) return false;
        // A range whose start is above its end wraps past 360. For red, 345 to 15, hue 350 passes
        // by the first half and 5 by the second, while 100 fails both.
        return from <= to ? h >= from && h <= to : h >= from || h <= to;
    }

    private static double Share(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> test)
    {
        var hits = 0;
        var all = 0;
        // Stepping by two reads a quarter of the pixels, which is enough for a share. The right
        // and bottom edges are excluded, and the rectangle must lie inside the picture and not be
        // empty, or the division has no meaningful result.
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2)
        {
            all++;
            if (test(b.GetPixel(x, y))) hits++;
        }
        return hits / (double)all;
    }
}
