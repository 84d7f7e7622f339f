namespace Zelquist;

/// <summary>Where the app keeps its profile's files (preferences, analytics).</summary>
public interface IAppPaths
{
    /// <summary>The profile's data folder; created when first written.</summary>
    string dataFolder { get; }
}

/// <summary>A fixed folder (tests use a temporary one).</summary>
public sealed record FixedAppPaths(string dataFolder) : IAppPaths;

/// <summary>
/// The default data folder: $ZELQUIST_DATA_DIR/&lt;profile&gt; when that variable is set, else
/// $XDG_DATA_HOME/zelquist/&lt;profile&gt; ($XDG_DATA_HOME defaulting to ~/.local/share).
/// </summary>
public sealed class DefaultAppPaths : IAppPaths
{
    public const string DefaultProfile = "default";

    public DefaultAppPaths(string? profile = null)
    {
        dataFolder = FolderFor(profile, Environment.GetEnvironmentVariable);
    }

    public string dataFolder { get; }

    public static string FolderFor(string? profile, Func<string, string?> env)
    {
        var name = string.IsNullOrWhiteSpace(profile) ? DefaultProfile : profile;
        // A profile is one folder name: nothing that climbs out of the data directory.
        if (name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"not a profile name: '{name}'", nameof(profile));
        var own = env("ZELQUIST_DATA_DIR");
        if (!string.IsNullOrEmpty(own)) return Path.Combine(own, name);
        var xdg = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "zelquist", name);
    }
}
