using System.Security.Cryptography;

namespace Zelquist.Desktop.Device;

/// <summary>
/// The per-install identifier ("device-id", 32 hex digits) and the separate per-install secret ("install-secret",
/// 32 random bytes as 64 hex digits, file mode 0600), both beside the preferences of a profile and made on first
/// use. A file that does not hold a well-formed value is replaced by a fresh one. When the folder cannot be
/// written, this run uses fresh values in memory (logged once; the secret itself is never logged).
/// </summary>
public sealed class InstallIdentity
{
    public const string IdFileName = "device-id";
    public const string SecretFileName = "install-secret";

    private readonly string folder;
    private readonly HostLog log;

    public InstallIdentity(string folder, HostLog? log = null)
    {
        this.folder = folder;
        this.log = log ?? HostLog.Shared;
        deviceId = LoadOrCreate(Path.Combine(folder, IdFileName), 16, this.log, secret: false);
        secret = LoadOrCreate(Path.Combine(folder, SecretFileName), 32, this.log, secret: true);
    }

    public string deviceId { get; private set; }

    /// <summary>Proves the install to the game server; never show or log it.</summary>
    public string secret { get; private set; }

    /// <summary>
    /// Replaces both values by fresh ones (the server no longer accepts the old pair, as after a reinstall); the
    /// old files are kept beside the new ones with the suffix ".old".
    /// </summary>
    public void Renew()
    {
        foreach (var name in new[] { IdFileName, SecretFileName })
        {
            var path = Path.Combine(folder, name);
            try
            {
                if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Once("identity-renew:" + path, $"cannot set {name} aside ({e.Message}); it is overwritten");
            }
        }
        deviceId = LoadOrCreate(Path.Combine(folder, IdFileName), 16, log, secret: false);
        secret = LoadOrCreate(Path.Combine(folder, SecretFileName), 32, log, secret: true);
    }

    public override string ToString() => $"install {deviceId}";

    private static string LoadOrCreate(string path, int bytes, HostLog log, bool secret)
    {
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllText(path).Trim();
                if (IsHex(existing, bytes * 2))
                {
                    if (secret && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~Desktop.Store.PrivateFile.OwnerOnly) != 0)
                        File.SetUnixFileMode(path, Desktop.Store.PrivateFile.OwnerOnly);
                    return existing;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Once("identity-read:" + path, $"cannot read {Path.GetFileName(path)} in {Path.GetDirectoryName(path)} ({e.Message}); using a new value");
        }

        var value = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
        try
        {
            Desktop.Store.PrivateFile.Write(path, stream => stream.Write(System.Text.Encoding.ASCII.GetBytes(value + "\n")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Once("identity-write:" + path, $"cannot store {Path.GetFileName(path)} in {Path.GetDirectoryName(path)} ({e.Message}); this run uses a value in memory");
        }
        return value;
    }

    private static bool IsHex(string s, int length) =>
        s.Length == length && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F');
}
