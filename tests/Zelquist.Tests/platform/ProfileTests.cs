/*
 * Checks that ProfileLock gives a folder to one holder at a time, and that ProfileFolder.For turns
 * a profile name and an environment lookup into a path or throws ArgumentException. The lock tests
 * use real paths under a TempFolder; xUnit builds a new instance of the class for each test and
 * disposes it afterwards, so no lock or file carries over. The path tests pass the environment in
 * as a delegate, which keeps the machine's own variables out of the result.
 */
using Zelquist.Desktop.Store;

namespace Zelquist.Tests.platform;

public sealed class ProfileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_second_window_cannot_take_a_profile_in_use_until_the_first_lets_go()
    {
        var folder = temp.Sub("default");
        Assert.Equal(ProfileLock.Outcome.Acquired, ProfileLock.TryAcquire(folder, out var first, out _));
        // Both attempts come from this one process, so the lock has to refuse a second holder
        // within a process too.
        Assert.Equal(ProfileLock.Outcome.InUse, ProfileLock.TryAcquire(folder, out var second, out var owner));
        Assert.Null(second);
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), owner);
        Assert.Equal(ProfileLock.Outcome.Acquired, ProfileLock.TryAcquire(temp.Sub("other"), out var other, out _));
        first!.Dispose();
        Assert.Equal(ProfileLock.Outcome.Acquired, ProfileLock.TryAcquire(folder, out var third, out _));
        third!.Dispose();
        other!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_exist_reports_the_lock_unavailable()
    {
        // A plain file stands where the parent directory would have to be, so "blocker/p" cannot
        // be created, and the expected answer is an outcome rather than an exception.
        File.WriteAllText(temp.Sub("blocker"), "");
        Assert.Equal(ProfileLock.Outcome.Unavailable, ProfileLock.TryAcquire(Path.Combine(temp.Sub("blocker"), "p"), out var l, out _));
        Assert.Null(l);
    }

    /// <summary>
    /// The override takes the profile name directly (/data/p), while the other two bases get a
    /// zelquist segment first. A relative XDG path counts as unset and falls through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/data", null, "/home/u", "/data/p")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/zelquist/p")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/zelquist/p")]
    [InlineData(null, "relative/path", "/home/u", "/home/u/.local/share/zelquist/p")]
    public void The_data_folder_follows_the_override_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["ZELQUIST_DATA_DIR"] = overrideDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, ProfileFolder.For("p", name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a/../b")]
    [InlineData("")]
    [InlineData("name with space")]
    // The embedded server's own folder beside the profiles.
    [InlineData("server")]
    [InlineData("Server")]
    public void Profile_names_cannot_leave_the_data_folder_or_take_the_servers(string name)
    {
        // The lookup answers "/data" for every variable, so only the name can cause the exception.
        Assert.Throws<ArgumentException>(() => ProfileFolder.For(name, _ => "/data"));
    }
}
