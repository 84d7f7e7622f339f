/*
 * Checks the identifier and secret that an install keeps in its profile folder. Creating a second
 * object on the same folder stands for a restart, so equal values show that they came from the
 * files. The tests also cover renewal, replacement of malformed content, a folder that cannot be
 * written, and the access mode of the secret file.
 */
using Zelquist.Desktop.Device;

namespace Zelquist.Tests.platform;

/// <summary>
/// Needed because the tests read and set Unix file modes. The attribute informs the compiler's
/// platform check and does not itself skip a test.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallIdentityTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogLines logged = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// An empty string passes, so callers check the length as well.
    /// </summary>
    private static bool IsLowerHex(string s) => s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    [Fact]
    public void The_identifier_and_the_secret_are_made_once_and_kept()
    {
        var folder = temp.Sub("default");
        var first = new InstallIdentity(folder, logged.log);
        var again = new InstallIdentity(folder, logged.log);

        Assert.Equal(32, first.deviceId.Length);
        Assert.True(IsLowerHex(first.deviceId));
        Assert.Equal(64, first.secret.Length);
        Assert.True(IsLowerHex(first.secret));
        // The identifier must not simply be the start of the secret, or showing one would reveal
        // half of the other.
        Assert.NotEqual(first.deviceId, first.secret[..32]);
        Assert.Equal(first.deviceId, again.deviceId);
        Assert.Equal(first.secret, again.secret);
        Assert.Empty(logged.lines);
    }

    [Fact]
    public void A_renewed_identity_is_fresh_kept_and_its_secret_owner_only()
    {
        var folder = temp.Sub("renew");
        var identity = new InstallIdentity(folder, logged.log);
        var (oldId, oldSecret) = (identity.deviceId, identity.secret);
        identity.Renew();
        Assert.NotEqual(oldId, identity.deviceId);
        Assert.NotEqual(oldSecret, identity.secret);
        // A fresh object proves that the renewed values reached the files and not just the fields.
        var again = new InstallIdentity(folder, logged.log);
        Assert.Equal(identity.deviceId, again.deviceId);
        Assert.Equal(identity.secret, again.secret);
        // Renewal keeps the previous identifier in a file beside the new one. Trim allows for a
        // line end.
        Assert.Equal(oldId, File.ReadAllText(Path.Combine(folder, InstallIdentity.IdFileName + ".old")).Trim());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, InstallIdentity.SecretFileName)));
    }

    [Fact]
    public void Each_profile_has_its_own_identity()
    {
        var a = new InstallIdentity(temp.Sub("a"), logged.log);
        var b = new InstallIdentity(temp.Sub("b"), logged.log);
        Assert.NotEqual(a.deviceId, b.deviceId);
        Assert.NotEqual(a.secret, b.secret);
    }

    [Fact]
    public void The_secret_file_is_readable_by_its_owner_only()
    {
        var folder = temp.Sub("default");
        _ = new InstallIdentity(folder, logged.log);
        var mode = File.GetUnixFileMode(Path.Combine(folder, InstallIdentity.SecretFileName));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }

    [Fact]
    public void A_secret_file_left_open_to_others_is_closed_to_them()
    {
        var folder = temp.Sub("default");
        var first = new InstallIdentity(folder, logged.log);
        var path = Path.Combine(folder, InstallIdentity.SecretFileName);
        // Opens the file to group and others. The next start must keep the same secret and only
        // narrow the mode.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var again = new InstallIdentity(folder, logged.log);
        Assert.Equal(first.secret, again.secret);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The cases are an empty file, 32 characters that are not hex, and hex of 16 and 34
    /// characters. Both the alphabet and the exact length of 32 therefore count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not hex at all, not hex at all!!")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef00")]
    public void A_malformed_identifier_is_replaced_by_a_fresh_one(string content)
    {
        var folder = temp.Sub("default");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, InstallIdentity.IdFileName), content);
        var identity = new InstallIdentity(folder, logged.log);
        Assert.Equal(32, identity.deviceId.Length);
        Assert.True(IsLowerHex(identity.deviceId));
        // The replacement must be saved too, or each start would give another identifier.
        Assert.Equal(identity.deviceId, new InstallIdentity(folder, logged.log).deviceId);
    }

    [Fact]
    public void An_unwritable_folder_gives_values_in_memory_and_never_logs_the_secret()
    {
        File.WriteAllText(temp.Sub("blocker"), "a file, not a folder");
        // The parent of this folder is a plain file, so neither value can be stored, yet both must
        // have their full length.
        var identity = new InstallIdentity(Path.Combine(temp.Sub("blocker"), "default"), logged.log);
        Assert.Equal(32, identity.deviceId.Length);
        Assert.Equal(64, identity.secret.Length);
        Assert.Equal(2, logged.lines.Count); // one line per file, each once
        Assert.All(logged.lines, l => Assert.DoesNotContain(identity.secret, l, StringComparison.Ordinal));
        Assert.DoesNotContain(identity.secret, identity.ToString(), StringComparison.Ordinal);
    }
}
