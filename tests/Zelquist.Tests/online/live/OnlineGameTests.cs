/*
 * Takes two autoplaying apps from the public search to the end of one game on a live server. On
 * the way it sends a quick text and an emoji from Alice and checks that Bob receives them. Every
 * look at game state goes through an app's host, because the controllers are static and each app
 * has its own. Once play is under way both apps are stepped in turn until both show the game-over
 * panel, and then their ranks are compared.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>Two headless apps and the real server in this process play whole online games.</summary>
public class OnlineGameTests
{
    /// <summary>
    /// A whole game needs more time than the 30 seconds that OnlineApp allows for a single wait.
    /// </summary>
    private static readonly TimeSpan GamePatience = TimeSpan.FromSeconds(120);

    private static OnlineApp App(LiveGameServer server, string name) =>
        new(server.Config(), name, adjust: o => o with { autoplay = true });

    /// <summary>
    /// Must be evaluated inside a host, as Until does, so that the static Current is the app being
    /// asked about.
    /// </summary>
    private static bool OnGame() => Zelquist.Platform.Runtime.App.Current.activeScreenName == ScreenNames.Game;

    /// <summary>
    /// Opens the chat panel, lets it settle, then taps the button whose name ends in the index.
    /// Index 1 taps QuickText1, whose words are expected to be QuickTexts[1].
    /// </summary>
    private static void SendQuickText(OnlineApp app, int index)
    {
        app.m.host.Run(() => GameControllerUIHandler.instance!.OpenChatPanel());
        app.m.Settle();
        app.m.Tap(app.m.host.Read(() => GameControllerUIHandler.instance!.ChatPanel!.Find("Card/QuickText" + index)!));
    }

    private static int Bubbles(OnlineApp app) => app.m.host.Read(() => GameControllerUIHandler.instance!.chatBubbleParent!.childCount);

    /// <summary>
    /// Counts only active views directly under the screen's root, so an emoji that is switched off
    /// no longer counts.
    /// </summary>
    private static int FlyingEmoji(OnlineApp app) =>
        app.m.host.Read(() => Zelquist.Platform.Runtime.App.Current.activeScreen!.root.children.Count(v => v.name == "Emoji" && v.activeSelf));

    [Fact]
    public async Task Two_players_find_a_public_game_chat_send_an_emoji_and_play_it_to_the_end()
    {
        // A countdown of 1 second lets two players start soon, with no need to fill the other
        // seats.
        await using var server = await LiveGameServer.StartAsync(lobbySeconds: 1);
        using var a = App(server, "Alice Ant");
        using var b = App(server, "Bob Bee");
        a.Connected();
        b.Connected();
        foreach (var app in new[] { a, b })
        {
            app.m.Do(x => x.OpenMultiplayerPanel());
            app.m.Settle();
            app.Tap("Scalar/Panels/multiplayerPanel/Card/Play");
            app.Until(() => MainMenu.instance!.isSearchingPanelOpen, "the searching panel opens");
        }
        Assert.Equal(1, a.m.Count("Opeinng_Searching_Panel", "OnlineMode", "Public"));
        a.Until(OnGame, "the game screen");
        b.Until(OnGame, "the game screen");
        var seatA = a.m.host.Read(() => GameController.myTurnForOnline);
        var seatB = b.m.host.Read(() => GameController.myTurnForOnline);
        // Which app gets which seat is not assumed. The seats are sorted and must be 1 and 2, and
        // Bob's is kept as the emoji's target.
        Assert.Equal(new[] { 1, 2 }, new[] { seatA, seatB }.Order());

        SendQuickText(a, 1);
        // Alice's own line also makes a bubble on her side, so exactly one is expected in each
        // app.
        a.Until(() => GameControllerUIHandler.instance!.chatBubbleParent!.childCount == 1, "Alice sees her own line relayed");
        b.Until(() => GameControllerUIHandler.instance!.chatBubbleParent!.childCount == 1, "Bob sees Alice's line");
        b.m.host.Frames(3);
        Assert.Equal(GamePanelsLayout.QuickTexts[1],
            b.m.host.Read(() => GameControllerUIHandler.instance!.chatBubbleParent!.GetChild(0).GetChild(1).GetComponent<Text>()!.text));
        Assert.Equal(1, a.m.Count("On_Quick_Text_Click"));
        Assert.Equal(1, a.m.Count("Sending_Chat"));

        a.m.host.Run(() =>
        {
            // The receiving seat is set before the click, in the same step, because the click
            // itself names only the emoji.
            GameController.instance!.AbouttoSendEmojiTo = seatB;
            GameController.instance.OnClickEmoji(3);
        });
        b.Until(() => FlyingEmoji(b) > 0, "Bob sees the emoji fly");

        var deadline = DateTime.UtcNow + GamePatience;
        while (DateTime.UtcNow < deadline)
        {
            // The loop ends early only when both panels are open. After a timeout, the two
            // assertions below tell which player's panel is missing.
            if (a.m.host.Read(() => GameControllerUIHandler.instance!.isGameOverPanelOPen)
                && b.m.host.Read(() => GameControllerUIHandler.instance!.isGameOverPanelOPen)) break;
            a.m.host.Frames();
            b.m.host.Frames();
            Thread.Sleep(1);
        }
        Assert.True(a.m.host.Read(() => GameControllerUIHandler.instance!.isGameOverPanelOPen), "Alice's game-over panel");
        Assert.True(b.m.host.Read(() => GameControllerUIHandler.instance!.isGameOverPanelOPen), "Bob's game-over panel");
        // Each app reports its own player's rank from its own copy of the game. If both copies had
        // their player winning, the sorted ranks would be 1, 1 and the test would fail.
        var ranks = new[] { a, b }.Select(app => app.m.host.Read(() =>
            GameController.instance!.game.players[GameController.myTurnForOnline].rank)).Order().ToArray();
        Assert.Equal(new[] { 1, 2 }, ranks);
    }
}
