/*
 * Checks what the back key does on the main menu: whether it opens or closes the exit panel, is
 * held off by an open panel, or goes to an advert first. The tests start a menu host, bring the
 * menu into a state, press back, and read the menu's flags, with Settle in between where the drawn
 * state or a tap on it matters. Some conditions live in static GameManager members and in the fake
 * device, so a test sets those it depends on. The last tests follow the exit panel's Quit button
 * and the refusal of online panels.
 */
using Zelquist.adverts;
using Zelquist.menu;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class BackKeyTests
{
    /// <summary>
    /// The flag is true where the back key must leave the exit panel closed, and false where it
    /// must open it. The name selects a case in Open, so a new row needs a case there as well.
    /// </summary>
    public static TheoryData<string, bool> Panels => new()
    {
        { "local", true }, { "computer", true }, { "online", true }, { "room", true }, { "leaderboard", true },
        { "update", true }, { "force", true }, { "searching", true }, { "rate", true }, { "rules", true },
        { "resumeLocal", true }, { "resumeOnline", true }, { "feedback", true }, { "name", true },
        { "settings", false }, { "whatsnew", false }, { "leaveRoom", false }, { "wipeout", false }, { "buddies", false },
        { "buddiesInvite", false },
    };

    private static void Open(MainMenu m, string panel)
    {
        switch (panel)
        {
            case "local": m.OpenLocalMOde(); break;
            case "computer": m.OpenLocalMOdeVsComputer(); break;
            case "online": m.OpenMultiplayerPanel(); break;
            case "room": m.OpenMultiplayerBuddied(); break;
            case "leaderboard": m.OpenLeaderBoard(); break;
            case "update": m.OpenUpdatePanel(); break;
            case "force": m.OpenForceUpdate(); break;
            case "searching": m.OpenSearchingPanel(); break;
            case "rate": m.OpenRateUS(); break;
            case "rules": m.OpenRulesPanel(); break;
            case "resumeLocal": m.OpenResumePanelForLocal(); break;
            case "resumeOnline": m.OpenResumePanel(); break;
            case "feedback": m.OpenFeedback(); break;
            case "name": m.OpenNamePanel(); break;
            case "settings": m.OpenSettings(); break;
            case "whatsnew": m.OpenWahtsNew(); break;
            case "leaveRoom": m.OpenLeaveRoom(); break;
            case "wipeout": m.OpenWipeOutPanel(); break;
            case "buddies": m.OpenBUddiesPanel(); break;
            case "buddiesInvite": m.OpenBUddiesPanelInvite(); break;
            // An unknown name has to fail loudly: with nothing opened, a row marked false would
            // still pass, because a bare menu opens the exit panel too.
            default: throw new ArgumentException(panel);
        }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_back_key_opens_the_exit_panel_unless_a_blocking_panel_is_open(string panel, bool blocks)
    {
        // Online panels refuse to open while the server counts as down, and the exit panel would
        // then appear for rows that expect it to be blocked.
        using var m = MenuFixtures.BareMenu(beforeStart: _ => GameManager.serverIsUp = true);
        m.Do(x => Open(x, panel));
        m.Settle();
        m.host.PressBack();
        Assert.Equal(!blocks, m.Read(x => x.isExitPanelOPen));
    }

    [Fact]
    public void Two_presses_on_a_bare_menu_open_then_close_the_exit_panel()
    {
        using var m = MenuFixtures.BareMenu();
        m.host.PressBack();
        // The flag changes with the key press itself, while scale and alpha are compared after
        // Settle. Open means scale 1 with a 0.9 backdrop, closed means 0 for both.
        Assert.True(m.Read(x => x.isExitPanelOPen));
        m.Settle();
        Assert.Equal(1f, m.host.Find("Scalar/Panels/exitPanel").localScale.X, 3);
        Assert.Equal(0.9f, m.host.Find("Scalar/Panels/exitPanel").image!.alpha, 3);
        m.host.PressBack();
        Assert.False(m.Read(x => x.isExitPanelOPen));
        m.Settle();
        Assert.Equal(0f, m.host.Find("Scalar/Panels/exitPanel").localScale.X, 3);
        Assert.Equal(0f, m.host.Find("Scalar/Panels/exitPanel").image!.alpha, 3);
    }

    [Fact]
    public void The_back_key_with_the_country_list_open_closes_the_list_and_opens_the_exit_panel_clear_of_it()
    {
        using var m = MenuFixtures.BareMenu();
        var dropdown = m.Read(x => x.ContryDropDown!);
        m.Tap(dropdown.view);
        Assert.True(dropdown.isExpanded);
        m.host.PressBack();
        Assert.False(dropdown.isExpanded);
        Assert.True(m.Read(x => x.isExitPanelOPen));
        m.Settle();
        // The list is looked for under the country control and at the top level, so it counts as
        // gone only if both lookups find nothing.
        Assert.Null(m.host.TryFind("Scalar/Country/Dropdown List") ?? m.host.TryFind("Dropdown List"));
        // Tapping Stay shows that the exit panel can be used, since a leftover list or overlay
        // above it could take the tap.
        m.Tap(m.host.Find("Scalar/Panels/exitPanel/Card/Stay"));
        Assert.False(m.Read(x => x.isExitPanelOPen));
    }

    [Fact]
    public void The_house_interstitial_takes_the_back_key_while_it_shows_and_the_exit_panel_stays_beneath()
    {
        var ad = new HouseAd("Rooms", "Play with friends", Color.white, "https://example.org/rooms");
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu,
            adjust: o => o with { advertising = app => new HouseAdvertising(app, [ad]) });
        m.host.Frames(2);
        m.Settle();
        m.host.Run(() => GameManager.isAdsAllowed = true);
        var ads = m.host.Read(() => AdsManager.instance!);

        // One press does two things here: it opens the exit panel and brings up the interstitial
        // over it. The advert object is kept in a variable because closing it puts another in its
        // place.
        m.host.PressBack();
        Assert.True(m.Read(x => x.isExitPanelOPen));
        var shown = ads.interstitial!;
        Assert.True(shown.isShowing);

        // This press is used up by the advert, so the exit panel's flag must not change.
        m.host.PressBack();
        Assert.True(m.Read(x => x.isExitPanelOPen));
        Assert.False(shown.isShowing);
        Assert.NotSame(shown, ads.interstitial);

        // With the advert gone the back key toggles the exit panel again.
        m.Settle();
        m.host.PressBack();
        Assert.False(m.Read(x => x.isExitPanelOPen));
    }

    [Fact]
    public void Quitting_from_the_exit_panel_logs_once_and_quits()
    {
        using var m = MenuFixtures.BareMenu();
        m.host.PressBack();
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/exitPanel/Card/Quit"));
        Assert.Equal(1, m.device.quitCount);
        // The event name has to match the logged spelling letter for letter.
        Assert.Equal(1, m.Count("Quting"));
    }

    [Fact]
    public void Online_panels_refuse_to_open_without_network_or_server()
    {
        using var m = MenuFixtures.BareMenu();
        m.device.internetReachability = Zelquist.Platform.Services.NetworkReachability.NotReachable;
        m.Do(x => x.OpenMultiplayerPanel());
        Assert.False(m.Read(x => x.isMultiplayerOpen));
        Assert.Equal("No Network Connection!", m.host.Read(() => Toast.instance!.messageText.text));

        // The network is restored first, so that the second refusal can come only from the server
        // flag.
        m.device.internetReachability = Zelquist.Platform.Services.NetworkReachability.ReachableViaLocalAreaNetwork;
        m.host.Run(() => GameManager.serverIsUp = false);
        m.Do(x => x.OpenMultiplayerBuddied());
        Assert.False(m.Read(x => x.isMultiplayerBuddiesOpen));
        Assert.StartsWith("Currently server is down.", m.host.Read(() => Toast.instance!.messageText.text));
    }
}
