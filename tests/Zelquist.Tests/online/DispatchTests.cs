/*
 * Tests how messages received from the server are taken off the waiting list and acted on, first
 * on the menu and then on the game screen. Inject puts notices, states and plays on
 * SocketHandler.messageList, the host runs frames, and each test looks at the toast, the events,
 * the board and how many messages still wait. How many messages one pass consumes depends on their
 * kind, so the count left after a frame matters as much as the visible effect.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online;

public class DispatchTests
{
    /// <summary>
    /// An online game for two that is still being set up. Its key is the room name the menu is
    /// expected to show.
    /// </summary>
    private static Game Lobby(string key)
    {
        var g = GameScreenHost.Online(2);
        g.key = key;
        g.currentState = GameState.Creating;
        return g;
    }

    // Backlogs on the menu: what each pass does, and that every notice reacts exactly once however many frames the
    // backlog takes to drain.
    public static TheoryData<string, string[], string, (string ev, int times)[], int> MenuBacklogs => new()
    {
        {
            "timeout then First: the timeout reacts once, First waits for the next frame",
            [Inject.Notice("timeout"), Inject.Notice("First")], "Could not find any player",
            [("Could_Not_Find_Player", 1)], 1
        },
        {
            "First then LateToJoin: the late notice ends the dispatch and drops First",
            [Inject.Notice("First"), Inject.Notice("LateToJoin")], "Your are late. Seems this game is already started",
            [("LateToJoin", 1)], 0
        },
        {
            "two timeouts: one reaction",
            [Inject.Notice("timeout"), Inject.Notice("timeout"), Inject.Notice("First")], "Could not find any player",
            [("Could_Not_Find_Player", 1)], 2
        },
        {
            "a mismatch inside a backlog that drains over frames: one toast and one event",
            [Inject.Notice("ServerMismatch"), Inject.Notice("First"), Inject.Notice("profileUpdate")],
            "Seems that you are using unmatched version to play multiplayer game. Try updating the game",
            [("ServerMismatch", 1)], 2
        },
        {
            "a refused new search: its toast, and the list emptied",
            [Inject.Notice("First"), Inject.Notice("SendCantStartNewGameToSocket")],
            "Cant start new game! Your previous game is still seraching for friends. Join that game or wait for few seconds.",
            [("SendCantStartNewGameToSocket", 1)], 0
        },
        {
            "no room to join: its toast",
            [Inject.Notice("First"), Inject.Notice("NoPrevGameActive")],
            "Game not found. Check if you and inviter are on same version of the app. Or this game could already be over.",
            [("NoPrevGameActive", 1)], 0
        },
    };

    /// <summary>
    /// The last column is the number of messages left after the first frame. For a timeout followed
    /// by First it is 1, as the pass handles the timeout alone. For First followed by LateToJoin it
    /// is 0, as the late notice clears the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuBacklogs))]
    public void A_backlog_on_the_menu(string why, string[] frames, string toast, (string ev, int times)[] events, int leftAfterFirstFrame)
    {
        using var m = MenuFixtures.BareMenu();
        // The whole backlog goes in before the next frame, so the first pass sees all of it at
        // once.
        m.Do(_ => Inject.Frames(frames));
        m.host.Frames(1);
        Assert.Equal(toast, m.host.Read(() => Toast.instance!.messageText.text));
        Assert.True(leftAfterFirstFrame == m.host.Read(Inject.Waiting), why);
        // Ten frames are more than any of these backlogs needs. The events are counted after that,
        // so a notice that reacted again on a later frame would be caught.
        m.host.Frames(10);
        Assert.Equal(0, m.host.Read(Inject.Waiting));
        foreach (var (ev, times) in events) Assert.True(times == m.Count(ev), why + ": " + ev);
    }

    [Fact]
    public void A_backlog_drains_at_most_one_pass_a_frame()
    {
        using var m = MenuFixtures.BareMenu();
        // These notices are taken one per pass, so 500 of them outlast the 100 frames run below.
        var frames = Enumerable.Range(0, 500).Select(_ => Inject.Notice("profileUpdate")).ToArray();
        m.Do(_ => Inject.Frames(frames));
        // The counter may already have moved during start-up, so the difference is what gets
        // compared.
        var before = m.host.Read(() => MultiplayerHandler.instance!.dispatchPasses);
        m.host.Frames(100);
        Assert.Equal(100, m.host.Read(() => MultiplayerHandler.instance!.dispatchPasses) - before);
        // One message per pass over 100 passes leaves 500 - 100 = 400.
        Assert.Equal(400, m.host.Read(Inject.Waiting));
    }

    [Fact]
    public void A_state_followed_by_plays_on_the_menu_is_handled_as_the_state_alone()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenSearchingPanel());
        m.Settle();
        m.Do(_ => Inject.Frames(Inject.State(Lobby("room-42")), Inject.Play(1, 0, 0), Inject.Play(2, 1, 1)));
        m.host.Frames(1);
        // One frame empties the list although three messages were waiting: the plays go together
        // with the state, as the menu has no board to play them on.
        Assert.Equal(0, m.host.Read(Inject.Waiting));
        Assert.Equal("room-42", m.host.Read(() => GameManager.roomName));
        Assert.Equal("Room ID : room-42", m.Read(x => x.RoomNameText!.text));
    }

    [Fact]
    public void On_the_game_screen_a_state_and_two_plays_apply_the_state_and_replay_only_the_newest_move()
    {
        var running = GameScreenHost.Online(2);
        using var s = new GameScreenHost(running, online: true, myTurn: 1);
        var next = GameScreenHost.Online(2);
        // The new state gives the turn to seat 2. Both plays are by seat 2, and a play by a seat
        // without the turn would be ignored.
        next.currentTurn = 2;
        s.Run(_ => Inject.Frames(Inject.State(next), Inject.Play(2, 0, 0), Inject.Play(2, 3, 3)));
        s.Advance(2f);
        // The older play at (0, 0) leaves no orb, and the newest, at (3, 3), is the one carried
        // out.
        Assert.Equal(0, s.Orbs(0, 0));
        Assert.Equal(1, s.Orbs(3, 3));
        Assert.Equal(2, s.CellData(3, 3)[Board.Owner]);
    }

    [Fact]
    public void A_play_for_a_seat_without_the_turn_changes_nothing()
    {
        using var s = new GameScreenHost(GameScreenHost.Online(3), online: true, myTurn: 1);
        s.Run(_ => Inject.Frames(Inject.Play(2, 4, 4)));
        s.Advance(1f);
        Assert.Equal(0, s.Orbs(4, 4));
        // Seat 1 has the turn and plays the same cell. That this works shows the earlier play was
        // refused for its seat and not for the cell.
        s.Run(_ => Inject.Frames(Inject.Play(1, 4, 4)));
        s.Advance(1f);
        Assert.Equal(1, s.Orbs(4, 4));
    }

    [Fact]
    public void Garbage_in_the_received_list_is_dropped_and_the_next_message_still_handled()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(_ =>
        {
            // The list is locked while it is changed, as it is shared with the code that receives
            // messages. The entry claims to be a state but carries null and empty data, so there
            // is nothing to apply.
            lock (SocketHandler.messageList)
                SocketHandler.messageList.Add(new Inbound(Procedures.state, null, "{\"Procedure\":\"state\",\"Data\":{}}"));
            Inject.Frames(Inject.Notice("timeout"));
        });
        m.host.Frames(3);
        Assert.Equal(0, m.host.Read(Inject.Waiting));
        // The timeout behind the bad entry must still get its reaction, so the bad entry may not
        // end the handling for good.
        Assert.Equal(1, m.Count("Could_Not_Find_Player"));
    }

    [Theory]
    [InlineData("NoPrevGameActive", true)]
    [InlineData("ServerMismatch", false)]
    [InlineData("LateToJoin", false)]
    [InlineData("SendCantStartNewGameToSocket", false)]
    public void On_the_game_screen_only_NoPrevGameActive_opens_its_notice_and_the_others_change_nothing(string notice, bool opens)
    {
        using var s = new GameScreenHost(GameScreenHost.Online(2), online: true, myTurn: 1);
        s.Run(_ => Inject.Frames(Inject.Notice(notice)));
        s.Advance(0.5f);
        Assert.Equal(opens, s.panels.isNoActiveGameOpen);
        // NoPrevGameActive also ends the running game, while after the other notices it stays
        // Ready.
        Assert.Equal(opens ? GameState.Gameover : GameState.Ready, s.game.currentState);
        // Notices without an effect here must still be taken off the list, or they would hold up
        // what comes after them.
        Assert.Equal(0, s.Read(Inject.Waiting));
    }
}
