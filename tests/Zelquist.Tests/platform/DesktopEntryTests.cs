/*
 * Checks the freedesktop entry that makes the desktop open the app for its own link scheme. The
 * first tests compare the text built by DesktopEntry and the edited list of default applications
 * without running anything. The package test writes the files through DesktopEntrySwitches with a
 * launcher that only records. The last test starts the built app as a child process to install and
 * uninstall, and asks xdg-mime what the desktop would open; all its folders lie under one
 * temporary home that Dispose deletes.
 */
using System.Diagnostics;
using Zelquist.Desktop.Entry;

namespace Zelquist.Tests.platform;

/// <summary>The desktop entry that opens zelquist: addresses with the app, its text and its install on a real desktop folder.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("zq-desktop-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(home, true); } catch (IOException) { }
    }

    /// <summary>
    /// When the process is dotnet itself the dll has to follow it; when it is the app's own host
    /// the dll is left out. Only a path with special characters is quoted. A quote inside the path
    /// becomes a backslash and a quote, and then the backslash is doubled, so the file holds two
    /// backslashes before it; a backslash in the path ends up as four.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "/opt/zelquist/Zelquist.dll", "/usr/share/dotnet/dotnet /opt/zelquist/Zelquist.dll %u")]
    [InlineData("/usr/share/dotnet/dotnet", "/home/ann/My Games/Zelquist.dll", "/usr/share/dotnet/dotnet \"/home/ann/My Games/Zelquist.dll\" %u")]
    [InlineData("/opt/zelquist/Zelquist", "/opt/zelquist/Zelquist.dll", "/opt/zelquist/Zelquist %u")]
    [InlineData("/home/ann/My Games/Zelquist", "/home/ann/My Games/Zelquist.dll", "\"/home/ann/My Games/Zelquist\" %u")]
    // "$" and a backslash are escaped inside the quotes, then every backslash doubled for the key file; "%" is doubled.
    [InlineData("/g/a$b\\c/100%/Zelquist", "/g/x.dll", "\"/g/a\\\\$b\\\\\\\\c/100%%/Zelquist\" %u")]
    [InlineData("/g/it's \"here\"/Zelquist", "/g/x.dll", "\"/g/it's \\\\\"here\\\\\"/Zelquist\" %u")]
    public void Exec_starts_the_app_host_or_dotnet_with_the_dll_quoted_by_the_entry_rules(string process, string dll, string exec)
    {
        var text = DesktopEntry.Text(DesktopEntry.CommandOf(process, dll));
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splitting into at most two parts keeps any further "=" inside the value.
        var keys = lines.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(exec, keys["Exec"]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Zelquist", keys["Name"]);
        Assert.NotEmpty(keys["Comment"]);
        Assert.Equal("zelquist", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Equal("Game;BoardGame;", keys["Categories"]);
        Assert.Equal("x-scheme-handler/zelquist;", keys["MimeType"]);
    }

    [Fact]
    public void Switches_after_the_program_are_quoted_one_by_one()
    {
        var text = DesktopEntry.Text(["/opt/z/Zelquist", "--profile", "ann"]);
        Assert.Contains("\nExec=/opt/z/Zelquist --profile ann %u\n", text);
        // A line break would end the Exec line and let the rest of the path start a line of its
        // own, so it is refused instead of escaped.
        Assert.Throws<ArgumentException>(() => DesktopEntry.Text(["/opt/z/Zel\nquist"]));
    }

    /// <summary>
    /// A null expectation means that the list comes back unchanged. The line is dropped when this
    /// entry comes first, even with another after it, but stays when another application is first.
    /// The same key under "Added Associations" is not a default and stays too.
    /// </summary>
    [Theory]
    [InlineData("[Default Applications]\nx-scheme-handler/zelquist=zelquist.desktop\ntext/html=firefox.desktop\n",
        "[Default Applications]\ntext/html=firefox.desktop\n")]
    [InlineData("[Default Applications]\nx-scheme-handler/zelquist=zelquist.desktop;other.desktop;\n", "[Default Applications]\n")]
    [InlineData("[Default Applications]\nx-scheme-handler/zelquist=other.desktop;zelquist.desktop;\n", null)]
    [InlineData("[Added Associations]\nx-scheme-handler/zelquist=zelquist.desktop;\n", null)]
    [InlineData("", null)]
    public void Uninstalling_drops_the_scheme_default_only_where_it_names_this_entry(string list, string? expected)
    {
        Assert.Equal(expected ?? list, DesktopEntry.WithoutDefault(list, DesktopEntry.SchemeType, DesktopEntry.FileName));
    }

    /// <summary>
    /// Notes the program names, starts nothing and reports success, so a test can prove which
    /// programs would have been run.
    /// </summary>
    private sealed class RecordingLauncher : Zelquist.Desktop.Device.IProcessLauncher
    {
        public readonly List<string> programs = [];

        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            programs.Add(program);
            return true;
        }

        public int? Run(string program, IReadOnlyList<string> arguments, TimeSpan patience)
        {
            programs.Add(program);
            return 0;
        }
    }

    [Fact]
    public void The_package_files_are_the_entry_starting_zelquist_from_the_path_and_the_icon_and_nothing_is_registered()
    {
        var share = Path.Combine(home, "package", "share");
        var launcher = new RecordingLauncher();
        var code = DesktopEntrySwitches.Run(Zelquist.Desktop.DesktopOptions.Parse([DesktopEntrySwitches.WriteFiles, share]), launcher);
        Assert.Equal(0, code);
        // The packaged entry names the bare command, which the desktop looks up on the PATH,
        // because the place of installation is not known when the package is made.
        Assert.Equal(DesktopEntry.Text(["zelquist"]), File.ReadAllText(Path.Combine(share, "applications", DesktopEntry.FileName)));
        Assert.Contains("\nExec=zelquist %u\n", File.ReadAllText(Path.Combine(share, "applications", DesktopEntry.FileName)));
        var icon = File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "zelquist.png"));
        // These four bytes open every PNG file, so the check shows that a real image was written
        // and not an empty file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, icon[..4]);
        Assert.Empty(launcher.programs);

        // Exit code 2 stands for wrong usage: the folder is missing, or another switch stands
        // where it should be and is not taken for a folder name.
        Assert.Equal(2, DesktopEntrySwitches.Run(Zelquist.Desktop.DesktopOptions.Parse([DesktopEntrySwitches.WriteFiles]), launcher));
        Assert.Equal(2, DesktopEntrySwitches.Run(Zelquist.Desktop.DesktopOptions.Parse([DesktopEntrySwitches.WriteFiles, "--gallery"]), launcher));
    }

    /// <summary>
    /// Runs the built app from the test's output folder and returns its exit code with both output
    /// streams joined, so that a failing assertion can show what the app said.
    /// </summary>
    private (int code, string output) RunApp(string dataHome, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zelquist.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        Environment(info, dataHome);
        using var p = Process.Start(info)!;
        // Both streams are read while the app runs. If they were read only after the wait, a full
        // pipe could block the app and the wait would run into its limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Killing the whole tree also ends any tool the app has started and is waiting for.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not exit");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Points the child at folders under the temporary home, so that neither the app nor xdg-mime
    /// changes or reads the settings of the user running the tests. The data directories name a
    /// folder that is never created, which hides entries installed on the system. Inside this class
    /// the method's name hides System.Environment, so that class must be written with its
    /// namespace.
    /// </summary>
    private void Environment(ProcessStartInfo info, string dataHome)
    {
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_DIRS"] = Path.Combine(home, "none");
        info.Environment.Remove("XDG_CURRENT_DESKTOP");
        info.Environment.Remove("DISPLAY");
    }

    /// <summary>
    /// Returns the file name of the default application for the scheme, an empty string when there
    /// is none, or null when xdg-mime cannot be started. Callers skip their check on null.
    /// </summary>
    private string? QueryDefault(string dataHome)
    {
        var info = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "query", "default", DesktopEntry.SchemeType }) info.ArgumentList.Add(a);
        Environment(info, dataHome);
        try
        {
            // With UseShellExecute off, a program that is not found makes Start throw a
            // Win32Exception, which the catch below turns into null.
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Only a machine without xdg-utils gets here; CI installs them.
            Assert.True(System.Environment.GetEnvironmentVariable("CI") is null or "", "xdg-mime is missing in CI");
            return null;
        }
    }

    [Fact]
    public void Install_writes_the_entry_and_icon_and_makes_them_the_default_and_uninstall_takes_them_away()
    {
        // The space in the folder name makes the install work with a path that needs care in
        // commands.
        var dataHome = Path.Combine(home, "data home");
        var (code, output) = RunApp(dataHome, DesktopEntrySwitches.Install);
        var entry = Path.Combine(dataHome, "applications", DesktopEntry.FileName);
        var icon = Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "zelquist.png");
        Assert.True(File.Exists(entry), output);
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // Only the end of the line is compared, because the path of dotnet in front of it differs
        // between machines.
        Assert.EndsWith(" " + Path.Combine(AppContext.BaseDirectory, "Zelquist.dll") + " %u", exec);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(icon)[..4]);
        // The exit code of the install is checked only where xdg-mime could be run, since
        // registering the default depends on that tool. The files above must exist either way.
        if (QueryDefault(dataHome) is { } answer)
        {
            Assert.True(code == 0, output);
            Assert.Equal(DesktopEntry.FileName, answer);
        }

        (code, output) = RunApp(dataHome, DesktopEntrySwitches.Uninstall);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
        // The list of defaults need not exist at all; if it does, no mention of the entry may be
        // left in it.
        var list = Path.Combine(home, "config", "mimeapps.list");
        if (File.Exists(list)) Assert.DoesNotContain("zelquist.desktop", File.ReadAllText(list));
        if (QueryDefault(dataHome) is { } after) Assert.Equal("", after);
    }
}
