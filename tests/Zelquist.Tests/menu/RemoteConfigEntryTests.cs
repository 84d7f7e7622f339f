/*
 * Pins down how a remote configuration entry is turned into a RemoteConfigState, and how the entry
 * for a build is picked out of a configuration file. Most cases go through Read, which applies one
 * JSON text to a fresh state, so no value carries over between cases. The later tests cover text
 * that is not an object and DefaultRemoteConfig.EntryFor, whose result is the text that Apply
 * takes.
 */
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class RemoteConfigEntryTests
{
    /// <summary>
    /// The current version code defaults to 5, the number that latestVersionCode is compared with
    /// in the update cases.
    /// </summary>
    private static RemoteConfigState Read(string entry, int current = 5)
    {
        var state = new RemoteConfigState();
        RemoteConfigEntry.Apply(entry, state, current);
        return state;
    }

    /// <summary>
    /// A string is false when it is empty or spells "false" in any letter case, and a missing key
    /// is false as well. Other strings count as true, even "no", and so does the number 0, so a
    /// server sent as 0 is up.
    /// </summary>
    [Theory]
    [InlineData("{\"serverIsUp\": 0}", true)]
    [InlineData("{\"serverIsUp\": \"no\"}", true)]
    [InlineData("{\"serverIsUp\": \"FALSE\"}", false)]
    [InlineData("{\"serverIsUp\": \"\"}", false)]
    [InlineData("{\"serverIsUp\": true}", true)]
    [InlineData("{}", false)]
    public void The_server_flag_follows_the_boolean_reading_rule(string entry, bool up) => Assert.Equal(up, Read(entry).serverIsUp);

    /// <summary>
    /// The value is read as an integer: 1.9 is cut to 1 and forces the update, while 2 does not. A
    /// JSON true is not taken as 1.
    /// </summary>
    [Theory]
    [InlineData("{\"forceUpdate\": 1}", true)]
    [InlineData("{\"forceUpdate\": \"1\"}", true)]
    [InlineData("{\"forceUpdate\": true}", false)]
    [InlineData("{\"forceUpdate\": 1.9}", true)]
    [InlineData("{\"forceUpdate\": 2}", false)]
    public void A_forced_update_needs_the_integer_one(string entry, bool forced) =>
        Assert.Equal(forced, Read(entry).isForceUpdateAvailable);

    /// <summary>
    /// Measured against current code 5: an equal code offers nothing, 6 does, 4 does not. The code
    /// is sent as a quoted number, so this also covers reading numbers from strings.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(4, false)]
    public void An_update_is_offered_only_for_a_newer_code(int latest, bool offered) =>
        Assert.Equal(offered, Read($"{{\"latestVersionCode\": \"{latest}\"}}").isUpdateAvailable);

    [Fact]
    public void Texts_numbers_and_a_missing_host()
    {
        // The types are crossed on purpose: the port is a string read as a number, and the release
        // is a number read as text. The multiplayer host is left out, which yields the word
        // "error" in its place.
        var s = Read("{\"inGameFeedback\": \"http://x/f\", \"multiplayerPort\": \"7000\", \"serverRelease\": 12, \"isAdsAllowed\": \"1\"}");
        Assert.Equal("http://x/f", s.feedbackLink);
        Assert.Equal(7000, s.multiplayerLinkPort);
        Assert.Equal("12", s.serverRelease);
        Assert.True(s.isAdsAllowed);
        Assert.Equal("error", s.multiplayerLink);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void An_entry_that_is_not_an_object_only_marks_the_host_as_error(string entry)
    {
        // The preset link shows that a refused entry leaves the other fields as they were.
        var state = new RemoteConfigState { feedbackLink = "kept" };
        Assert.False(RemoteConfigEntry.Apply(entry, state, 1));
        Assert.Equal("error", state.multiplayerLink);
        Assert.Equal("kept", state.feedbackLink);
    }

    [Fact]
    public void The_file_entry_is_the_one_of_the_build()
    {
        // Version 3 holds its entry as a string containing JSON, version 4 as a plain object, and
        // both forms must be found. A version that is not listed, or a file that does not parse,
        // gives an empty text instead of an exception.
        const string file = "{\"version_3\": \"{\\\"serverRelease\\\": \\\"r3\\\"}\", \"version_4\": {\"serverRelease\": \"r4\"}}";
        Assert.Contains("r3", DefaultRemoteConfig.EntryFor(file, 3));
        Assert.Contains("r4", DefaultRemoteConfig.EntryFor(file, 4));
        Assert.Equal("", DefaultRemoteConfig.EntryFor(file, 5));
        Assert.Equal("", DefaultRemoteConfig.EntryFor("garbage", 3));
    }

    [Fact]
    public void The_shipped_file_has_an_entry_for_this_build()
    {
        var text = File.ReadAllText(DefaultRemoteConfig.ShippedPath);
        var entry = DefaultRemoteConfig.EntryFor(text, Zelquist.menu.Loader.GetVersionCode());
        var state = new RemoteConfigState();
        Assert.True(RemoteConfigEntry.Apply(entry, state, 1));
        Assert.StartsWith("http", state.feedbackLink);
    }
}
