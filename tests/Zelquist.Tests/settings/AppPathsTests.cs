/*
 * Checks how DefaultAppPaths.FolderFor builds the data folder from a profile name and an
 * environment lookup passed in as a delegate, and that it throws for names that would lead
 * elsewhere.
 */
namespace Zelquist.Tests.settings;

public class AppPathsTests
{
    /// <summary>
    /// A null profile becomes "default", and an empty override counts as unset, so the last row
    /// falls through to the XDG folder.
    /// </summary>
    [Theory]
    [InlineData("/d", "/x", null, "/d/default")]
    [InlineData("/d", "/x", "alice", "/d/alice")]
    [InlineData(null, "/x", "bob", "/x/zelquist/bob")]
    [InlineData("", "/x", null, "/x/zelquist/default")]
    public void The_data_folder_comes_from_the_environment(string? own, string? xdg, string? profile, string expected)
    {
        var env = new Dictionary<string, string?> { ["ZELQUIST_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DefaultAppPaths.FolderFor(profile, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Without_XDG_DATA_HOME_the_folder_is_under_local_share()
    {
        var folder = DefaultAppPaths.FolderFor("p", _ => null);
        // Only the ending is compared, because the lookup returns null for everything and the part
        // before it depends on the machine.
        Assert.EndsWith(Path.Combine(".local", "share", "zelquist", "p"), folder);
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("../../etc")]
    public void A_profile_name_cannot_leave_the_data_folder(string profile)
    {
        Assert.Throws<ArgumentException>(() => DefaultAppPaths.FolderFor(profile, _ => "/d"));
    }
}
