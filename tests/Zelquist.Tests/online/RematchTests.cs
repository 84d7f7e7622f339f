/*
 * Plays the rematch offer on the game-over panel from the app's side, with ScriptedRoom acting as
 * the server. EndedGame brings a two-seat game to its open panel, and each test then taps the
 * button, sends ToClient.Rematch messages and reads the panel or the frames the app sent. Messages
 * take effect only as the app runs, so the tests wait with Until or WaitSent before they check.
 */
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.online;

/// <summary>The online game-over panel's rematch against a scripted server: the offer, the acceptors, how it settles.</summary>
public class RematchTests
{
    /// <summary>
    /// Looked up at every use and not kept, so a test that moves on to a new game reads the
    /// instance that is current then.
    /// </summary>
    private static GameControllerUIHandler Ui => GameControllerUIHandler.instance!;

    /// <summary>
    /// The caption is the text on the button's first child, so a child placed before it in the
    /// layout would break this.
    /// </summary>
    private static string Caption(View button) => button.GetChild(0).text!.text;

    // A two-seat game in room R1 with the app in seat 1, played to its end: the game-over panel is open.
    private static async Task<ScriptedRoom> EndedGame()
    {
        var room = await ScriptedRoom.OpenAsync();
        var g = room.Running("R1", 2, mySeat: 1);
        room.Send(ScriptedRoom.State(g), new ToClient.Timer(15));
        // The ended state may follow only once the first state has built the game screen; both the
        // room key and the finished setup are awaited for that.
        room.Until(() => GameController.instance?.game.key == "R1" && GameController.instance.gameSetupComplete, "the game screen");
        room.m.host.Advance(1f);
        room.Send(ScriptedRoom.State(ScriptedRoom.Ended(g)));
        room.Until(() => GameControllerUIHandler.instance?.isGameOverPanelOPen == true, "the game-over panel");
        // The card grows in before it takes a press.
        room.m.host.Advance(0.5f);
        return room;
    }

    /// <summary>
    /// The button is fetched on the host at each tap, so EndedGame must have opened the panel
    /// first.
    /// </summary>
    private static void TapRematch(ScriptedRoom room) => room.m.Tap(room.m.host.Read(() => Ui.rematchButton!));

    [Fact]
    public async Task The_offer_counts_down_a_press_accepts_and_a_second_press_takes_it_back()
    {
        using var room = await EndedGame();
        var host = room.m.host;
        Assert.True(host.Read(() => Ui.rematchButton!.activeInHierarchy));
        Assert.False(host.Read(() => Ui.playAgainButton!.activeSelf));
        Assert.Equal("Rematch", host.Read(() => Caption(Ui.rematchButton!)));
        // No rematch message has come from the server yet: the panel starts its own count at 20 s
        // as it opens.
        Assert.Equal("Rematch? 20 s left, nobody has accepted yet", host.Read(() => Ui.rematchStatus!.text));
        host.Advance(2.55f);
        // With the 0.5 s spent in EndedGame about 3 s have gone, which turns 20 into 17.
        Assert.Equal("Rematch? 17 s left, nobody has accepted yet", host.Read(() => Ui.rematchStatus!.text));

        TapRematch(room);
        Assert.Equal(new ToServer.Rematch("R1", true), Assert.Single(room.WaitSent<ToServer.Rematch>()));
        Assert.Equal("Waiting", host.Read(() => Caption(Ui.rematchButton!)));

        TapRematch(room);
        // The list holds every rematch frame sent so far, so waiting for two and taking index 1
        // gives the withdrawal.
        Assert.Equal(new ToServer.Rematch("R1", false), room.WaitSent<ToServer.Rematch>(2)[1]);
        Assert.Equal("Rematch", host.Read(() => Caption(Ui.rematchButton!)));

        // Out of time, the button takes no press until the server settles the offer.
        host.Advance(17f);
        Assert.False(host.Read(() => Ui.rematchButton!.GetComponent<Button>()!.interactable));
        Assert.Equal("Rematch: waiting for the others", host.Read(() => Ui.rematchStatus!.text));
        TapRematch(room);
        // A few frames give a wrongly accepted press time to be sent; the count must still be 2.
        host.Frames(5);
        Assert.Equal(2, room.Sent<ToServer.Rematch>().Count);
    }

    [Fact]
    public async Task The_acceptors_show_by_name_with_their_seats_orb_and_the_servers_seconds()
    {
        using var room = await EndedGame();
        TapRematch(room);
        room.WaitSent<ToServer.Rematch>();
        // In order: the room, the accepting seats, the seconds left, the next room's key and
        // whether the offer is still open.
        room.Send(new ToClient.Rematch("R1", [2, 1], 12, "", true));
        room.Until(() => Ui.rematchSeats.Count == 2, "the acceptors");
        var host = room.m.host;
        // Hidden children are skipped, so only the chips on show are compared.
        var chips = host.Read(() => Ui.rematchAccepted!.children.Where(c => c.activeSelf)
            .Select(c => (c.Find("Name")!.text!.text, c.Find("Orb")!.image!.sprite)).ToList());
        var orbs = host.Read(() => GameController.instance!.game.players.Skip(1).ToDictionary(p => p.name, p => p.ballSprite));
        // The chips follow the order of the server's list, 2 before 1, and not the order of the
        // seats.
        Assert.Equal(["Seat 2", "Seat 1"], chips.Select(c => c.Item1));
        Assert.All(chips, c => Assert.Same(orbs[c.Item1], c.sprite));
        // Without this, one shared sprite for both players would pass the check above.
        Assert.NotSame(chips[0].sprite, chips[1].sprite);
        Assert.Equal("Waiting", host.Read(() => Caption(Ui.rematchButton!)));
        Assert.Equal("Rematch? 12 s left, accepted:", host.Read(() => Ui.rematchStatus!.text));
        // The server's word rules: an offer that no longer lists this seat shows it as not accepted.
        room.Send(new ToClient.Rematch("R1", [2], 11, "", true));
        room.Until(() => Ui.rematchSeats.Count == 1, "the acceptor taken back");
        Assert.Equal("Rematch", host.Read(() => Caption(Ui.rematchButton!)));
        Assert.Equal("Rematch? 11 s left, accepted:", host.Read(() => Ui.rematchStatus!.text));
    }

    [Fact]
    public async Task Settled_with_a_room_the_new_game_is_on_screen_in_the_seat_the_server_gives()
    {
        using var room = await EndedGame();
        TapRematch(room);
        room.WaitSent<ToServer.Rematch>();
        // The app held seat 1 in R1 and gets seat 2 here, so a seat carried over from the old game
        // would be noticed.
        var next = room.Running("R2", 2, mySeat: 2);
        room.Send(new ToClient.Rematch("R1", [1, 2], 0, "R2", false), ScriptedRoom.State(next), new ToClient.Timer(15));
        room.Until(() => GameController.instance?.game.key == "R2" && GameController.instance.gameSetupComplete, "the new game");
        var host = room.m.host;
        Assert.False(host.Read(() => Ui.isGameOverPanelOPen));
        Assert.Equal(2, host.Read(() => GameController.myTurnForOnline));
        Assert.Equal(Zelquist.Core.engine.game.GameState.Ready, host.Read(() => GameController.instance!.game.currentState));
    }

    [Fact]
    public async Task Settled_without_a_room_the_panel_says_so_and_the_button_goes()
    {
        using var room = await EndedGame();
        TapRematch(room);
        room.WaitSent<ToServer.Rematch>();
        // Closed and with no next room, the offer is over: the button goes, but the panel and the
        // finished game R1 stay.
        room.Send(new ToClient.Rematch("R1", [1], 0, "", false));
        room.Until(() => !Ui.rematchOpen, "the settled offer");
        var host = room.m.host;
        Assert.False(host.Read(() => Ui.rematchButton!.activeSelf));
        Assert.Equal(GameControllerUIHandler.NoRematchText, host.Read(() => Ui.rematchStatus!.text));
        Assert.True(host.Read(() => Ui.isGameOverPanelOPen));
        Assert.Equal("R1", host.Read(() => GameController.instance!.game.key));
    }

    [Fact]
    public async Task An_offer_for_another_room_changes_nothing()
    {
        using var room = await EndedGame();
        // The second message marks the end of the wait: messages are handled in order, so once its
        // single seat shows, the one for OTHER has already been passed over. Had that one counted,
        // it would have listed two seats.
        room.Send(new ToClient.Rematch("OTHER", [1, 2], 5, "", true), new ToClient.Rematch("R1", [2], 9, "", true));
        room.Until(() => Ui.rematchSeats.Count == 1, "the offer of this room");
        Assert.Equal([2], room.m.host.Read(() => Ui.rematchSeats.ToList()));
    }

    [Fact]
    public async Task A_settle_and_the_new_rooms_state_in_one_backlog_still_start_the_new_game()
    {
        using var room = await EndedGame();
        TapRematch(room);
        room.WaitSent<ToServer.Rematch>();
        // The three frames are put straight into the received list under one lock, because frames
        // sent over the socket might be spread over several pump frames and miss the case.
        var next = room.Running("R3", 2, mySeat: 1);
        // One pump frame finds all three: the newest state would drop a note that came before it.
        room.m.host.Run(() => Inject.Frames(new ToClient.Rematch("R1", [1, 2], 0, "R3", false).ToFrame(),
            ScriptedRoom.State(next).ToFrame(), new ToClient.Play(2, 0, 0).ToFrame()));
        room.Until(() => GameController.instance?.game.key == "R3" && GameController.instance.gameSetupComplete, "the new game");
        Assert.False(room.m.host.Read(() => Ui.isGameOverPanelOPen));
    }
}
