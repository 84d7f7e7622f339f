using Zelquist.engine.screen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online.links;

/// <summary>What a delivered invitation link does on each screen of the real app in the headless host.</summary>
public class DynamicLinkTests
{
    /// <summary>
    /// Callers run the frames themselves, so they can check the state right after delivery (flag
    /// up, menu not yet replaced) and again once the menu has reacted.
    /// </summary>
    private static void Deliver(MenuHost m, string address) => m.host.Run(() => FireBaseManager.ReceiveAddress(address));

    // The "did" frames the server has received, once there is one (running frames meanwhile), a few frames later.
    private static List<string> Joins(LoopbackSocketServer server, MenuHost m)
    {
        // Matches the raw JSON text, so it relies on the frame being written without a space after
        // the colon.
        static bool IsJoin(string f) => f.Contains("\"Procedure\":\"did\"", StringComparison.Ordinal);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Running out of time does not throw here; the list then comes back empty and the caller's
        // Assert.Single fails.
        while (!server.Received(0).Any(IsJoin) && DateTime.UtcNow < deadline)
        {
            m.host.Frames();
            Thread.Sleep(2);
        }
        // Gives a second join the chance to arrive, so that Assert.Single rules out two joins as
        // well as none.
        m.host.Advance(0.5f);
        return server.Received(0).Where(IsJoin).ToList();
    }

    [Theory]
    [InlineData("http://privateroomlink/ROOM1")] // the prefix's letter case counts
    [InlineData("HTTP://PrivateRoomLink/ROOM1")]
    [InlineData("http://PrivateRoomLink")] // 22 characters
    [InlineData("https://PrivateRoomLink/ROOM1")]
    [InlineData("http://PrivateRoomLinks/ROOM1")]
    [InlineData("zelquist://open?link=http%3A%2F%2Fprivateroomlink%2FROOM1")]
    [InlineData("zelquist://open?room=ROOM1")]
    public void A_link_that_is_not_a_room_link_changes_nothing(string address)
    {
        using var m = MenuFixtures.BareMenu();
        var menu = m.host.Read(() => MainMenu.instance);
        Deliver(m, address);
        // Two frames are as many as the menu needs to reload for a real room link in the next
        // test, so an unchanged instance here does mean that nothing was started.
        m.host.Frames(2);
        Assert.Same(menu, m.host.Read(() => MainMenu.instance));
        Assert.Equal("", m.host.Read(() => GameManager.inviteLinkRecived));
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal(0, m.Count("Joining_Game", "Method", "Dynamic_Linking"));
    }

    [Theory]
    [InlineData("http://PrivateRoomLink/ROOM7", "ROOM7")]
    [InlineData("zelquist://open?link=http%3A%2F%2FPrivateRoomLink%2FROOM7", "ROOM7")]
    [InlineData("http://PrivateRoomLink/", "")] // exactly 23 characters: an empty room ID, joined as such
    [InlineData("http://PrivateRoomLink/a b/c", "a b/c")] // the rest, exactly as it came
    public void On_the_menu_a_room_link_reloads_the_menu_which_joins_the_room_on_the_server(string address, string room)
    {
        using var server = new LoopbackSocketServer();
        using var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        var menu = m.host.Read(() => MainMenu.instance);

        Deliver(m, address);
        // Delivery itself only records the link; the join comes from the new menu, which is why
        // the flag must still be up here and down two frames later.
        Assert.True(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal(room, m.host.Read(() => GameManager.inviteLinkRecived));
        m.host.Frames(2);
        Assert.NotSame(menu, m.host.Read(() => MainMenu.instance));
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal(room, m.host.Read(() => GameManager.roomName));
        Assert.Equal(1, m.Count("Joining_Game", "Method", "Dynamic_Linking"));

        var frame = Assert.Single(Joins(server, m));
        // Serializing the expected room gives it the quotes and escapes it has in the frame; the
        // empty ID becomes "roomJoineName":"".
        Assert.Contains("\"roomJoineName\":" + System.Text.Json.JsonSerializer.Serialize(room), frame);
        Assert.Contains("\"isCreator\":\"0\"", frame);
        Assert.True(m.Read(x => x.isSearchingPanelOpen));
    }

    [Fact]
    public void On_the_start_up_screen_a_room_link_waits_for_the_menu_which_joins_it()
    {
        using var server = new LoopbackSocketServer();
        using var m = new MenuHost(MenuFixtures.NamedPlayer());
        // One frame has to pass before delivery, because an address given earlier is held back, as
        // the next test shows.
        m.host.Frames();
        server.ConnectApp(m.host);
        Deliver(m, "http://PrivateRoomLink/LOGO1");
        Assert.Equal(ScreenNames.Loader, m.host.app.activeScreenName);
        Assert.True(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal("LOGO1", m.host.Read(() => GameManager.inviteLinkRecived));

        // Building the menu is what uses up the waiting link, so the flag falls and roomName is
        // filled only from here on.
        m.StartToMenu();
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal("LOGO1", m.host.Read(() => GameManager.roomName));
        Assert.Contains("\"roomJoineName\":\"LOGO1\"", Assert.Single(Joins(server, m)));
    }

    [Fact]
    public void A_link_given_before_the_cloud_services_start_is_delivered_once_they_do_and_only_once()
    {
        // The callback runs before the app's first frame, so the address must be stored until
        // then; the flag is still down after construction and up after one frame.
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), beforeStart: _ => FireBaseManager.ReceiveAddress("http://PrivateRoomLink/EARLY"));
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        m.host.Frames();
        Assert.True(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal("EARLY", m.host.Read(() => GameManager.inviteLinkRecived));
        m.StartToMenu();
        Assert.Equal("EARLY", m.host.Read(() => GameManager.roomName));
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        // Clearing the ID makes a repeated delivery visible: it would write "EARLY" again during
        // the following second.
        m.host.Run(() => GameManager.inviteLinkRecived = "");
        m.host.Advance(1f);
        Assert.Equal("", m.host.Read(() => GameManager.inviteLinkRecived));
        Assert.Equal(1, m.Count("Joining_Game", "Method", "Dynamic_Linking"));
    }

    [Fact]
    public void During_a_game_a_room_link_only_shows_the_toast_and_the_game_goes_on()
    {
        using var m = MenuFixtures.BareMenu();
        m.Tap(m.host.Find("Scalar/Home/PassAndPlay"));
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/localModePanel/Card/Start"));
        m.host.Frames(2);
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);
        m.host.Advance(1f);
        // Kept for comparison, since a restarted game would show the same screen name but have
        // another GameController.
        var game = m.host.Read(() => GameController.instance);

        Deliver(m, "http://PrivateRoomLink/LATER");
        m.host.Frames(2);
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);
        Assert.Same(game, m.host.Read(() => GameController.instance));
        Assert.Equal(FireBaseManager.InviteOnGameToast, m.host.Read(() => Toast.instance!.messageText!.text));
        // The ID is stored even though no join is pending, so a filled inviteLinkRecived alone
        // does not mean that the app is about to join; the flag decides.
        Assert.Equal("LATER", m.host.Read(() => GameManager.inviteLinkRecived));
        Assert.False(m.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal("", m.host.Read(() => GameManager.roomName));
    }
}
