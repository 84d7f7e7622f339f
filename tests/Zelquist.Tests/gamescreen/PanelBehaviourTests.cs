/*
 * Pins down how the panels of the game screen animate, cover the board and share the back key. Ops
 * and OpenBlocking turn a panel's name into calls on GameControllerUIHandler, so one theory can
 * run over many panels. The back key tests rest on the is...Open flags: a blocking panel swallows
 * the key, an open leave question is closed by it, and otherwise it opens that question. f.clicks
 * counts the click sounds or presses heard along the way, and is compared with a value taken
 * earlier in the same test.
 */
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.gamescreen;

public class PanelBehaviourTests
{
    /// <summary>
    /// Each name needs an arm in Ops, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Panels => new()
    {
        "leave", "youLost", "starting", "emoji", "chat", "reconnecting", "paused", "noActive", "buddies",
    };

    /// <summary>
    /// The flag is returned as a function because the tests read it again after open and after
    /// close; a plain bool would keep the value from before either ran.
    /// </summary>
    private static (Action open, Action close, Func<bool> flag, View panel) Ops(GameControllerUIHandler ui, string name) => name switch
    {
        "leave" => (ui.OpenLeavegamePanel, ui.CloseLeaveGamePanel, () => ui.isGameLeaveGamelOPen, ui.LeaveGamePopup!),
        "youLost" => (ui.OpenYouLost, ui.CloseYouLost, () => ui.isYouLostOpen, ui.YouLostPopup!),
        "starting" => (ui.OpenGameStarting, ui.CloseGameStarting, () => ui.isGameStartingOpen, ui.StartingPanel!),
        "emoji" => (ui.OpenEmojiPanel, ui.CloseEmojiPanel, () => ui.isEmojiPanelOPen, ui.EmojiPanel!),
        "chat" => (ui.OpenChatPanel, ui.CloseChatPanel, () => ui.isChatPanelOpen, ui.ChatPanel!),
        "reconnecting" => (ui.OpenReconnecting, ui.CloseReconnecting, () => ui.isreconnectingPanelOpen, ui.ReconningPanel!),
        "paused" => (ui.DoGamePaused, ui.DoGameUnPaused, () => ui.isGamePausedOpen, ui.GamePausedPanel!),
        "noActive" => (ui.OpenNoActiveGame, ui.CloseNoActiveGame, () => ui.isNoActiveGameOpen, ui.NoActiveGame!),
        "buddies" => (() => ui.OpenBuddiesPanel(new PlayerData()), ui.CloseBuddiesPanel, () => ui.isBuddiesPanelOpen, ui.BuddiesPnael!),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_panel_pops_in_with_an_overshoot_and_shrinks_with_a_pull_back(string name)
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        var (open, close, flag, panel) = Ops(f.ui, name);
        // A closed panel rests at scale 0 and alpha 0, which is also where the closing animation
        // must end.
        Assert.Equal(0f, panel.localScale.X);
        Assert.Equal(0f, panel.image!.alpha);

        f.Run(open);
        Assert.True(flag());
        var peak = 0f;
        var alphaAtFifth = -1f;
        // Eighteen frames cover the whole opening. The largest scale on the way must pass 1.02
        // before settling at 1, and alpha is sampled when t is 11, after twelve frames, where 0.9
        // is expected.
        for (var t = 0; t < 18; t++)
        {
            f.host.Frames();
            peak = Math.Max(peak, panel.localScale.X);
            if (t == 11) alphaAtFifth = panel.image.alpha;
        }
        Assert.True(peak > 1.02f, $"opening should overshoot, peaked at {peak}");
        Assert.Equal(0.9f, alphaAtFifth, 3);
        Assert.Equal(1f, panel.localScale.X, 4);
        Assert.Equal(panel.localScale.X, panel.localScale.Y);

        f.Run(close);
        Assert.False(flag());
        // Despite its name this holds the largest scale seen: closing first grows the panel past
        // 1.02 and then shrinks it to 0.
        var dip = 1f;
        for (var t = 0; t < 18; t++)
        {
            f.host.Frames();
            dip = Math.Max(dip, panel.localScale.X);
        }
        Assert.True(dip > 1.02f, $"closing should pull back first, reached {dip}");
        Assert.Equal(0f, panel.localScale.X, 4);
        Assert.Equal(0f, panel.image.alpha, 4);
    }

    [Fact]
    public void Every_flag_starts_false_and_the_templates_stay_hidden()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        // The flags are listed by hand, so a new panel's flag has to be added to this chain to be
        // covered.
        Assert.False(ui.isGameOverPanelOPen || ui.isreconnectingPanelOpen || ui.isGameLeaveGamelOPen || ui.isAIThinkingOpen
            || ui.isYouLostOpen || ui.isSliderOpen || ui.isGamePausedOpen || ui.isNoActiveGameOpen || ui.isEmojiPanelOPen
            || ui.isChatPanelOpen || ui.isGameStartingOpen || ui.isBuddiesPanelOpen);
        Assert.Equal(0, ui.countSliderOpen);
        Assert.False(ui.nameplate!.activeSelf);
        Assert.False(ui.myChatBubble!.activeSelf);
        Assert.False(ui.otherChatBubble!.activeSelf);
        Assert.Equal(1, ui.names!.childCount);
        Assert.Equal(3, ui.nameplate.childCount);
        Assert.All(ui.nameplate.children, plate => Assert.NotNull(plate.GetChild(0).text));
    }

    [Fact]
    public void A_closed_panel_lets_taps_through_and_an_open_one_covers_the_board()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        var centre = System.Numerics.Vector2.Zero;
        // The panels exist already, but at scale 0 they take no hit, so the board is found at the
        // centre.
        Assert.Equal("Board", f.app.HitTest(centre)!.name);
        f.Run(f.ui.OpenLeavegamePanel);
        f.host.Advance(0.35f);
        // The hit may land on any view inside the popup, so the test asks for a descendant and not
        // for the popup itself.
        Assert.True(f.app.HitTest(centre)!.IsChildOf(f.ui.LeaveGamePopup!));
    }

    /// <summary>
    /// The leave question is left out because back closes it, and chat and buddies because back
    /// ignores them; other tests cover those three.
    /// </summary>
    public static TheoryData<string> BlockingPanels => new()
    {
        "gameOver", "starting", "youLost", "paused", "reconnecting", "noActive", "emoji", "thinking", "slider",
    };

    /// <summary>
    /// A name without a case here opens nothing, so a name added to BlockingPanels needs a case as
    /// well.
    /// </summary>
    private static void OpenBlocking(GameControllerUIHandler ui, string name)
    {
        switch (name)
        {
            case "gameOver": ui.OpenGameOverForLocal(); break;
            case "starting": ui.OpenGameStarting(); break;
            case "youLost": ui.OpenYouLost(); break;
            case "paused": ui.DoGamePaused(); break;
            case "reconnecting": ui.OpenReconnecting(); break;
            case "noActive": ui.OpenNoActiveGame(); break;
            case "emoji": ui.OpenEmojiPanel(); break;
            // Here the flag alone is set, which is enough to block the back key.
            case "thinking": ui.isAIThinkingOpen = true; break;
            case "slider": ui.OpenSlider(); break;
        }
    }

    [Fact]
    public void A_showing_interstitial_takes_the_back_key_and_the_game_does_not_ask_to_leave()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        var ads = f.host.Read(() => Zelquist.adverts.AdsManager.instance!);
        // These frames come before ShowInterstitial so that the advert has time to load.
        f.host.Frames(3);
        var shown = ads.interstitial!;
        f.Run(ads.ShowInterstitial);
        f.host.Frames();
        Assert.True(shown.isShowing);

        f.host.PressBack();
        // One press closes the advert and goes no further: the leave question stays shut.
        Assert.False(shown.isShowing);
        Assert.False(f.ui.isGameLeaveGamelOPen);

        // With the advert gone the back key asks to leave again.
        f.host.Frames();
        f.host.PressBack();
        Assert.True(f.ui.isGameLeaveGamelOPen);
    }

    [Fact]
    public void Back_with_nothing_open_asks_to_leave_and_back_again_closes_the_question_and_the_side_menu()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        var clicks = f.clicks;
        f.host.PressBack();
        Assert.True(f.ui.isGameLeaveGamelOPen);
        // Each back press adds one click. CloseLeaveGamePanel, called directly below, adds none,
        // so three presses give clicks + 3 at the end.
        Assert.Equal(clicks + 1, f.clicks);
        f.host.Advance(0.4f);

        // The side menu's leave button opened it over the open menu: closing the question closes both.
        f.Run(() => f.ui.isSliderOpen = true);
        f.Run(f.ui.CloseLeaveGamePanel);
        // An open slider blocks the back key, so if this flag stayed true the next press would
        // click without asking to leave.
        Assert.False(f.ui.isSliderOpen);
        f.host.PressBack();
        Assert.True(f.ui.isGameLeaveGamelOPen);
        // No time passes between these two presses: the key goes by the flag, not by how far the
        // panel has grown.
        f.host.PressBack();
        Assert.False(f.ui.isGameLeaveGamelOPen);
        Assert.Equal(clicks + 3, f.clicks);
    }

    [Theory]
    [MemberData(nameof(BlockingPanels))]
    public void Back_only_clicks_while_a_blocking_panel_is_open(string name)
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        f.Run(() => OpenBlocking(f.ui, name));
        f.host.Frames(2);
        // Taken after the panel has opened, so a click made by opening would not be counted with
        // the two presses.
        var clicks = f.clicks;
        f.host.PressBack();
        f.host.PressBack();
        Assert.False(f.ui.isGameLeaveGamelOPen);
        Assert.Equal(clicks + 2, f.clicks);
    }

    [Fact]
    public void Back_while_the_game_over_panel_is_open_leaves_the_leave_question_open_if_it_was()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        f.host.PressBack();
        f.Run(f.ui.OpenGameOverForLocal);
        // The leave question is open too, but the game over panel is considered first, so this
        // press does not close it.
        f.host.PressBack();
        Assert.True(f.ui.isGameLeaveGamelOPen);
        Assert.True(f.ui.isGameOverPanelOPen);
    }

    [Theory]
    [InlineData("chat")]
    [InlineData("buddies")]
    public void Chat_and_buddy_panels_do_not_block_the_back_key(string name)
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        // Just the open action is needed here. The panel's flag is set, yet back still brings up
        // the leave question over it.
        f.Run(Ops(f.ui, name).open);
        f.host.PressBack();
        Assert.True(f.ui.isGameLeaveGamelOPen);
    }

    [Fact]
    public void The_you_lost_notice_closes_with_its_watch_button_and_its_menu_button_leaves()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        f.Run(f.ui.OpenYouLost);
        f.host.Advance(0.35f);
        Assert.True(f.ui.isYouLostOpen);
        f.host.Tap(f.ui.YouLostPopup!.Find("Card/Watch")!);
        Assert.False(f.ui.isYouLostOpen);
        f.host.Advance(0.35f);
        // The flag drops at once on the tap, while the scale needs the time above to come down to
        // 0.
        Assert.Equal(0f, f.ui.YouLostPopup.localScale.X, 4);

        f.Run(f.ui.OpenYouLost);
        f.host.Advance(0.35f);
        f.host.Tap(f.ui.YouLostPopup.Find("Card/Menu")!);
        // The change to the menu screen is seen one frame after the tap.
        f.host.Frames(1);
        Assert.Equal(ScreenNames.Menu, f.app.activeScreenName);
    }

    [Fact]
    public void The_board_filter_and_the_back_key_read_the_documented_flags()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        // The two filters differ: chat and buddies block board taps but not the back key, and the
        // you-lost notice does the reverse. Each flag is cleared before the next is set, because
        // one flag left on would hide the effect of the other.
        Assert.False(ui.blocksBoardTaps);
        ui.isChatPanelOpen = true;
        Assert.True(ui.blocksBoardTaps);
        Assert.False(ui.blocksBackKey);
        ui.isChatPanelOpen = false;
        ui.isYouLostOpen = true;
        Assert.False(ui.blocksBoardTaps);
        Assert.True(ui.blocksBackKey);
        ui.isYouLostOpen = false;
        ui.isBuddiesPanelOpen = true;
        Assert.True(ui.blocksBoardTaps);
        Assert.False(ui.blocksBackKey);
    }
}
