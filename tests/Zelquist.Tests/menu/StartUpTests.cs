/*
 * Follows the program from launch to the menu: the timing of the logo covers, reading preferences,
 * counting starts, the avatar, the scale of the content and the remote configuration. Each test
 * starts a MenuHost with its own store, screen height or configuration and steps its clock by
 * frames, so times are those of the host and not of the wall clock. Tests that need start-up
 * values run two frames and stay on the loader, while StartToMenu carries on to the menu.
 */
using Zelquist.menu;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class StartUpTests
{
    [Fact]
    public void Logo_covers_go_in_order_and_the_menu_follows_four_seconds_after_start()
    {
        using var m = new MenuHost();
        var h = m.host;
        h.Frames();
        var loader = h.Read(() => h.app.activeScreen!.root.GetComponent<Loader>()!);
        var covers = new[]
        {
            loader.logoOverlay1!, loader.logoOverlay2!, loader.logoOverlay3!, loader.logoOverlay4!, loader.logoOverlay5!,
            loader.logoOverlay6!, loader.logoOverlay7!,
        };
        // Seconds after start at which each cover should go, in the order of the array above.
        double[] hiddenAt = [0.5, 1.9, 3.3, 3.4, 3.5, 3.6, 3.7];
        var seen = new double?[7];
        // The limit of 5 seconds ends the loop if the menu never comes, so the test fails on the
        // screen name and does not hang.
        while (h.app.activeScreenName == ScreenNames.Loader && h.time < 5)
        {
            // Keeps the first time at which each cover is found hidden. Covers are looked at
            // between frames, so that time can be later than the real change.
            for (var i = 0; i < 7; i++)
                if (seen[i] == null && !covers[i].activeSelf) seen[i] = h.time;
            h.Frames();
        }
        for (var i = 0; i < 7; i++)
        {
            Assert.NotNull(seen[i]);
            // A cover may not go early, apart from a millisecond of rounding, and may be seen up
            // to two frames late. The first one must therefore fall between 0.499 and 0.501 plus
            // two frames.
            Assert.InRange(seen[i]!.Value, hiddenAt[i] - 0.001, hiddenAt[i] + 2 * MenuHost.Dt + 0.001);
        }
        Assert.Equal(ScreenNames.Menu, h.app.activeScreenName);
        Assert.InRange(h.time, 4.0, 4.0 + 3 * MenuHost.Dt);
    }

    /// <summary>
    /// The two files differ by one closing brace: the first is cut off and cannot be parsed, the
    /// second is valid and must raise no toast.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"RateUsDone\": 1}, \"strings\": {\"playerName\": \"Rita\"", true)]
    [InlineData("{\"ints\": {\"RateUsDone\": 1}, \"strings\": {\"playerName\": \"Rita\"}}", false)]
    public void Preferences_that_cannot_be_read_are_kept_aside_and_a_toast_says_they_were_reset(string file, bool corrupt)
    {
        using var folder = new Zelquist.Tests.platform.TempFolder();
        File.WriteAllText(Path.Combine(folder.path, Zelquist.Desktop.Store.FileKeyValueStore.FileName), file);
        // The real file store is used here, since the recovery from a broken file is part of what
        // is tested.
        using var store = new Zelquist.Desktop.Store.FileKeyValueStore(folder.path, new Zelquist.Tests.platform.LogLines().log);
        using var m = new MenuHost(customStore: store);
        m.host.Frames(2);
        var toast = m.host.Read(() => Toast.instance!);
        Assert.Equal(corrupt, m.host.Read(() => toast.isShowing));
        if (corrupt) Assert.Equal(GameManager.PreferencesResetText, m.host.Read(() => toast.messageText.text));

        m.StartToMenu();
        // Started over: no name, so the name panel asks for one; the unreadable file is still there to look at.
        Assert.Equal(corrupt, m.Read(x => x.isNamePanelOPen));
        // The store keeps the unreadable text under a new name that starts with
        // prefs.json.corrupt-. A readable file must leave no such copy.
        Assert.Equal(corrupt ? 1 : 0, Directory.GetFiles(folder.path, "prefs.json.corrupt-*").Length);
    }

    [Fact]
    public void The_menu_is_reached_without_a_network()
    {
        using var m = new MenuHost();
        m.device.internetReachability = NetworkReachability.NotReachable;
        // The two steps add up to 4.05 seconds, so the loader must still show at 3.9 and be gone
        // just after 4, with no wait for a connection.
        m.host.Advance(3.9f);
        Assert.Equal(ScreenNames.Loader, m.host.app.activeScreenName);
        m.host.Advance(0.15f);
        Assert.Equal(ScreenNames.Menu, m.host.app.activeScreenName);
    }

    [Fact]
    public void Each_start_counts_once_and_shows_the_version()
    {
        var store = new MemoryKeyValueStore();
        for (var start = 1; start <= 3; start++)
        {
            // The host is disposed at the end of each round while the store lives on, which makes
            // every round a new start of the same installation.
            using var m = new MenuHost(store);
            m.host.Frames(2);
            Assert.Equal(start, store.GetInt(PrefKeys.GameOpenedCount));
            var version = m.host.Find("Scalar/version").text!.text;
            Assert.Equal("v" + m.device.versionName, version);
            Assert.Equal(1, m.host.Read(() => GameManager.currentVersionCode));
            Assert.Contains("current app version is : 1", m.host.Read(() => AppLog.recent));
        }
    }

    [Fact]
    public void The_stored_avatar_becomes_the_players_picture_before_the_menu()
    {
        var store = new MemoryKeyValueStore();
        // The avatar number is the name of the picture: 5 leads to "avatars/5". It is checked on
        // the loader, before the menu needs it.
        store.SetInt(PrefKeys.myAvatar, 5);
        using var m = new MenuHost(store);
        m.host.Frames(2);
        Assert.Equal("avatars/5", m.host.Read(() => GameManager.myTexture)!.name);
    }

    [Fact]
    public void On_a_screen_1080_high_the_content_is_scaled_by_one_half()
    {
        // A scale of one half at 1080 means that the content is laid out for a height of 2160. It
        // is checked on the loader and again on the menu, as each has its own Scalar.
        using var m = new MenuHost(height: 1080);
        m.host.Frames(2);
        var scalar = m.host.Find("Scalar");
        Assert.Equal(0.5f, scalar.lossyScale.X, 4);
        Assert.Equal(0.5f, scalar.lossyScale.Y, 4);
        m.StartToMenu();
        Assert.Equal(0.5f, m.host.Find("Scalar").lossyScale.Y, 4);
    }

    [Fact]
    public void The_shipped_configuration_entry_of_this_build_gives_the_feedback_address()
    {
        // Each entry is JSON inside a JSON string. The build has version code 1, so the address
        // under version_2 must not be picked. The numeric 0 for serverIsUp counts as true, which
        // the last assertion relies on.
        const string config = """
            {"version_1": "{\"inGameFeedback\": \"http://127.0.0.1:9/feedback\", \"multiplayerLink\": \"h\", \"serverIsUp\": 0}",
             "version_2": "{\"inGameFeedback\": \"http://wrong/\"}"}
            """;
        using var m = new MenuHost(remoteConfig: config);
        m.host.Frames(2);
        Assert.Equal("http://127.0.0.1:9/feedback", m.host.Read(() => GameManager.feedbackLink));
        Assert.True(m.host.Read(() => GameManager.serverIsUp));
    }
}
