/*
 * Taps through the setup cards of a running menu, then reads what came out: the toast, the open
 * panels, the frames a loopback server received, or the text and address handed to the device. The
 * searching panel follows a submit after a delay, so the host clock has to be advanced before it
 * is checked. A join from another room sends its leave first and the new request later.
 */
using System.Text.Json;
using Zelquist.online;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>The public and private setup panels: their checks, their toasts and the room request they send.</summary>
public class OnlineSetupTests
{
    /// <summary>
    /// The element reads from its JsonDocument, which is left undisposed so that the caller can
    /// still use it. A frame without a Data property throws here and fails the test.
    /// </summary>
    private static JsonElement Data(string frame) => JsonDocument.Parse(frame).RootElement.GetProperty("Data");

    // The menu with a configuration that says the server is up, so the online panels open.
    private static MenuHost Menu()
    {
        var m = MenuFixtures.BareMenu();
        m.host.Run(() => GameManager.serverIsUp = true);
        return m;
    }

    /// <summary>
    /// The method's name hides the Toast class inside this class, hence the full name in the body.
    /// </summary>
    private static string Toast(MenuHost m) => m.host.Read(() => Zelquist.settings.Toast.instance!.messageText.text);

    [Theory]
    [InlineData(false, "No Network Connection!")]
    [InlineData(true, "Can not connect to server, check your network connection. Please try again in some time!")]
    public void Without_a_network_or_a_connection_the_public_panel_closes_with_a_toast(bool network, string toast)
    {
        using var m = Menu();
        m.Do(x => x.OpenMultiplayerPanel());
        m.Settle();
        // With the network left reachable there is still no server connected to the app, which
        // gives the second message.
        if (!network) m.device.internetReachability = NetworkReachability.NotReachable;
        m.Tap(m.host.Find("Scalar/Panels/multiplayerPanel/Card/Play"));
        Assert.Equal(toast, Toast(m));
        Assert.False(m.Read(x => x.isMultiplayerOpen));
        // A full second is longer than the 0.4 s a successful search needs, so no opening was left
        // pending.
        m.host.Advance(1f);
        Assert.False(m.Read(x => x.isSearchingPanelOpen));
    }

    [Fact]
    public void A_public_search_asks_for_four_seats_and_opens_the_searching_panel_after_the_panel_closed()
    {
        using var server = new LoopbackSocketServer();
        using var m = Menu();
        server.ConnectApp(m.host);
        m.Do(x => x.OpenMultiplayerPanel());
        m.Settle();
        // Two taps bring the shown count to 2, yet the request below still carries totalPlayer 4:
        // the counter does not decide the seats asked for.
        m.Tap(m.host.Find("Scalar/Panels/multiplayerPanel/Card/Minus"));
        m.Tap(m.host.Find("Scalar/Panels/multiplayerPanel/Card/Minus"));
        Assert.Equal("2", m.Read(x => x.onlineMode!.noOfPLayerText!.text));
        m.Tap(m.host.Find("Scalar/Panels/multiplayerPanel/Card/Play"));
        Assert.False(m.Read(x => x.isMultiplayerOpen));
        m.host.Advance(0.3f);
        Assert.False(m.Read(x => x.isSearchingPanelOpen));
        m.host.Advance(0.1f);
        Assert.True(m.Read(x => x.isSearchingPanelOpen));
        var did = Data(Assert.Single(server.Frames(m.host, 1)));
        // Numbers and flags travel as JSON strings, so GetString fits; it would throw on a JSON
        // number.
        Assert.Equal("4", did.GetProperty("totalPlayer").GetString());
        Assert.Equal(("9", "6"), (did.GetProperty("Rows").GetString(), did.GetProperty("Columns").GetString()));
        Assert.Equal(("0", "1", "1"), (did.GetProperty("isPrivate").GetString(), did.GetProperty("isCreator").GetString(),
            did.GetProperty("readyToStartNew").GetString()));
        Assert.True(m.host.Read(() => GameManager.isOnline && GameManager.isCreator));
    }

    [Fact]
    public void Creating_a_private_room_with_the_large_board_asks_for_16_by_10()
    {
        using var server = new LoopbackSocketServer();
        using var m = Menu();
        server.ConnectApp(m.host);
        m.Do(x => x.OpenMultiplayerBuddied());
        m.Settle();
        m.Do(x => x.onlineModeBuddies!.largeGridToggle!.isOn = true);
        m.Tap(m.host.Find("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit"));
        m.host.Advance(0.4f);
        var did = Data(Assert.Single(server.Frames(m.host, 1)));
        Assert.Equal(("16", "10", "1"), (did.GetProperty("Rows").GetString(), did.GetProperty("Columns").GetString(),
            did.GetProperty("isPrivate").GetString()));
        Assert.True(m.Read(x => x.isSearchingPanelOpen));
    }

    [Fact]
    public void Joining_without_a_room_id_asks_for_one_and_keeps_the_panel_open()
    {
        using var server = new LoopbackSocketServer();
        using var m = Menu();
        server.ConnectApp(m.host);
        m.Do(x => x.OpenMultiplayerBuddied());
        m.Settle();
        // Join switches the card to joining, and the room id field is left empty before Submit.
        m.Tap(m.host.Find("Scalar/Panels/multiplayerBuddiesPanel/Card/Join"));
        m.Tap(m.host.Find("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit"));
        Assert.Equal("Please Input Room ID", Toast(m));
        Assert.True(m.Read(x => x.isMultiplayerBuddiesOpen));
        // The second gives a delayed request time to go out, so the empty frame list shows that
        // none was started.
        m.host.Advance(1f);
        Assert.Empty(server.Frames(m.host, 0));
    }

    [Fact]
    public void Joining_a_room_leaves_the_earlier_one_and_asks_for_the_new_one_a_moment_later()
    {
        using var server = new LoopbackSocketServer();
        using var m = Menu();
        server.ConnectApp(m.host);
        // The room to be left: its name has to come back as the key of the leave message.
        m.host.Run(() => GameManager.roomName = "OLD1");
        m.Do(x => x.OpenMultiplayerBuddied());
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/multiplayerBuddiesPanel/Card/Join"));
        m.Do(x => x.onlineModeBuddies!.roomname!.text = "NEW2");
        m.Tap(m.host.Find("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit"));
        m.host.Advance(0.3f);
        var leave = Assert.Single(server.Received(1));
        Assert.Contains("\"Procedure\":\"leave\"", leave);
        Assert.Equal("OLD1", Data(leave).GetProperty("key").GetString());
        // Real time passes here without an advance of the host clock, so a request sent too early
        // would have time to reach the server before the next check.
        Thread.Sleep(100);
        Assert.Single(server.Received(1));
        m.host.Advance(0.1f);
        // Index 1 is the second frame; the leave holds index 0, so this also checks the order.
        var did = Data(server.Received(2)[1]);
        Assert.Equal(("0", "NEW2"), (did.GetProperty("isCreator").GetString(), did.GetProperty("roomJoineName").GetString()));
        Assert.True(m.Read(x => x.isSearchingPanelOpen));
        Assert.Equal(1, m.Count("Sending_Leave"));
    }

    [Fact]
    public void Sharing_a_private_room_puts_the_invitation_on_the_clipboard_and_the_messenger_gets_its_address()
    {
        using var m = Menu();
        // No server is connected, so the room and its link are set by hand.
        m.host.Run(() =>
        {
            GameManager.roomName = "R00M";
            GameManager.GeneratedDynamicLink = DynamicLinks.LongLink("R00M");
        });
        m.Do(x => x.OnShareRoomBtn());
        var text = Assert.Single(m.device.shared);
        Assert.StartsWith("Zelquist, \n\nRita has invited you to the game.", text);
        Assert.EndsWith("Room ID - R00M", text);
        Assert.Contains(Uri.EscapeDataString(DynamicLinks.DeepLinkPrefix + "R00M"), text);
        Assert.Equal("Zelquist, \n\nRita has invited you to the game. \n\nClick on the following link to join.\n" + DynamicLinks.LongLink("R00M")
                     + "\n\nNote - After clinking the link if game does not open automatically, use following Room ID to join the game. \nRoom ID - R00M", text);
        m.Do(x => x.OnWhatsApp());
        var url = Assert.Single(m.device.openedUrls);
        Assert.StartsWith("https://wa.me/send?text=Welcome%20to%20Zelquist,", url);
        Assert.EndsWith("Room%20ID%20-%20R00M", url);
        // Both ways of sharing log the same event and differ by the Method value.
        Assert.Equal(1, m.Count("On_Share_Room_Button", "Method", "OtherApps"));
        Assert.Equal(1, m.Count("On_Share_Room_Button", "Method", "Whatsapp"));
    }
}
