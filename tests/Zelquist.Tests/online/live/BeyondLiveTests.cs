/*
 * Plays private two-player rooms on a live server and checks rematches, a watcher and the cascade
 * preview from each player's side. PrivateGame takes two apps from the menu through the lobby to a
 * board that is set up, and each test carries on from there. The apps share one process, so static
 * state such as GameController.instance has to be read through the host of the app that is meant.
 * Autoplay lets a test run a game to its end; the watcher and preview tests turn it off to make
 * the moves themselves.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>
/// The rematch, watching and the room's preview switch against the real server in this process (they need the
/// server's side of "rematch", "watch" and "roomInfo").
/// </summary>
public class BeyondLiveTests
{
    /// <summary>
    /// Covers a whole game played out by autoplay on both sides, not a single step.
    /// </summary>
    private static readonly TimeSpan GamePatience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The card's Submit button creates a room at first and joins one after Join has been tapped,
    /// so the order of taps matters.
    /// </summary>
    private const string Panel = "Scalar/Panels/multiplayerBuddiesPanel/Card/";

    /// <summary>
    /// Gives the handler of the app whose host is running the delegate, so use it only inside Read,
    /// Run or Until.
    /// </summary>
    private static GameControllerUIHandler Ui => GameControllerUIHandler.instance!;

    private static bool OnGame() => Zelquist.Platform.Runtime.App.Current.activeScreenName == ScreenNames.Game;

    private static OnlineApp App(LiveGameServer server, string name, bool autoplay = true) =>
        new(server.Config(), name, adjust: o => o with { autoplay = autoplay });

    // A private room of two: the creator makes it (preview switch as asked), the joiner joins it, the creator starts.
    private static (OnlineApp a, OnlineApp b, string key) PrivateGame(LiveGameServer server, bool preview = false, bool autoplay = true)
    {
        var a = App(server, "Ann Arbor", autoplay);
        var b = App(server, "Ben Nevis", autoplay);
        a.Connected();
        b.Connected();
        a.m.Do(x => x.OpenMultiplayerBuddied());
        a.m.Settle();
        // Has to come before Submit, because the switch is part of what the room is created with.
        if (preview) a.m.Tap(a.m.host.Read(() => MainMenu.instance!.onlineModeBuddies!.allowPreviewToggle!.view));
        a.Tap(Panel + "Submit");
        // An open panel is not enough: the room's key is read next, so roomName must have been
        // filled.
        a.Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName.Length > 0
                      && MainMenu.instance.DataInitializedOnSearcjhing, "the creator's lobby");
        var key = a.m.host.Read(() => GameManager.roomName);
        b.m.Do(x => x.OpenMultiplayerBuddied());
        b.m.Settle();
        b.Tap(Panel + "Join");
        b.m.host.Run(() => MainMenu.instance!.onlineModeBuddies!.roomname!.text = key);
        b.Tap(Panel + "Submit");
        // Starting earlier would leave the creator without an opponent. Ben's app is passed in
        // because his side must keep going for the join to get through.
        a.Until(() => MainMenu.instance!.PlayerDataOnSearchingArr.Any(s => s.isAquired), "the joiner in the lobby", [b]);
        a.m.Do(x => x.onSendStartGame());
        // Both boards set up from the room's state, so each knows its seat and whose turn it is.
        bool InGame() => OnGame() && GameController.instance!.gameSetupComplete && GameController.instance.game.key == key;
        a.Until(InGame, "the game screen", [b]);
        b.Until(InGame, "the game screen", [a]);
        // Ownership of both apps passes to the caller, which is why each test wraps them in using
        // blocks.
        return (a, b, key);
    }

    private static void UntilGameOver(params OnlineApp[] apps)
    {
        var deadline = DateTime.UtcNow + GamePatience;
        // Each round gives every app one frame, so neither player stalls while the other moves.
        // The loop ends quietly at the deadline and leaves the failure to the assertion below.
        while (DateTime.UtcNow < deadline && !apps.All(x => x.m.host.Read(() => Ui.isGameOverPanelOPen)))
        {
            foreach (var x in apps) x.m.host.Frames();
            Thread.Sleep(1);
        }
        Assert.All(apps, x => Assert.True(x.m.host.Read(() => Ui.isGameOverPanelOPen)));
        foreach (var x in apps) x.m.host.Advance(0.5f);
    }

    [Fact]
    public async Task Both_players_accept_and_play_again_in_a_new_room_seated_by_their_last_ranks()
    {
        await using var server = await LiveGameServer.StartAsync(lobbySeconds: 1);
        var (a, b, key) = PrivateGame(server);
        using (a)
        using (b)
        {
            UntilGameOver(a, b);
            // Read before anyone accepts, because the new game replaces the players and their
            // ranks.
            var rankOf = new[] { a, b }.ToDictionary(x => x, x => x.m.host.Read(() =>
                GameController.instance!.game.players[GameController.myTurnForOnline].rank));
            a.m.Tap(a.m.host.Read(() => Ui.rematchButton!));
            // Waiting here checks that one acceptance reaches the other player by itself, before
            // the second one completes the rematch.
            b.Until(() => Ui.rematchSeats.Count == 1, "Ben sees Ann's acceptance", [a]);
            b.m.Tap(b.m.host.Read(() => Ui.rematchButton!));
            // The key must differ as well, since gameSetupComplete is already true for the
            // finished game.
            a.Until(() => OnGame() && GameController.instance!.game.key != key && GameController.instance.gameSetupComplete,
                "Ann in the new game", [b]);
            b.Until(() => OnGame() && GameController.instance!.game.key != key && GameController.instance.gameSetupComplete,
                "Ben in the new game", [a]);
            Assert.Equal(a.m.host.Read(() => GameController.instance!.game.key), b.m.host.Read(() => GameController.instance!.game.key));
            // The winner sits first.
            foreach (var (x, rank) in rankOf) Assert.Equal(rank, x.m.host.Read(() => GameController.myTurnForOnline));
        }
    }

    [Fact]
    public async Task With_one_acceptor_no_rematch_comes_about_for_either_player()
    {
        await using var server = await LiveGameServer.StartAsync(lobbySeconds: 1);
        var (a, b, key) = PrivateGame(server);
        using (a)
        using (b)
        {
            UntilGameOver(a, b);
            a.m.Tap(a.m.host.Read(() => Ui.rematchButton!));
            // The notice may take the full RematchSeconds to come, as Ben never answers; 15
            // seconds are added as a margin. It must reach the player who accepted as well as the
            // one who did not.
            foreach (var x in new[] { a, b })
                x.Until(() => Ui.rematchStatus!.text == GameControllerUIHandler.NoRematchText, "no rematch", [a, b],
                    TimeSpan.FromSeconds(Protocol.RematchSeconds + 15));
            Assert.Equal(key, a.m.host.Read(() => GameController.instance!.game.key));
        }
    }

    [Fact]
    public async Task A_watcher_follows_the_game_the_seats_count_it_and_the_server_refuses_its_play()
    {
        await using var server = await LiveGameServer.StartAsync(lobbySeconds: 1);
        // Without autoplay the board stays as it is until this test moves, so the cells checked
        // below are predictable.
        var (a, b, key) = PrivateGame(server, autoplay: false);
        using var w = App(server, "Wes Watcher", autoplay: false);
        using (a)
        using (b)
        {
            w.Connected();
            w.m.Do(x => x.OpenMultiplayerBuddied());
            w.m.Settle();
            w.Tap(Panel + "Join");
            w.m.host.Run(() => MainMenu.instance!.onlineModeBuddies!.roomname!.text = key);
            // Takes the place of Submit: the same room key is typed in, but the app enters as an
            // observer and not as a seated player.
            w.Tap(Panel + "BGtodim/Watch");
            w.Until(() => OnGame() && GameController.instance!.gameSetupComplete && GameController.instance.watching, "the observer screen", [a, b]);
            a.Until(() => Ui.roomBadgeText!.text == "1 watcher", "Ann sees the watcher", [b, w]);

            // The watcher's own play goes out anyway (straight to the server): the server refuses it.
            var turn = a.m.host.Read(() => GameController.instance!.game.currentTurn);
            // Names the seat whose turn it is, so the play cannot be turned down merely for being
            // out of turn.
            w.m.host.Run(() => MultiplayerHandler.instance!.SendPlay(key, turn, 0, 0));
            // The seat to move plays elsewhere; the watcher sees that move, and (0, 0) stays empty everywhere.
            var mover = a.m.host.Read(() => GameController.myTurnForOnline) == turn ? a : b;
            // Waits until the mover may play and no panel covers the board, so that the tap counts
            // as a move.
            mover.Until(() => GameController.instance!.IsLocalHumanTurn() && !GameController.instance.panels.blocksBoard,
                "the mover's board open", [a, b, w]);
            mover.m.host.Run(() => GameController.instance!.OnCellTapped(5, 3));
            w.Until(() => GameController.instance!.CellView(5, 3)!.childCount == 1, "the watcher sees the move", [a, b]);
            // The move at (5, 3) was made after the watcher's play was sent and has already come
            // round through the server, so an accepted play would have had its chance to show.
            foreach (var x in new[] { a, b, w })
                Assert.Equal(0, x.m.host.Read(() => GameController.instance!.game.Map[0][Board.Count]));

            // When the last watcher leaves, the badge must be hidden rather than show a count of
            // zero.
            w.m.host.Run(() => Ui.GoToMainMenu());
            a.Until(() => !Ui.roomBadge!.activeSelf, "the count gone", [b, w]);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Online_the_preview_shows_only_in_a_room_created_with_the_switch_on(bool allowed)
    {
        await using var server = await LiveGameServer.StartAsync(lobbySeconds: 1);
        var (a, b, _) = PrivateGame(server, preview: allowed, autoplay: false);
        using (a)
        using (b)
        {
            // Both players have the preview on in their own settings, so the two cases differ only
            // in the room's switch.
            foreach (var x in new[] { a, b }) x.m.host.Run(() => GameManager.cascadePreview = true);
            var mover = a.m.host.Read(() => GameController.instance!.game.currentTurn == GameController.myTurnForOnline) ? a : b;
            // The turn open and nothing over the board (the game's opening notice), so only the room's rule decides.
            mover.Until(() => GameController.instance!.game.currentState == GameState.Ready && GameController.instance.IsLocalHumanTurn()
                              && !GameController.instance.panels.blocksBoard, "the first turn", [a, b]);
            mover.m.host.Run(() => GameController.instance!.preview!.Hover(2, 2));
            mover.m.host.Frames(2);
            // A null in shown means no preview, so the expected result is non-null for true and
            // null for false.
            Assert.Equal(allowed, mover.m.host.Read(() => GameController.instance!.preview!.shown) != null);
        }
    }
}
