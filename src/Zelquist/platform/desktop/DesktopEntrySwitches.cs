using Zelquist.art;
using Zelquist.Desktop.Device;
using Zelquist.Desktop.Store;

namespace Zelquist.Desktop.Entry;

/// <summary>"--install-desktop-entry" and "--uninstall-desktop-entry": register this app for "zelquist:" addresses, or not, then exit.</summary>
public static class DesktopEntrySwitches
{
    public const string Install = "--install-desktop-entry";
    public const string Uninstall = "--uninstall-desktop-entry";

    public const string Usage =
        "desktop switches (each does its job and exits):\n" +
        "  --install-desktop-entry    open zelquist: addresses (invitation links) with this app: writes\n" +
        "                             $XDG_DATA_HOME/applications/zelquist.desktop and its icon, runs xdg-mime default\n" +
        "  --uninstall-desktop-entry  removes them again\n";

    /// <summary>The exit code when one of the switches was given; null to go on starting the app.</summary>
    public static int? Run(DesktopOptions options, IProcessLauncher? launcher = null)
    {
        var install = options.Has(Install);
        if (!install && !options.Has(Uninstall)) return null;
        var installer = DesktopEntryInstaller.ForUser(launcher ?? new ProcessLauncher(), Console.WriteLine);
        if (!install) return installer.Uninstall() ? 0 : 1;
        var command = DesktopEntry.CommandOf(Environment.ProcessPath ?? "dotnet", typeof(DesktopEntrySwitches).Assembly.Location).ToList();
        if (options.profile != ProfileFolder.DefaultProfile) command.AddRange(["--profile", options.profile]);
        return installer.Install(command, AppIconArt.Png()) ? 0 : 1;
    }
}
