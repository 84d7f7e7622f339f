using System.Security.Cryptography;
using System.Text;

namespace Zelquist.Desktop.Links;

/// <summary>
/// Where a profile's window listens for links handed over by a second launch: a Unix domain socket in
/// $XDG_RUNTIME_DIR (the user's own folder), else in a 0700 folder "zelquist-&lt;uid&gt;" under the temp folder.
/// The name carries the profile and a hash of its folder, so two data roots with the same profile name do not
/// meet; long names fall back to the hash alone, since a socket path must stay under 108 bytes.
/// </summary>
public static class LinkSocketPath
{
    /// <summary>The system's limit on a socket path, its closing NUL included.</summary>
    public const int MaxBytes = 108;

    /// <summary>The socket's path for the profile in <paramref name="profileFolder"/>; null when none fits.</summary>
    public static string? For(string profileFolder, string? runtimeFolder, string tempFolder, uint? user)
    {
        var folder = FolderFor(runtimeFolder, tempFolder, user);
        if (folder == null) return null;
        var full = Path.GetFullPath(profileFolder).TrimEnd('/');
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)));
        var readable = Path.Combine(folder, "zelquist-" + Path.GetFileName(full) + "-" + hash[..12] + ".sock");
        if (Fits(readable)) return readable;
        var hashed = Path.Combine(folder, "zelquist-" + hash[..24] + ".sock");
        return Fits(hashed) ? hashed : null;
    }

    /// <summary>The path for this process's environment (XDG_RUNTIME_DIR, the temp folder, the user id).</summary>
    public static string? For(string profileFolder) =>
        For(profileFolder, Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Path.GetTempPath(), UnixUser.Current());

    private static string? FolderFor(string? runtimeFolder, string tempFolder, uint? user)
    {
        if (!string.IsNullOrWhiteSpace(runtimeFolder) && Path.IsPathRooted(runtimeFolder)) return Path.GetFullPath(runtimeFolder);
        var owner = user?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Environment.UserName;
        return Path.Combine(Path.GetFullPath(tempFolder), "zelquist-" + owner);
    }

    private static bool Fits(string path) => Encoding.UTF8.GetByteCount(path) < MaxBytes;

    /// <summary>Only the user may enter the socket's folder.</summary>
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes the socket's folder when it is the one under the temp folder (0700) and tells whether it may be used:
    /// a folder of that name that others can enter (someone else made it) is refused.
    /// </summary>
    public static bool PrepareFolder(string socketPath, out string problem)
    {
        problem = "";
        var folder = Path.GetDirectoryName(socketPath)!;
        if (!Path.GetFileName(folder).StartsWith("zelquist-", StringComparison.Ordinal))
        {
            if (Directory.Exists(folder)) return true;
            problem = "the runtime folder " + folder + " does not exist";
            return false;
        }
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return true;
            }
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, PrivateFolder);
            if (File.GetUnixFileMode(folder) == PrivateFolder) return true;
            problem = "the folder " + folder + " is open to other users";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot make the folder " + folder + ": " + e.Message;
            return false;
        }
    }
}
