/*
 * Checks what the menu shows and stores when the app starts, depending on what the key-value store
 * already holds. A MenuHost is one start; passing the same store to several hosts imitates
 * restarts of one install. Tests that begin at the loader call StartToMenu, while those with
 * firstScreen set to the menu skip it and run two frames instead. Pending updates and invitations
 * are set as GameManager fields in beforeStart, so that the menu finds them when it opens.
 */
using Zelquist.menu;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class MenuStartTests
{
    [Fact]
    public void A_fresh_install_asks_for_a_name_with_sounds_muted_and_stores_a_guest_name_by_sending_the_profile()
    {
        using var server = new LoopbackSocketServer();
        using var m = new MenuHost();
        // The order matters: a frame for the app to start, then the connection, then the menu,
        // which sends the profile as it opens and needs the socket by then.
        m.host.Frames();
        server.ConnectApp(m.host);
        m.StartToMenu();

        Assert.True(m.Read(x => x.isNamePanelOPen));
        // Full scale shows that the opening animation has ended; the comparison is to three
        // decimals.
        Assert.Equal(1f, m.host.Find("Scalar/Panels/namePanel").localScale.X, 3);
        var input = m.Read(x => x.namePanelName!);
        Assert.Equal("", input.text);
        Assert.False(m.Read(x => x.namePanelSubmitButton!.interactable));
        // With no name confirmed yet the panel cannot be left by its back button either.
        Assert.False(m.Read(x => x.BackOnPlayerNamebtn!.interactable));

        var audio = m.host.Read(() => AudioController.instance!);
        // In the stored sound and music settings 0 means muted and 1 means on, so a fresh install
        // starts silent.
        Assert.True(audio.isMuted);
        Assert.True(audio.isMusicMuted);
        Assert.Equal(0, m.store.GetInt(PrefKeys.Music));
        Assert.Equal(0, m.store.GetInt(PrefKeys.Sound));
        Assert.False(m.Read(x => x.SoundToggel!.isOn));
        Assert.False(m.Read(x => x.MusicToggel!.isOn));

        // The guest name is stored and greeted with while the panel is still asking, so the player
        // has a name even before confirming one.
        var guest = m.store.GetString(PrefKeys.playerName);
        Assert.Matches("^Guest_[0-9]{1,4}$", guest);
        Assert.Equal("Hi, " + guest, m.Read(x => x.playerProfileName!.text));
        var profile = Assert.Single(server.Frames(m.host, 1));
        Assert.Contains("\"profile\"", profile);
        // On this first start the profile goes out without a name; the second start sends the
        // stored one.
        Assert.DoesNotContain("\"Name\"", profile);

        m.Tap(input.view);
        m.host.Type("Ann");
        // Three letters are too few and the fourth enables the button, so the shortest accepted
        // name has four characters.
        Assert.False(m.Read(x => x.namePanelSubmitButton!.interactable));
        m.host.Type("a");
        Assert.True(m.Read(x => x.namePanelSubmitButton!.interactable));
    }

    [Fact]
    public void The_second_start_keeps_the_name_and_opens_the_rate_request_instead()
    {
        var store = new MemoryKeyValueStore();
        // The first start is disposed before the second begins. It leaves behind the guest name,
        // which keeps the name panel shut next time.
        using (var first = new MenuHost(store)) first.StartToMenu();
        using var server = new LoopbackSocketServer();
        using var m = new MenuHost(store);
        m.host.Frames();
        server.ConnectApp(m.host);
        m.StartToMenu();
        Assert.False(m.Read(x => x.isNamePanelOPen));
        Assert.True(m.Read(x => x.isRateUSOpen));
        // Opening the rate request sets its counter back to 0, which begins the wait for the next
        // one, while GameOpenedCount keeps counting starts.
        Assert.Equal(0, store.GetInt(PrefKeys.RateUsCounter));
        Assert.Equal(2, store.GetInt(PrefKeys.GameOpenedCount));
        Assert.Contains("\"Name\":\"" + store.GetString(PrefKeys.playerName) + "\"", Assert.Single(server.Frames(m.host, 1)));
        Assert.Equal(1, store.GetInt("1"));
    }

    [Fact]
    public void Confirming_a_name_keeps_it_as_typed_and_greets_with_it()
    {
        using var m = new MenuHost().StartToMenu();
        m.Tap(m.Read(x => x.namePanelName!).view);
        // Two spaces and two letters make four characters, so spaces count towards the minimum
        // length. They are not trimmed, and the greeting ends up with three spaces before Bo.
        m.host.Type("  Bo");
        m.Tap(m.Read(x => x.namePanelSubmitButton!).view);
        Assert.Equal("  Bo", m.store.GetString(PrefKeys.playerName));
        Assert.Equal("Hi,   Bo", m.Read(x => x.playerProfileName!.text));
        Assert.False(m.Read(x => x.isNamePanelOPen));
    }

    [Fact]
    public void The_rate_request_opens_on_every_second_start_until_the_player_rates()
    {
        var store = new MemoryKeyValueStore();
        // A stored name keeps the name panel from opening, so each start is free to show the rate
        // request.
        store.SetString(PrefKeys.playerName, "Rita");
        var opened = new List<int>();
        for (var start = 1; start <= 6; start++)
        {
            // The host is disposed at the end of each round, so one start is over before the next
            // uses the store.
            using var m = new MenuHost(store).StartToMenu();
            if (m.Read(x => x.isRateUSOpen)) opened.Add(start);
        }
        Assert.Equal([2, 4, 6], opened);

        store.SetInt(PrefKeys.RateUsDone, 1);
        // Starts 8 and 10 would have been due for a request, so the range covers two skipped ones.
        for (var start = 7; start <= 10; start++)
        {
            using var m = new MenuHost(store).StartToMenu();
            Assert.False(m.Read(x => x.isRateUSOpen));
        }
    }

    [Fact]
    public void A_pending_force_update_wins_over_an_invitation()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrefKeys.playerName, "Rita");
        using var m = new MenuHost(store, firstScreen: ScreenNames.Menu, beforeStart: app =>
        {
            GameManager.isForceUpdateAvailable = true;
            GameManager.isComingThroughDynamicLink = true;
            GameManager.inviteLinkRecived = "ROOM1";
        });
        m.host.Frames(2);
        Assert.True(m.Read(x => x.isForceUpdateOpen));
        // The invitation is left untouched, with its flag still set and no room name taken over,
        // rather than being used up behind the update panel.
        Assert.True(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal("", m.host.Read(() => GameManager.roomName));
    }

    [Fact]
    public void An_invitation_with_no_name_stores_a_guest_name_and_skips_the_name_panel()
    {
        using var m = new MenuHost(firstScreen: ScreenNames.Menu, beforeStart: app =>
        {
            GameManager.isComingThroughDynamicLink = true;
            GameManager.inviteLinkRecived = "ROOM1";
        });
        m.host.Frames(2);
        // The store is empty, which would normally open the name panel. An invitation goes first,
        // so a guest name is stored without asking.
        Assert.False(m.Read(x => x.isNamePanelOPen));
        Assert.Matches("^Guest_[0-9]{1,4}$", m.store.GetString(PrefKeys.playerName));
        Assert.Equal("ROOM1", m.host.Read(() => GameManager.roomName));
        // The flag is cleared once the room name has been taken from the link, so the invitation
        // counts as handled.
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal(1, m.Count("Joining_Game", "Method", "Dynamic_Linking"));
    }

    /// <summary>
    /// Just the value 1 shows as on; 2 is drawn as off, the same as 0, so the toggle cannot be a
    /// test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_vibration_toggle_shows_on_only_for_a_stored_one(int stored, bool shownOn)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PrefKeys.vibration, stored);
        using var m = new MenuHost(store, firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        Assert.Equal(shownOn, m.Read(x => x.vibrateToggel!.isOn));
    }

    [Fact]
    public void Settings_toggles_store_what_they_show()
    {
        var store = new MemoryKeyValueStore();
        // A name and a finished rating keep other panels from opening over the settings.
        store.SetString(PrefKeys.playerName, "Rita");
        store.SetInt(PrefKeys.RateUsDone, 1);
        using var m = new MenuHost(store, firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        m.Do(x => x.OpenSettings());
        m.Settle();
        // With nothing stored the shake effect is on while sound and music are off. One tap on
        // each therefore turns shake off and the others on.
        Assert.True(m.Read(x => x.shakeEffectToggle!.isOn));
        foreach (var name in new[] { "SoundToggel", "MusicToggel", "vibrateToggel", "shakeEffectToggle" })
            m.host.Tap(m.host.Find("Scalar/Panels/settingPanel/Card/" + name + "/Track"));
        var audio = m.host.Read(() => AudioController.instance!);
        Assert.False(audio.isMuted);
        Assert.False(audio.isMusicMuted);
        Assert.Equal(1, store.GetInt(PrefKeys.Sound));
        Assert.Equal(1, store.GetInt(PrefKeys.Music));
        Assert.Equal(1, store.GetInt(PrefKeys.vibration));
        // The shake effect is stored as text, unlike the integer settings above, and has to be
        // read with GetString.
        Assert.Equal("0", store.GetString(PrefKeys.shakeEffect));
        // Sound and music were both switched on, yet just one such event is counted.
        Assert.Equal(1, m.Count("audio", "is_muted", "false"));
    }

    [Fact]
    public void The_playing_aid_switches_start_off_and_store_what_they_show()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrefKeys.playerName, "Rita");
        store.SetInt(PrefKeys.RateUsDone, 1);
        using var m = new MenuHost(store, firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        m.Do(x => x.OpenSettings());
        m.Settle();
        Assert.False(m.Read(x => x.previewToggle!.isOn));
        Assert.False(m.Read(x => x.marksToggle!.isOn));
        m.host.Tap(m.host.Find("Scalar/Panels/settingPanel/Card/previewToggle/Track"));
        Assert.Equal(1, store.GetInt(PrefKeys.cascadePreview));
        // Switching the preview must not write the marks setting; the two are stored separately.
        Assert.Equal(0, store.GetInt(PrefKeys.colourMarks));
        // Now marks go on and the preview goes off again, so both directions of the preview switch
        // reach the store.
        m.host.Tap(m.host.Find("Scalar/Panels/settingPanel/Card/marksToggle/Track"));
        m.host.Tap(m.host.Find("Scalar/Panels/settingPanel/Card/previewToggle/Track"));
        Assert.Equal(0, store.GetInt(PrefKeys.cascadePreview));
        Assert.Equal(1, store.GetInt(PrefKeys.colourMarks));
    }
}
