using Zelquist.menu;

namespace Zelquist.Tests.menu;

/// <summary>The start switch that opens a menu panel straight away, for screenshots and checks.</summary>
public class PanelSwitchTests
{
    public static TheoryData<string> Names => new(MenuPanels.names);

    private static readonly string[] NeedServer = ["buddies", "invite", "leaderboard"];

    private static bool IsOpen(MainMenu m, string name) => name switch
    {
        "local" => m.isLocalModeOpen,
        "computer" => m.isLocalModeVsComputerOpen,
        "resume" => m.isResumePanelForLocalOpem,
        "name" => m.isNamePanelOPen,
        "countries" => m.ContryDropDown!.isExpanded,
        "rules" => m.isRulesPanelOpen,
        "rate" => m.isRateUSOpen,
        "feedback" => m.isFeedbackOpen,
        "whatsnew" => m.isWhatsNewOpen,
        "settings" => m.isSetingsOpen,
        "exit" => m.isExitPanelOPen,
        // With no game kept, the replay switch opens the empty list instead.
        "recent" or "replay" => m.isRecentGamesOpen,
        "update" => m.isUpdateOpen,
        "wipeout" => m.isDataWipeOutPanelOpen,
        "online" => m.isMultiplayerOpen,
        "private" => m.isMultiplayerBuddiesOpen,
        "buddies" => m.isBuddiesPanelOpen,
        "invite" => m.isBuddiesInvitePanelOpen,
        // Without a connection the request's overlay gives up at once, with its toast.
        "leaderboard" => m.isLoadingLeaderOpen || Zelquist.settings.Toast.instance!.messageText.text == MainMenu.LeaderboardUnavailableText,
        _ => throw new ArgumentException("no check for the panel " + name),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_named_panel_is_open_once_the_menu_has_started(string name)
    {
        // A configuration that says the server is up: the online panels open only then.
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu, panel: name,
            remoteConfig: Zelquist.Tests.online.live.LiveGameServer.ConfigFor("127.0.0.1", 9));
        m.host.Frames(2);
        m.Settle();
        if (NeedServer.Contains(name))
        {
            // These wait for the server's first profile answer, which the menu would otherwise refuse them without.
            Assert.False(m.Read(x => IsOpen(x, name)));
            m.host.Run(() => Zelquist.settings.GameManager.GetUserDataRecievd = true);
            m.host.Frames(2);
        }
        Assert.True(m.Read(x => IsOpen(x, name)));
        Assert.Null(Program.StartError(ScreenNames.Menu, name));
    }

    [Fact]
    public void An_unknown_panel_name_is_refused_at_the_start()
    {
        Assert.NotNull(Program.StartError(ScreenNames.Menu, "nosuchpanel"));
        Assert.NotNull(Program.StartError("Game", ""));
    }
}
