using Zelquist.art;
using Zelquist.Desktop.Device;
using Zelquist.Desktop.Store;

namespace Zelquist.Desktop.Entry;

/// <summary>
/// "--install-desktop-entry" and "--uninstall-desktop-entry": register this app for "zelquist:" addresses, or not;
/// "--write-desktop-files DIR": the same entry and icon as files for a package. Each does its job, then the app exits.
/// </summary>
public static class DesktopEntrySwitches
{
    public const string Install = "--install-desktop-entry";
    public const string Uninstall = "--uninstall-desktop-entry";
    public const string WriteFiles = "--write-desktop-files";

    /// <summary>The command a packaged entry starts: the app by its name on the PATH, wherever it was put.</summary>
    public const string PackagedCommand = "zelquist";

    public const string Usage =
        "desktop switches (each does its job and exits):\n" +
        "  --install-desktop-entry    open zelquist: addresses (invitation links) with this app: writes\n" +
        "                             $XDG_DATA_HOME/applications/zelquist.desktop and its icon, runs xdg-mime default\n" +
        "  --uninstall-desktop-entry  removes them again\n" +
        "  --write-desktop-files DIR  writes DIR/applications/zelquist.desktop (starting \"zelquist\" from the PATH)\n" +
        "                             and DIR/icons/hicolor/256x256/apps/zelquist.png, and changes nothing else\n";

    /// <summary>The exit code when one of the switches was given; null to go on starting the app.</summary>
    public static int? Run(DesktopOptions options, IProcessLauncher? launcher = null)
    {
        launcher ??= new ProcessLauncher();
        var at = options.rest.IndexOf(WriteFiles);
        if (at >= 0) return WritePackaged(at + 1 < options.rest.Count ? options.rest[at + 1] : null, launcher);
        var install = options.Has(Install);
        if (!install && !options.Has(Uninstall)) return null;
        var installer = DesktopEntryInstaller.ForUser(launcher, Console.WriteLine);
        if (!install) return installer.Uninstall() ? 0 : 1;
        // The dll by name beside the app: a single-file app has no assembly location (and never runs under dotnet).
        var appDll = Path.Combine(AppContext.BaseDirectory, typeof(DesktopEntrySwitches).Assembly.GetName().Name + ".dll");
        var command = DesktopEntry.CommandOf(Environment.ProcessPath ?? "dotnet", appDll).ToList();
        if (options.profile != ProfileFolder.DefaultProfile) command.AddRange(["--profile", options.profile]);
        return installer.Install(command, AppIconArt.Png()) ? 0 : 1;
    }

    private static int WritePackaged(string? folder, IProcessLauncher launcher)
    {
        if (folder == null || folder.StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(WriteFiles + " needs a folder");
            return 2;
        }
        var full = Path.GetFullPath(folder);
        return new DesktopEntryInstaller(launcher, full, full, Console.WriteLine).WriteFiles([PackagedCommand], AppIconArt.Png()) ? 0 : 1;
    }
}
