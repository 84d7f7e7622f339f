/*
 * Follows the reconnecting countdown, the chat lines and the pause on minimising. Each test builds
 * a PanelsFixture, triggers a panel method or flips WindowState.minimised, lets the host's time or
 * frames run, and then reads texts, flags and events back. The countdown tests depend on exact
 * amounts of host time, so their Advance steps add up and cannot be changed one at a time.
 */
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.gamescreen;

/// <summary>The reconnecting overlay's countdown and the pause that follows the window, on the real panels.</summary>
public class OverlayTests
{
    /// <summary>
    /// This is the tail after the number, as in "Trying to reconnect in 59" plus this text. The
    /// comparison is exact, down to the spaces around the line break.
    /// </summary>
    private const string Waiting = " seconds. \n Please ensure that you are connected to the network";
    private const string Failed = "Could not reconnect, please close and come back in some time.";

    private static Game OnlineGame()
    {
        var game = Games.OnlineOver((1, 0, false, false), (2, 0, false, false));
        game.currentState = GameState.Ready;
        return game;
    }

    /// <summary>
    /// The message is held by two texts, ReconnectionString and its first child, and both must be
    /// given the same string. One f.Read fetches the pair together.
    /// </summary>
    private static (string shadow, string text) Texts(PanelsFixture f) => f.Read(() =>
        (f.ui.ReconnectionString!.text, f.ui.ReconnectionString.view.GetChild(0).GetComponent<Text>()!.text));

    [Fact]
    public void The_countdown_reads_a_line_a_second_and_gives_up_after_60_seconds()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(f.ui.OpenReconnecting);
        // The extra 0.01 s puts the clock just past the tick: 1.01 s reads 59, 30.01 s reads 30
        // and 60.01 s gives up.
        f.host.Advance(1.01f);
        Assert.Equal(("Trying to reconnect in 59" + Waiting, "Trying to reconnect in 59" + Waiting), Texts(f));
        Assert.Equal(59, f.Read(() => f.ui.SecondsRemainingforReconnect));
        f.host.Advance(29f);
        Assert.Equal("Trying to reconnect in 30" + Waiting, Texts(f).text);
        Assert.False(f.Read(() => f.ui.MenuBtnOnRecooenction!.interactable));
        f.host.Advance(30f);
        Assert.Equal((Failed, Failed), Texts(f));
        // Giving up enables the menu button but leaves the panel open, so the player can still get
        // out from here.
        Assert.True(f.Read(() => f.ui.MenuBtnOnRecooenction!.interactable));
        Assert.True(f.Read(() => f.ui.isreconnectingPanelOpen));
        Assert.Single(f.Events(), e => e.name == "Could_Not_Reconect");
    }

    [Fact]
    public void A_state_after_30_seconds_stops_the_countdown_and_the_next_drop_starts_again_at_60()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(f.ui.OpenReconnecting);
        f.host.Advance(30.01f);
        f.Run(f.ui.CloseReconnecting);
        // 30.01 s plus 40 s is past the 60 s limit, so a countdown still running would have logged
        // its failure by now. The text also stays at 30.
        f.host.Advance(40f);
        Assert.DoesNotContain(f.Events(), e => e.name == "Could_Not_Reconect");
        Assert.Equal("Trying to reconnect in 30" + Waiting, Texts(f).text);
        f.Run(f.ui.OpenReconnecting);
        f.host.Advance(1.01f);
        Assert.Equal("Trying to reconnect in 59" + Waiting, Texts(f).text);
    }

    [Fact]
    public void An_empty_chat_line_is_refused_and_typing_enables_send_only_while_there_is_text()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(f.ui.OpenChatPanel);
        f.host.Advance(0.35f);
        Assert.False(f.Read(() => f.ui.sendChatButton!.interactable));
        f.Run(() => f.ui.chatField!.text = "hi");
        Assert.True(f.Read(() => f.ui.sendChatButton!.interactable));
        f.Run(() => f.ui.chatField!.text = "");
        Assert.False(f.Read(() => f.ui.sendChatButton!.interactable));
        // Called directly, since the send button is disabled at this point. The method makes its
        // own check: it shows the toast, leaves the chat closed and logs no Sending_Chat.
        f.Run(f.ui.OnSendMessage);
        Assert.Equal("Can not send an empty message!!!", f.Read(() => Zelquist.settings.Toast.instance!.messageText.text));
        Assert.False(f.Read(() => f.ui.isChatPanelOpen));
        Assert.DoesNotContain(f.Events(), e => e.name == "Sending_Chat");
    }

    [Fact]
    public void A_relayed_line_fills_a_bubble_in_the_senders_template_and_hides_the_placeholder()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        // The second argument is the seat: 1 matches myTurn and uses myChatBubble, while 2 uses
        // otherChatBubble.
        f.Run(() => f.ui.AddChat("mine", 1));
        f.Run(() => f.ui.AddChat("theirs", 2));
        f.host.Frames(3);
        Assert.False(f.Read(() => f.ui.NoChatstext!.activeSelf));
        var bubbles = f.Read(() => f.ui.chatBubbleParent!.children.ToList());
        Assert.Equal(2, bubbles.Count);
        Assert.Equal(f.Read(() => f.ui.myChatBubble!.name), bubbles[0].name);
        Assert.Equal(f.Read(() => f.ui.otherChatBubble!.name), bubbles[1].name);
        // The sender's name sits on the first child of child 0, and the line itself on child 1.
        Assert.Equal(("Online2", "theirs"), f.Read(() => (bubbles[1].GetChild(0).GetChild(0).GetComponent<Text>()!.text,
            bubbles[1].GetChild(1).GetComponent<Text>()!.text)));
    }

    [Fact]
    public void Minimising_the_window_pauses_an_online_game_and_restoring_it_unpauses()
    {
        using var f = new PanelsFixture(OnlineGame(), myTurn: 1);
        f.Run(() => WindowState.minimised.Value = true);
        f.host.Frames(2);
        Assert.True(f.Read(() => f.ui.isGamePausedOpen));
        f.Run(() => WindowState.minimised.Value = false);
        f.host.Frames(2);
        Assert.False(f.Read(() => f.ui.isGamePausedOpen));
        // The exact list shows that each change of the window logs once, in order.
        Assert.Equal(["Game_Paused", "Game_UnPaused"], f.Events().Select(e => e.name).Where(n => n.StartsWith("Game_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_local_game_is_not_paused_by_minimising()
    {
        var local = Games.LocalOver(2, 1, []);
        // Set to Ready like the online game above, so the missing pause comes from the game being
        // local and not from its state.
        local.currentState = GameState.Ready;
        using var f = new PanelsFixture(local);
        f.Run(() => WindowState.minimised.Value = true);
        f.host.Frames(2);
        Assert.False(f.Read(() => f.ui.isGamePausedOpen));
    }
}
