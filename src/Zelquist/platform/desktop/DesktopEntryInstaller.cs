using Zelquist.Desktop.Device;

namespace Zelquist.Desktop.Entry;

/// <summary>
/// Registers the app as the handler of "zelquist:" addresses for this user: the desktop entry in
/// $XDG_DATA_HOME/applications, the icon in the hicolor theme, and "xdg-mime default" for the scheme; or takes
/// all of that away again (the scheme's default only when it still names this entry).
/// </summary>
public sealed class DesktopEntryInstaller(IProcessLauncher launcher, string dataHome, string configHome, Action<string> log)
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public string entryPath => Path.Combine(dataHome, "applications", DesktopEntry.FileName);

    public string iconPath => Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", DesktopEntry.IconName + ".png");

    /// <summary>The list "xdg-mime default" writes the defaults to.</summary>
    public string mimeAppsPath => Path.Combine(configHome, "mimeapps.list");

    /// <summary>The installer for this user's folders ($XDG_DATA_HOME, $XDG_CONFIG_HOME, else under $HOME).</summary>
    public static DesktopEntryInstaller ForUser(IProcessLauncher launcher, Action<string> log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Folder(string variable, params string[] fallback) =>
            environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine([home, .. fallback]);
        return new DesktopEntryInstaller(launcher, Folder("XDG_DATA_HOME", ".local", "share"), Folder("XDG_CONFIG_HOME", ".config"), log);
    }

    /// <summary>Writes the entry and the icon and makes the entry the scheme's default; false when something failed.</summary>
    public bool Install(IReadOnlyList<string> command, byte[] iconPng)
    {
        if (!WriteFiles(command, iconPng)) return false;
        var code = launcher.Run("xdg-mime", ["default", DesktopEntry.FileName, DesktopEntry.SchemeType], Patience);
        if (code == 0)
        {
            log("zelquist: addresses now open this app");
            return true;
        }
        log(code == null
            ? "xdg-mime could not run (install xdg-utils); the entry is written but not made the default"
            : "xdg-mime default ended with status " + code + "; the entry is written but not made the default");
        return false;
    }

    /// <summary>Writes the entry and the icon only, without touching the scheme's default; false when that failed.</summary>
    public bool WriteFiles(IReadOnlyList<string> command, byte[] iconPng)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(entryPath)!);
            File.WriteAllText(entryPath, DesktopEntry.Text(command));
            Directory.CreateDirectory(Path.GetDirectoryName(iconPath)!);
            File.WriteAllBytes(iconPath, iconPng);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("cannot write the desktop entry: " + e.Message);
            return false;
        }
        log("wrote " + entryPath + " and " + iconPath);
        return true;
    }

    /// <summary>Removes the entry, the icon and the scheme's default when it names this entry; false when something failed.</summary>
    public bool Uninstall()
    {
        try
        {
            foreach (var file in new[] { entryPath, iconPath })
            {
                if (!File.Exists(file)) continue;
                File.Delete(file);
                log("removed " + file);
            }
            if (File.Exists(mimeAppsPath))
            {
                var text = File.ReadAllText(mimeAppsPath);
                var without = DesktopEntry.WithoutDefault(text, DesktopEntry.SchemeType, DesktopEntry.FileName);
                if (without != text)
                {
                    File.WriteAllText(mimeAppsPath, without);
                    log("removed the default for " + DesktopEntry.SchemeType + " from " + mimeAppsPath);
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("cannot remove the desktop entry: " + e.Message);
            return false;
        }
    }
}
