/*
 * Checks how the stored player profile and the menu feed each other: values in the store decide
 * what the menu shows at start, and a choice is written back to the store and to the pictures.
 * Tests that need special values therefore fill the store before they build the menu host, then
 * compare store, sprites and texts. The profile message is checked against a loopback server.
 */
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class ProfileTests
{
    /// <summary>
    /// One flag per child of the avatar holder, in child order, so index 3 stands for avatar 3. The
    /// flag tells whether the child's own image is enabled.
    /// </summary>
    private static bool[] Highlights(MenuHost m) =>
        m.Read(x => Enumerable.Range(0, x.AvatarHolder!.childCount).Select(i => x.AvatarHolder.GetChild(i).image!.enabled).ToArray());

    [Fact]
    public void Choosing_an_avatar_marks_it_stores_it_and_changes_the_pictures()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenNamePanel());
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/namePanel/Card/AvatarHolder/Avatar3/Button"));
        Assert.Equal(3, m.store.GetInt(PrefKeys.myAvatar));
        Assert.Equal([false, false, false, true, false, false, false, false], Highlights(m));
        Assert.Equal("avatars/3", m.Read(x => x.playerProfileImage!.sprite!.name));
        Assert.Equal("avatars/3", m.Read(x => x.playerProfileImageOnPopup!.sprite!.name));
        Assert.Equal("avatars/3", m.host.Read(() => GameManager.myTexture!.name));
    }

    [Fact]
    public void After_social_login_the_avatars_cannot_be_chosen_but_after_apple_sign_in_they_can()
    {
        var social = MenuFixtures.NamedPlayer();
        social.SetInt(PrefKeys.isFB, 1);
        // The block disposes the first host before the second menu starts, so the two never run
        // side by side on the static GameManager state.
        using (var m = MenuFixtures.BareMenu(social))
        {
            Assert.All(Highlights(m), Assert.False);
            Assert.False(m.host.Find("Scalar/Panels/namePanel/Card/AvatarHolder/Avatar1/Button").button!.interactable);
            Assert.True(m.Read(x => x.WipeOutData!.interactable));
            Assert.Equal("Logout", m.Read(x => x.FBButtonText!.text));
        }
        var apple = MenuFixtures.NamedPlayer();
        apple.SetInt(PrefKeys.isApple, 1);
        using (var m = MenuFixtures.BareMenu(apple))
        {
            Assert.True(m.host.Find("Scalar/Panels/namePanel/Card/AvatarHolder/Avatar1/Button").button!.interactable);
            m.Do(x => x.OnClickAvatar(1));
            Assert.Equal("avatars/1", m.host.Read(() => GameManager.myTexture!.name));
            Assert.Equal("Logout", m.Read(x => x.AppleButtonText!.text));
            Assert.Equal("Continue with FB", m.Read(x => x.FBButtonText!.text));
            // Apple sign-in leaves the avatars open but locks the name: both the field and the
            // submit button are disabled.
            Assert.False(m.Read(x => x.namePanelSubmitButton!.interactable));
            Assert.False(m.Read(x => x.namePanelName!.interactable));
        }
    }

    [Fact]
    public void Countries_fill_the_drop_down_and_a_choice_is_stored_and_shown()
    {
        var store = MenuFixtures.NamedPlayer();
        store.SetString(PrefKeys.myCountry, "Norway");
        using var m = MenuFixtures.BareMenu(store);
        var dropdown = m.Read(x => x.ContryDropDown!);
        // The three countries are listed in alphabetical order, so Item 0 below is Chile and the
        // stored Norway is entry 2.
        Assert.Equal(["Chile", "Japan", "Norway"], dropdown.options.Select(o => o.text));
        Assert.Equal("Norway", dropdown.selectedOption!.text);
        Assert.Equal("flags/Norway", m.Read(x => x.CountryButton!.sprite!.name));

        m.Tap(dropdown.view);
        Assert.True(dropdown.isExpanded);
        m.Tap(dropdown.listView!.Find("Content/Item 0")!);
        Assert.Equal("Chile", store.GetString(PrefKeys.myCountry));
        Assert.Equal("flags/Chile", m.Read(x => x.CountryButton!.sprite!.name));
    }

    // A fresh install stores "World", which is no entry: the first entry shows selected and must still be choosable.
    [Theory]
    [InlineData(null, 0, "Chile")]
    [InlineData("Norway", 2, "Norway")]
    [InlineData("Norway", 1, "Japan")]
    public void Every_entry_of_the_country_list_can_be_chosen_the_one_shown_as_selected_too(string? stored, int entry, string chosen)
    {
        var store = MenuFixtures.NamedPlayer();
        // A null leaves the key unset, as on a fresh install. The Norway case with entry 2 taps
        // the row that is already selected, where a handler that reacts just to a changed index
        // would stay silent.
        if (stored != null) store.SetString(PrefKeys.myCountry, stored);
        using var m = MenuFixtures.BareMenu(store);
        var dropdown = m.Read(x => x.ContryDropDown!);
        m.Tap(dropdown.view);
        m.Tap(dropdown.listView!.Find("Content/Item " + entry)!);
        Assert.False(dropdown.isExpanded);
        Assert.Equal(chosen, store.GetString(PrefKeys.myCountry));
        Assert.Equal("flags/" + chosen, m.Read(x => x.CountryButton!.sprite!.name));
    }

    [Fact]
    public void No_stored_country_shows_the_world_picture()
    {
        using var m = MenuFixtures.BareMenu();
        // The fallback picture is named World, without the flags/ prefix that the country pictures
        // carry.
        Assert.Equal("World", m.Read(x => x.CountryButton!.sprite!.name));
    }

    [Fact]
    public void The_profile_message_is_dropped_without_a_connection_and_sent_with_the_name_once_connected()
    {
        using var server = new LoopbackSocketServer();
        using var m = MenuFixtures.BareMenu();
        // Runs before the connection exists. Had this message been queued, the server would get
        // two frames and Single below would fail.
        m.host.Run(() => Zelquist.online.MultiplayerHandler.instance!.SendMyProfile());
        server.ConnectApp(m.host);
        m.Do(x => x.SetupPlayerNameOnProfile());
        Assert.Contains("\"Name\":\"Rita\"", Assert.Single(server.Frames(m.host, 1)));
    }

    [Fact]
    public void A_stored_dash_is_replaced_by_a_guest_name_shown_in_the_greeting()
    {
        var store = MenuFixtures.NamedPlayer("-");
        using var m = MenuFixtures.BareMenu(store);
        var name = store.GetString(PrefKeys.playerName);
        // One to four digits, so Guest_7 and Guest_1234 both pass. The name is read from the
        // store, which proves it was saved and not just shown.
        Assert.Matches("^Guest_[0-9]{1,4}$", name);
        Assert.Equal("Hi, " + name, m.Read(x => x.playerProfileName!.text));
    }

    [Fact]
    public void Wins_and_losses_show_the_counts_of_the_run()
    {
        // The counts are static and are set before the menu starts, so the texts must pick them up
        // during start-up.
        using var m = MenuFixtures.BareMenu(beforeStart: _ => { GameManager.WinCount = 4; GameManager.LoseCount = 2; });
        Assert.Equal("Wins : 4", m.Read(x => x.Wintext!.text));
        Assert.Equal("Losses : 2", m.Read(x => x.Losetext!.text));
    }
}
