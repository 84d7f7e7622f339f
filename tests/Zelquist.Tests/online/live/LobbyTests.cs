/*
 * Plays through lobbies on a live server with two or three headless apps and checks what each
 * one's searching panel shows. Create, Join and Search take an app from the menu into a lobby and
 * return only once it is ready, so every app must be connected before they are called. Waiting on
 * one app runs only that app's frames, so each test waits on the app whose view should change. The
 * last test goes on from the lobby through a whole game, stepping both apps in turn.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>Private rooms on the real server: the searching panel's slots as players join and leave, and a whole game.</summary>
public class LobbyTests
{
    /// <summary>
    /// Reads the three slots for the other players, in order. The app's own player is not among
    /// them, so with Ben in Ann's room she sees "Ben Nevis" first and he sees "Ann Arbor".
    /// </summary>
    private static string[] Captions(OnlineApp app) =>
        app.m.Read(x => new[] { x.NameOnSerching1!.text, x.NameOnSerching2!.text, x.NameOnSerching3!.text });

    private static string Create(OnlineApp creator)
    {
        creator.m.Do(x => x.OpenMultiplayerBuddied());
        creator.m.Settle();
        creator.Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit");
        // An open panel is not enough: the room's key must have arrived and the slots must be
        // filled in before the key is returned.
        creator.Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName.Length > 0
                             && MainMenu.instance.DataInitializedOnSearcjhing, "the creator's lobby");
        return creator.m.host.Read(() => GameManager.roomName);
    }

    private static void Join(OnlineApp joiner, string room)
    {
        joiner.m.Do(x => x.OpenMultiplayerBuddied());
        joiner.m.Settle();
        // Submit is the same button that makes a new room in Create, so the join side has to be
        // chosen before it is tapped.
        joiner.Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Join");
        joiner.m.host.Run(() => MainMenu.instance!.onlineModeBuddies!.roomname!.text = room);
        joiner.Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit");
        // The key is compared with the one asked for, so landing in some other room times out
        // instead of passing.
        joiner.Until(() => MainMenu.instance!.isSearchingPanelOpen && MainMenu.instance.DataInitializedOnSearcjhing
                           && GameManager.roomName == room, "the joiner's lobby");
    }

    [Fact]
    public async Task A_private_room_fills_its_slots_as_players_join_and_frees_them_as_they_leave()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var ann = new OnlineApp(server.Config(), "Ann Arbor");
        using var ben = new OnlineApp(server.Config(), "Ben Nevis");
        ann.Connected();
        ben.Connected();
        var room = Create(ann);

        Assert.Equal("Room ID : " + room, ann.m.Read(x => x.RoomNameText!.text));
        Assert.Equal(new[] { "Send Invite", "Send Invite", "Send Invite" }, Captions(ann));
        Assert.True(ann.m.Read(x => x.StartGameOnSearchingButton!.interactable));
        Assert.Equal("You Can Start The Game", ann.m.Read(x => x.willStartGameText!.text));
        Assert.True(ann.m.Read(x => x.LinkShareBUtton!.interactable));
        // The room's link is under the server's own link domain, long at first, short once the server made it.
        Assert.Matches("^https?://127\\.0\\.0\\.1:" + server.port + "/", ann.m.host.Read(() => GameManager.GeneratedDynamicLink));
        Assert.Equal(1, ann.m.Count("Opeinng_Searching_Panel", "OnlineMode", "Private"));
        Assert.Equal(1, ann.m.Count("Starting_Game_Online_Private", "Players", "4"));
        // The button is usable even while Ann is alone. The rule of at least two players shows
        // only when it is tapped, as a message, and the lobby stays open for Ben to join.
        ann.Tap("Scalar/Panels/serachingPanel/Card/SearchingPrivatePanel/StartGameOnSearchingButton");
        Assert.Equal("Atleast 2 playes are required to start the game", ann.toast);

        Join(ben, room);
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Ben Nevis", "Ben shows in Ann's first slot");
        Assert.Equal(new[] { "Ben Nevis", "Send Invite", "Send Invite" }, Captions(ann));
        // The caption uses the creator's first name, "Ann", while the slot below shows the full
        // "Ann Arbor".
        ben.Until(() => MainMenu.instance!.willStartGameText!.text == "Ann Will Start The Game", "Ben reads who starts");
        Assert.False(ben.m.Read(x => x.StartGameOnSearchingButton!.interactable));
        Assert.Equal("Ann Arbor", ben.m.Read(x => x.NameOnSerching1!.text));

        ben.Tap("Scalar/Panels/serachingPanel/Card/LeaveOnSearchingButton");
        // Ben's own panel closes without waiting, but Ann learns of it through the server, so her
        // slot needs a wait.
        Assert.False(ben.m.Read(x => x.isSearchingPanelOpen));
        Assert.Equal(1, ben.m.Count("On_Leave_From_Searching"));
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Send Invite", "Ben's slot is free again");
    }

    private static void Search(OnlineApp app)
    {
        app.m.Do(x => x.OpenMultiplayerPanel());
        app.m.Settle();
        app.Tap("Scalar/Panels/multiplayerPanel/Card/Play");
        // The slots are laid out at once; the room is there once its first state made the leave button usable.
        app.Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName.Length > 0
                         && MainMenu.instance.LeaveOnSearchingButton!.interactable, "a public lobby");
        app.m.Settle(); // the panel's opening animation
    }

    [Fact]
    public async Task A_public_search_seats_newcomers_in_the_first_free_slot_and_frees_the_slot_of_one_who_left()
    {
        // The default countdown of 30 seconds keeps the lobby open while players come and go.
        // OnlineGameTests asks for 1 second to get into a game quickly.
        await using var server = await LiveGameServer.StartAsync();
        using var ann = new OnlineApp(server.Config(), "Ann");
        using var ben = new OnlineApp(server.Config(), "Ben");
        using var cid = new OnlineApp(server.Config(), "Cid");
        foreach (var app in new[] { ann, ben, cid }) app.Connected();
        Search(ann);
        Assert.Equal(new[] { "Finding", "Finding", "Finding" }, Captions(ann));
        Assert.False(ann.m.Read(x => x.LinkShareBUtton!.interactable));
        Search(ben);
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Ben", "Ben in slot 1");
        ben.Tap("Scalar/Panels/serachingPanel/Card/LeaveOnSearchingButton");
        Assert.Equal((false, 1), (ben.m.Read(x => x.isSearchingPanelOpen), ben.m.Count("On_Leave_From_Searching")));
        Assert.Equal(1, ben.m.Count("Sending_Leave"));
        // Ann must see the slot free before Cid searches, or the test could not tell whether he
        // was given Ben's old place.
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Finding", "slot 1 searching again");
        Search(cid);
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Cid", "Cid takes slot 1");
        Assert.Equal(new[] { "Cid", "Finding", "Finding" }, Captions(ann));
        // The waiting sign follows the seat: off in slot 1, which Cid holds, and still on in slot
        // 2.
        Assert.True(ann.m.Read(x => x.WaitingOnSerching2!.activeSelf));
        Assert.False(ann.m.Read(x => x.WaitingOnSerching1!.activeSelf));
    }

    [Fact]
    public async Task A_private_game_started_by_its_creator_runs_to_the_game_over_panel()
    {
        await using var server = await LiveGameServer.StartAsync();
        // Autoplay lets both sides play the game through with no taps from the test.
        using var ann = new OnlineApp(server.Config(), "Ann", adjust: o => o with { autoplay = true });
        using var ben = new OnlineApp(server.Config(), "Ben", adjust: o => o with { autoplay = true });
        ann.Connected();
        ben.Connected();
        var room = Create(ann);
        Join(ben, room);
        // A start with nobody else in the room is refused, so a slot has to be taken before the
        // button is tapped.
        ann.Until(() => MainMenu.instance!.PlayerDataOnSearchingArr.Any(s => s.isAquired), "Ben in the room");
        ann.Tap("Scalar/Panels/serachingPanel/Card/SearchingPrivatePanel/StartGameOnSearchingButton");
        Assert.Equal(1, ann.m.Count("Send_Start_Game"));
        ann.Until(() => App().activeScreenName == ScreenNames.Game && GameController.instance?.gameSetupComplete == true, "Ann's game");
        ben.Until(() => App().activeScreenName == ScreenNames.Game && GameController.instance?.gameSetupComplete == true, "Ben's game");
        // The creator holds seat 1.
        Assert.Equal(1, ann.m.host.Read(() => GameController.myTurnForOnline));
        Assert.True(ann.m.host.Read(() => GameController.instance!.game.isPrivate));

        ben.m.host.Run(() => GameControllerUIHandler.instance!.chatField!.text = "hello Ann");
        ben.m.host.Run(() => GameControllerUIHandler.instance!.OnSendMessage());
        ann.Until(() => GameControllerUIHandler.instance!.chatBubbleParent!.childCount == 1, "Ann gets Ben's line");

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        // A game moves on only while both apps get frames, so they are stepped in turn, for 120
        // seconds at most. Running out of time just ends the loop, and the assertion after it
        // reports the failure.
        while (DateTime.UtcNow < deadline && !(Over(ann) && Over(ben)))
        {
            ann.m.host.Frames();
            ben.m.host.Frames();
            Thread.Sleep(1);
        }
        Assert.True(Over(ann) && Over(ben), "both game-over panels");
    }

    /// <summary>
    /// A missing game screen counts as not over, so this can be asked at any moment.
    /// </summary>
    private static bool Over(OnlineApp app) => app.m.host.Read(() => GameControllerUIHandler.instance?.isGameOverPanelOPen == true);

    /// <summary>
    /// Current is static while several apps live in this process, so call this inside a host's Read
    /// or an Until, where it stands for that app.
    /// </summary>
    private static Zelquist.Platform.Runtime.App App() => Zelquist.Platform.Runtime.App.Current;
}
