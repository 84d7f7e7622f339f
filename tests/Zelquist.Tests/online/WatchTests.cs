/*
 * Tests watching a running room without a seat, and the watcher badge that a seated player sees. A
 * typed room ID or a buddy's row makes the app send a Watch message; the scripted server answers
 * with a room note, a state and a timer, and the game screen opens, or it refuses and the menu
 * stays. Watching runs the accepted path and hands over the room for the test to continue.
 * OnlineRoom.isWatching holds the role and has to be false again after leaving or starting a
 * replay. That an observer sends nothing is checked only after a later frame of his has arrived.
 */
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.online;

/// <summary>Watching a running room without a seat, against a scripted server; and the watcher count a seat sees.</summary>
public class WatchTests
{
    private const string Panel = "Scalar/Panels/multiplayerBuddiesPanel/Card/";

    /// <summary>
    /// Looked up at each use, so it follows the current game screen. It is null until one has
    /// existed, so tests wait for the game first.
    /// </summary>
    private static GameControllerUIHandler Ui => GameControllerUIHandler.instance!;

    // The private-room panel in join mode with the room ID typed, then its "Watch".
    private static void WatchByTypedId(ScriptedRoom room, string key)
    {
        var m = room.m;
        m.Do(x => x.OpenMultiplayerBuddied());
        m.Settle();
        m.Tap(m.host.Find(Panel + "Join"));
        // Sets the field's text directly instead of typing it; this has to make the Watch button
        // usable.
        m.host.Run(() => MainMenu.instance!.onlineModeBuddies!.roomname!.text = key);
        // Checked before the tap, because a tap on a shut button would only show up later as a
        // time-out for the Watch message.
        Assert.True(m.Read(x => x.onlineModeBuddies!.watchButton!.interactable));
        m.Tap(m.host.Find(Panel + "BGtodim/Watch"));
    }

    // Watching room W1 (seat 1 to move of two): the observer screen is up.
    private static async Task<ScriptedRoom> Watching(int watchers = 3)
    {
        var room = await ScriptedRoom.OpenAsync();
        WatchByTypedId(room, "W1");
        // Exactly one request may go out for one tap.
        var watch = Assert.Single(room.WaitSent<ToServer.Watch>());
        Assert.Equal("W1", watch.key);
        Assert.Equal(room.m.host.Read(MultiplayerHandler.CurrentIdentity), watch.did);
        // With mySeat 0 the seats get the ids uid1 and uid2, so neither matches the app's identity
        // and it has no seat. The note with the watcher count comes before the state that opens
        // the screen.
        room.Send(new ToClient.RoomInfo("W1", watchers, false), ScriptedRoom.State(room.Running("W1", 2, mySeat: 0)),
            new ToClient.Timer(15));
        // The key alone is not enough: gameSetupComplete must also hold before the tests touch the
        // board.
        room.Until(() => GameController.instance?.game.key == "W1" && GameController.instance.gameSetupComplete, "the watched game");
        room.m.host.Advance(1f);
        return room;
    }

    /// <summary>
    /// A cell holds its orbs as child views, so childCount is 0 on an empty cell and 1 after the
    /// first move there. Call it on the app's side.
    /// </summary>
    private static View Cell(int row, int column) => GameController.instance!.CellView(row, column)!;

    [Fact]
    public async Task The_observer_screen_shows_the_rooms_moves_and_chat_and_sends_nothing_of_its_own()
    {
        using var room = await Watching();
        var host = room.m.host;
        Assert.Equal("Watching  -  3 watchers", host.Read(() => Ui.roomBadgeText!.text));
        Assert.True(host.Read(() => Ui.roomBadge!.activeInHierarchy));
        // Turn numbers start at 1, so 0 can never be this app's turn.
        Assert.Equal(0, host.Read(() => GameController.myTurnForOnline));
        // Every seat has its panel, by its own name: none of them is "Me".
        Assert.Equal(["Seat 1", "Seat 2"], host.Read(() => GameController.instance!.game.players.Skip(1)
            .Select(p => p.NameAtHUD is { } name && name.view.activeInHierarchy ? name.text : "(none)").ToList()));

        // A tap on the mover's cell, and the keyboard's cursor with Enter, play nothing.
        room.m.Tap(host.Read(() => Cell(2, 2)));
        host.Press(Key.Down);
        host.Press(Key.Enter);
        host.Frames(2);
        // Seat 1 is to move and the cell is empty, so the same tap from that seat would have
        // placed an orb.
        Assert.Equal(0, host.Read(() => Cell(2, 2).childCount));

        // The chat reads, but its field, send and quick texts are shut.
        host.Run(() => Ui.OpenChatPanel());
        host.Advance(0.4f);
        Assert.False(host.Read(() => Ui.chatField!.interactable));
        Assert.False(host.Read(() => Ui.sendChatButton!.interactable));
        var quick = host.Read(() => Ui.ChatPanel!.Find("Card/QuickText0")!);
        Assert.False(host.Read(() => quick.GetComponent<Button>()!.interactable));
        room.m.Tap(quick);
        // The handler is called directly as well as through the shut button, so it has to refuse
        // an observer by itself.
        host.Run(() => Ui.OnQuickTextClick(quick.GetComponentInChildren<Text>()!));
        host.Run(() => Ui.CloseChatPanel());
        // No emoji panel opens for an observer, and an emoji pick sends nothing.
        host.Run(() => Ui.OpenEmojiPanel());
        Assert.False(host.Read(() => Ui.isEmojiPanelOPen));
        // The pick is made although no panel opened, so the check cannot rest on the panel alone.
        host.Run(() => GameController.instance!.OnClickEmoji(1));

        // The seats' moves and chat arrive as they are played.
        room.Send(new ToClient.Play(1, 3, 4), new ToClient.Chat("Good luck!", 2));
        // Cell (3,4) is not the one tapped before, so its orb can only come from the relayed move.
        room.Until(() => Cell(3, 4).childCount == 1, "the relayed move");
        room.Until(() => Ui.chatBubbleParent!.childCount == 1, "the relayed chat line");

        // Leave: "leave" for the watched room, back on the menu, watching no more.
        host.PressBack();
        host.Advance(0.4f);
        room.m.Tap(host.Read(() => Ui.LeaveGamePopup!.Find("Card/Leave")!));
        // Also the point from which the absence of other frames can be judged: it was sent last,
        // so anything earlier has arrived.
        Assert.Equal("W1", room.WaitSent<ToServer.Leave>().Last().key);
        room.Until(() => Zelquist.Platform.Runtime.App.Current.activeScreenName == ScreenNames.Menu, "the menu");
        Assert.False(host.Read(() => OnlineRoom.isWatching));
        // Frames leave in order: with the leave through, nothing the observer did went out before it.
        Assert.Empty(room.Sent<ToServer.Play>());
        Assert.Empty(room.Sent<ToServer.Chat>());
        Assert.Empty(room.Sent<ToServer.Emoji>());
    }

    [Fact]
    public async Task An_observers_game_over_names_the_winner_and_offers_no_rematch()
    {
        using var room = await Watching();
        // One move is played before the end, so the watched game is not an empty one when Replay
        // is tapped.
        room.Send(new ToClient.Play(1, 3, 4));
        room.Until(() => Cell(3, 4).childCount == 1, "the relayed move");
        room.m.host.Advance(1f);
        // Ended ranks the seats in order, so seat 1 has rank 1 and has won while seat 2 has lost;
        // the app's identity is neither.
        room.Send(ScriptedRoom.State(ScriptedRoom.Ended(room.Running("W1", 2, mySeat: 0))));
        room.Until(() => Ui.isGameOverPanelOPen, "the game-over panel");
        var host = room.m.host;
        host.Advance(0.5f);
        Assert.False(host.Read(() => Ui.rematchButton!.activeSelf));
        Assert.False(host.Read(() => Ui.rematchStrip!.activeSelf));
        // The title stays neutral, as the observer has neither won nor lost.
        Assert.Equal("Game Over", host.Read(() => Ui.GameOverTitleText!.text));
        Assert.True(host.Read(() => Ui.backPanelForGameOver!.Find("Buttons/Replay")!.activeSelf));

        // Replaying the watched game leaves the room behind: watching ends with its screen.
        room.m.Tap(host.Read(() => Ui.backPanelForGameOver!.Find("Buttons/Replay")!));
        room.Until(() => GameController.instance?.replaying == true, "the replay");
        Assert.False(host.Read(() => OnlineRoom.isWatching));
    }

    /// <summary>
    /// Pairs each refusal reason the server can give here with the text the player reads.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { WatchRefusals.notFound, "No room with that ID is open" },
        { WatchRefusals.notRunning, "That room's game is not running: join it before it starts, or it has ended" },
        { WatchRefusals.full, "That room already has as many watchers as it takes" },
        { WatchRefusals.seated, "You are seated in a running game: finish it before watching another" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_watch_says_why_and_stays_on_the_menu(string reason, string toast)
    {
        using var room = await ScriptedRoom.OpenAsync();
        WatchByTypedId(room, "X9");
        // The refusal is sent only after the request has arrived, as a server would answer it.
        room.WaitSent<ToServer.Watch>();
        room.Send(new ToClient.WatchRefused("X9", reason));
        room.Until(() => Toast.instance!.messageText.text == toast, "the refusal's toast");
        Assert.False(room.m.host.Read(() => OnlineRoom.isWatching));
        Assert.Equal(ScreenNames.Menu, room.m.host.app.activeScreenName);
        // The panel stays open, so the player can correct the ID and try again.
        Assert.True(room.m.Read(x => x.isMultiplayerBuddiesOpen));
    }

    [Fact]
    public async Task A_buddy_playing_in_a_running_room_is_watched_from_the_buddy_row()
    {
        using var room = await ScriptedRoom.OpenAsync();
        // RUN7 is the room the buddy is playing in; the row's Watch button has to send it as the
        // key.
        room.Send(new ToClient.Profile(0, 0, [new BuddyEntry("b1", BuddyEntry.Accepted, "", "Ben", "RUN7")], "Rita"));
        room.Until(() => GameManager.GetUserDataRecievd && GameManager.myBuddies.Count == 1, "the profile");
        var m = room.m;
        m.Do(x => x.OpenBUddiesPanel());
        m.Settle();
        var row = m.Read(x => x.Buddies_buddies_Panel!.GetChild(0).GetChild(0).GetChild(0));
        m.Tap(m.host.Read(() => row.Find("Watch")!));
        // The key comes from the buddy's entry, with no ID typed.
        Assert.Equal("RUN7", Assert.Single(room.WaitSent<ToServer.Watch>()).key);
    }

    [Fact]
    public async Task A_seat_sees_the_watcher_count_once_there_is_one()
    {
        using var room = await ScriptedRoom.OpenAsync();
        room.Send(ScriptedRoom.State(room.Running("S1", 2, mySeat: 1)), new ToClient.Timer(15), new ToClient.RoomInfo("S1", 0, false));
        room.Until(() => GameController.instance?.game.key == "S1" && GameController.instance.gameSetupComplete, "the game");
        room.m.host.Advance(1f);
        // The note said 0 watchers, and a second has passed, so the badge stays hidden and is not
        // merely late.
        Assert.False(room.m.host.Read(() => Ui.roomBadge!.activeSelf));
        room.Send(new ToClient.RoomInfo("S1", 1, false));
        room.Until(() => Ui.roomBadge!.activeSelf, "the badge");
        // A seat reads just the count, without the observer's "Watching" in front, and one watcher
        // is written in the singular.
        Assert.Equal("1 watcher", room.m.host.Read(() => Ui.roomBadgeText!.text));
        room.Send(new ToClient.RoomInfo("S1", 4, false));
        // The badge is already up, so the wait is for its text.
        room.Until(() => Ui.roomBadgeText!.text == "4 watchers", "the new count");
        // The last watcher gone, the badge goes too.
        room.Send(new ToClient.RoomInfo("S1", 0, false));
        room.Until(() => !Ui.roomBadge!.activeSelf, "the badge gone");
    }

    [Fact]
    public async Task A_room_note_in_one_backlog_with_a_state_is_kept()
    {
        using var room = await ScriptedRoom.OpenAsync();
        var g = room.Running("S2", 2, mySeat: 1);
        room.Send(ScriptedRoom.State(g), new ToClient.Timer(15));
        room.Until(() => GameController.instance?.game.key == "S2" && GameController.instance.gameSetupComplete, "the game");
        // Hands over all three frames in one step, so they wait together; over the socket they
        // might be handled in separate frames. The note comes first, and handling the state behind
        // it must not lose its count of 2.
        room.m.host.Run(() => Inject.Frames(new ToClient.RoomInfo("S2", 2, false).ToFrame(), ScriptedRoom.State(g).ToFrame(),
            new ToClient.Timer(15).ToFrame()));
        room.Until(() => Ui.roomBadge!.activeSelf, "the badge");
        Assert.Equal("2 watchers", room.m.host.Read(() => Ui.roomBadgeText!.text));
        room.m.host.Frames(5);
        // After five more frames nothing may be left waiting, so no message of the backlog got
        // stuck.
        Assert.Equal(0, room.m.host.Read(Inject.Waiting));
    }

    /// <summary>
    /// The state is set by hand on the socket that is still open, so the app acts as after a
    /// reconnection while the scripted server can go on reading its frames.
    /// </summary>
    [Fact]
    public async Task Connected_again_an_observer_asks_to_watch_again_and_claims_no_seat()
    {
        using var room = await Watching();
        // What the pump sees when a new connection has just opened.
        room.m.host.Run(() => SocketHandler.socketState = SocketState.JustConnected);
        // Two in all: the first is from Watching, and the one at index 1 is the renewed request.
        var watches = room.WaitSent<ToServer.Watch>(2);
        Assert.Equal("W1", watches[1].key);
        // Covers the whole life of the room, so no Did went out on the first connection either.
        Assert.Empty(room.Sent<ToServer.Did>());
    }
}
