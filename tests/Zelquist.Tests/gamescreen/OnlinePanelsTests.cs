/*
 * Drives the game screen's reconnecting, paused and no-active-game panels, its chat and emoji
 * picker, and the ways out of a game. Tests call panel methods through f.Run or tap views through
 * the host, let time or frames pass, then compare flags, logged events and the active screen. Two
 * of the leaving tests also put a loopback peer into SocketHandler, so the messages sent can be
 * read back in order. Local games appear where leaving must behave differently or where adverts
 * are the subject.
 */
using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.online;

namespace Zelquist.Tests.gamescreen;

public class OnlinePanelsTests
{
    /// <summary>
    /// Builds a two-seat game in the Ready state. The tests pair it with myTurn 1, which makes seat
    /// 1 the local player.
    /// </summary>
    private static Game OnlineGame()
    {
        var game = Games.OnlineOver((1, 0, false, false), (2, 0, false, false));
        game.currentState = GameState.Ready;
        return game;
    }

    [Fact]
    public void A_second_drop_while_reconnecting_neither_logs_again_nor_reopens()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        var ui = f.ui;
        f.Run(ui.OpenReconnecting);
        f.host.Advance(0.35f);
        Assert.True(ui.isreconnectingPanelOpen);
        Assert.False(ui.MenuBtnOnRecooenction!.interactable);
        // The panel is already open, so this call must not log; the event count stays at 1.
        f.Run(ui.OpenReconnecting);
        Assert.Single(f.Events(), e => e.name == "Reconnecting_Panel_Opened");

        f.Run(ui.CloseReconnecting);
        Assert.False(ui.isreconnectingPanelOpen);
        f.Run(ui.CloseReconnecting);
        // Closing twice in a row does no harm, and this open counts as a new drop, which takes the
        // event count from 1 to 2.
        f.Run(ui.OpenReconnecting);
        Assert.Equal(2, f.Events().Count(e => e.name == "Reconnecting_Panel_Opened"));
    }

    [Fact]
    public void Every_applied_state_logs_the_unpause_even_when_nothing_was_paused()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        // Nothing is paused yet, but the call still logs. It gives the first of the three names
        // compared below.
        f.Run(f.ui.DoGameUnPaused);
        f.Run(f.ui.DoGamePaused);
        Assert.True(f.ui.isGamePausedOpen);
        f.Run(f.ui.DoGameUnPaused);
        Assert.False(f.ui.isGamePausedOpen);
        // Keeps just the Game_ names in logged order, so other events cannot upset the exact list.
        var events = f.Events().Select(e => e.name).Where(n => n.StartsWith("Game_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Game_UnPaused", "Game_Paused", "Game_UnPaused"], events);
    }

    [Fact]
    public void No_active_game_ends_the_live_game_and_its_button_closes_the_notice()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(f.ui.OpenNoActiveGame);
        // Opening the notice is itself what moves the game from Ready to Gameover.
        Assert.Equal(GameState.Gameover, f.screen.game.currentState);
        Assert.Contains(("No_Active_Game", "", ""), f.Events());
        // The panel grows from scale 0, so its button needs this time before a tap can land on it.
        f.host.Advance(0.35f);
        f.host.Tap(f.ui.NoActiveGame!.Find("Card/Ok")!);
        Assert.False(f.ui.isNoActiveGameOpen);
    }

    [Fact]
    public void In_a_two_seat_game_the_chat_makes_room_by_hiding_the_banner_and_brings_it_back()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1, suitable: true);
        f.Run(() => Zelquist.adverts.AdsManager.instance!.ShowBannerAd());
        f.host.Frames(3);
        // The banner must be visible first, or its absence after the chat opens would prove
        // nothing.
        Assert.True(f.bannerVisible);
        f.Run(() => f.ui.chatField!.text = "half typed");
        f.Run(f.ui.OpenChatPanel);
        f.host.Frames(3);
        Assert.False(f.bannerVisible);
        Assert.Equal("", f.ui.chatField!.text);
        f.Run(f.ui.CloseChatPanel);
        f.host.Frames(3);
        Assert.True(f.bannerVisible);
    }

    [Fact]
    public void The_chat_button_starts_hidden_and_once_shown_opens_the_chat()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        var button = f.ui.ChatButton!.view;
        Assert.False(button.activeSelf);
        // Activated by hand, because the button has to be showing before a tap can reach it.
        f.Run(() => button.SetActive(true));
        f.host.Tap(button);
        Assert.True(f.ui.isChatPanelOpen);
        f.host.Advance(0.35f);
        f.host.Tap(f.ui.ChatPanel!.Find("Card/Close")!);
        Assert.False(f.ui.isChatPanelOpen);
    }

    [Fact]
    public void In_other_games_the_chat_leaves_the_banner_alone()
    {
        // This is the same two-seat game as in the banner test above. Leaving out the suitable
        // argument is the one difference in setup, and it decides that the banner stays.
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(() => Zelquist.adverts.AdsManager.instance!.ShowBannerAd());
        f.host.Frames(3);
        f.Run(f.ui.OpenChatPanel);
        f.host.Frames(3);
        Assert.True(f.bannerVisible);
    }

    [Fact]
    public void Each_emoji_of_the_picker_hands_its_number_to_the_game_screen()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(f.ui.OpenEmojiPanel);
        f.host.Advance(0.35f);
        var grid = f.ui.EmojiPanel!.Find("Card/Emoji")!;
        Assert.Equal(Zelquist.Core.online.protocol.Protocol.EmojiCount, grid.childCount);
        foreach (var cell in grid.children) f.host.Tap(cell);
        // The numbers start at 1 and follow the grid order: the first cell gives 1, the last 12.
        // The range is fixed, so a change of EmojiCount needs a change here too.
        Assert.Equal(Enumerable.Range(1, 12), f.screen.emojiPicked);
        f.host.Tap(f.ui.EmojiPanel.Find("Card/Close")!);
        Assert.False(f.ui.isEmojiPanelOPen);
    }

    [Fact]
    public async Task Leaving_an_online_game_tells_the_room_and_keeps_the_saved_game()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        await using var peer = await LoopbackSocket.OpenAsync();
        // This must run before LeaveGame, which sends through this socket and takes the did value
        // from myUserAuthID.
        f.Run(() =>
        {
            SocketHandler.socket = peer.client;
            SocketHandler.socketState = SocketState.Connected;
            GameManager.myUserAuthID = "me";
            GameManager.SaveToDbString("kept");
        });
        f.Run(f.ui.LeaveGame);
        // The whole text is compared, so the order and casing of the message's keys are part of
        // what is tested.
        Assert.Equal("""{"Procedure":"leave","Data":{"key":"room-7","did":"me"}}""", peer.Next());
        f.host.Frames(1);
        Assert.Equal(ScreenNames.Menu, f.app.activeScreenName);
        Assert.Equal("kept", f.Read(GameManager.GetDbString));
    }

    [Fact]
    public async Task Leaving_a_local_game_sends_nothing_and_the_menu_can_start_a_new_one()
    {
        // No adverts: an interstitial would cover the menu.
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []), adsAllowed: false);
        await using var peer = await LoopbackSocket.OpenAsync();
        f.Run(() =>
        {
            // A connected socket is supplied although the game is local, so that a leave message
            // would show up if one were sent.
            SocketHandler.socket = peer.client;
            SocketHandler.socketState = SocketState.Connected;
        });
        // Back opens the leave question, and the time after it lets the Leave button grow to a
        // size that can be tapped.
        f.host.PressBack();
        f.host.Advance(0.35f);
        f.host.Tap(f.ui.LeaveGamePopup!.Find("Card/Leave")!);
        f.host.Frames(1);
        Assert.Equal(ScreenNames.Menu, f.app.activeScreenName);
        // The menu's own start sends the profile; the game left nothing behind it.
        Assert.StartsWith("""{"Procedure":"profile""", peer.Next(), StringComparison.Ordinal);
        f.Run(() => MultiplayerHandler.instance!.GiveLeaderboard());
        // Messages are read in order, so leaderboard coming straight after profile shows that no
        // leave message went before or between them.
        Assert.StartsWith("""{"Procedure":"leaderboard""", peer.Next(), StringComparison.Ordinal);

        f.Run(() => Zelquist.menu.MainMenu.instance!.OnLocalModeClick(false));
        f.host.Advance(0.35f);
        f.Run(() => Zelquist.menu.MainMenu.instance!.localMode!.OnSubmit());
        f.host.Frames(1);
        Assert.Equal(ScreenNames.Game, f.app.activeScreenName);
        var setup = f.Read(() => GameManager.gameProperties);
        Assert.Equal(2, setup.totalPlayer);
        Assert.False(setup.IsOnline);
        Assert.False(f.ui.isGameOverPanelOPen);
    }

    [Fact]
    public void Leaving_shows_an_interstitial_when_adverts_are_allowed()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, 1, []));
        // A few frames let the interstitial load. The two checks below fix the starting point:
        // loaded, but not on show.
        f.host.Frames(5);
        Assert.True(f.Read(() => Zelquist.adverts.AdsManager.instance!.interstitial!.IsLoaded()));
        // The view may not exist yet, and a null result counts as not showing.
        Assert.False(f.app.root.FindDeep("HouseInterstitial")?.activeInHierarchy ?? false);
        f.Run(f.ui.GoToMainMenu);
        f.host.Frames(2);
        var shown = f.app.root.FindDeep("HouseInterstitial");
        Assert.NotNull(shown);
        Assert.True(shown.activeInHierarchy);
    }
}
