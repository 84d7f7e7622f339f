using System.Text.RegularExpressions;

namespace Zelquist.Desktop.Store;

/// <summary>
/// Where a profile keeps its files: <c>$ZELQUIST_DATA_DIR/&lt;profile&gt;</c> when that variable is set (tests use
/// temp folders), else <c>$XDG_DATA_HOME/zelquist/&lt;profile&gt;</c>, else <c>~/.local/share/zelquist/&lt;profile&gt;</c>.
/// Profile names are plain words, so a name can never point outside the data folder.
/// </summary>
public static partial class ProfileFolder
{
    public const string DefaultProfile = "default";
    public const string DataDirVariable = "ZELQUIST_DATA_DIR";

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ValidName();

    /// <summary>The folder the embedded game server keeps its database in, beside the profiles; no profile may take it.</summary>
    public const string ServerFolderName = "server";

    public static bool IsValidName(string profile) =>
        ValidName().IsMatch(profile) && !string.Equals(profile, ServerFolderName, StringComparison.OrdinalIgnoreCase);

    /// <summary>The data root holding every profile's folder.</summary>
    public static string DataRoot(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var overridden = environment(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zelquist");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zelquist");
    }

    public static string For(string profile, Func<string, string?>? environment = null)
    {
        if (!IsValidName(profile))
            throw new ArgumentException($"a profile name is 1 to 64 letters, digits, '-' or '_', and not '{ServerFolderName}': '{profile}'", nameof(profile));
        return Path.Combine(DataRoot(environment), profile);
    }
}
