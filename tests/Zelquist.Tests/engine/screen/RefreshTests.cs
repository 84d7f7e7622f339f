/*
 * Checks how the screen takes in a game state from the server: what it carries over to board,
 * seats, clocks and popups, and what it drops. OnlineScreen starts a four-seat game on the small
 * board, Next copies the live game for a test to alter, and Apply runs the copy through
 * RefreashGame. A test calls Next again for each new state, so that the copy starts from what the
 * screen holds then. The malformed cases go in as JSON through MultiplayerHandler instead, to
 * cover the path before the refresh.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.online;
using Zelquist.look;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.engine.screen;

public class RefreshTests
{
    /// <summary>
    /// Seat 1 holds two orbs at (0,1) and at (2,2), seats 2 and 3 one orb each, and seat 4 none.
    /// The edge cell (0,1) is thereby full, so one more orb bursts it, while the inner cell (2,2)
    /// has room for a third. shape can alter the game before the screen starts.
    /// </summary>
    private static GameScreenHost OnlineScreen(Func<Game, Game>? shape = null, int myTurn = 1)
    {
        var g = GameScreenHost.Online(4, mapSizeEnum.size_6X9);
        GameScreenHost.Put(ref g, 0, 1, 1, 2);
        GameScreenHost.Put(ref g, 2, 2, 1, 2);
        GameScreenHost.Put(ref g, 4, 4, 2, 1);
        GameScreenHost.Put(ref g, 6, 1, 3, 1);
        if (shape != null) g = shape(g);
        return new GameScreenHost(g, online: true, myTurn: myTurn);
    }

    /// <summary>The live game as the server would send it next, with the board copied.</summary>
    private static Game Next(GameScreenHost s, Action<List<List<int>>>? board = null)
    {
        var g = s.game;
        var next = g;
        // The live game may be in another state, such as Moving in the middle of a cascade; a test
        // that wants something other than Ready sets it afterwards.
        next.currentState = GameState.Ready;
        // The inner lists are copied too; with only the outer list copied, an edit to the received
        // board would change the live one and hide a missing refresh.
        next.Map = g.Map.Select(c => new List<int>(c)).ToList();
        next.players = g.players.ToList();
        board?.Invoke(next.Map);
        return next;
    }

    private static void Apply(GameScreenHost s, Game received, bool playLater = false, string play = "")
    {
        s.Run(c =>
        {
            // The state is Wait when the refresh begins, so a test that finds Ready afterwards
            // knows the refresh set it.
            c.game.currentState = GameState.Wait;
            c.StartSequence(c.RefreashGame(received, playLater, play));
        });
        s.host.Frames(1);
    }

    [Fact]
    public void A_state_keeps_adds_replaces_and_removes_orb_views_to_match_the_board()
    {
        using var s = OnlineScreen();
        // ToArray keeps hold of the present views, so that they can be compared by identity after
        // the refresh.
        var kept = s.Cell(0, 1).children.ToArray();
        var replaced = s.Cell(2, 2).children.ToArray();
        Assert.Equal(2, kept.Length);
        var next = Next(s, m =>
        {
            // A cell is a list of owner, capacity and count. Board.Index(0, 1, 9) is 1 * 9 + 0 =
            // 9, the first cell of the second column.
            m[Board.Index(0, 1, 9)] = [1, 3, 3]; // 2 of seat 1 -> 3 of seat 1: one view more
            m[Board.Index(2, 2, 9)] = [2, 3, 2]; // 2 of seat 1 -> 2 of seat 2: new views
            m[Board.Index(4, 4, 9)] = [0, 3, 0]; // emptied
            m[Board.Index(7, 3, 9)] = [3, 3, 2]; // a new cell
        });
        next.currentTurn = 2;
        Apply(s, next);
        Assert.Equal(3, s.Orbs(0, 1));
        Assert.Same(kept[0], s.Cell(0, 1).GetChild(0));
        Assert.Same(kept[1], s.Cell(0, 1).GetChild(1));
        Assert.All(s.Cell(0, 1).children, o => Assert.Same(s.game.players[1].ballSprite, o.image!.sprite));
        Assert.Equal(new System.Numerics.Vector2(15, 7), s.Cell(0, 1).GetChild(1).localPosition); // laid out as a triangle
        Assert.Equal(2, s.Orbs(2, 2));
        // The count stays at 2, but the owner changes, so neither old view may be reused and both
        // must be destroyed.
        Assert.DoesNotContain(s.Cell(2, 2).GetChild(0), replaced);
        Assert.True(replaced.All(o => o.isDestroyed));
        Assert.Equal("2", s.Mark(2, 2));
        Assert.Equal(0, s.Orbs(4, 4));
        Assert.Equal("0", s.Mark(4, 4));
        Assert.Equal(2, s.Orbs(7, 3));
        Assert.Equal("3", s.Mark(7, 3));
        Assert.Equal(GameState.Ready, s.state);
        Assert.Equal(2, s.game.currentTurn);
        // Shaking depends on count against the capacity in the received cell: 3 of 3 shakes, 2 of
        // 3 does not.
        Assert.True(s.Cell(0, 1).GetComponent<Places>()!.isShaking); // 3 of 3
        Assert.False(s.Cell(2, 2).GetComponent<Places>()!.isShaking);
    }

    [Fact]
    public void A_moving_state_changes_nothing_but_stops_the_clocks()
    {
        using var s = OnlineScreen();
        var timer = s.game.players[1].timer!;
        Assert.True(timer.view.activeSelf); // the first state started seat 1's clock
        // Index 0 is cell (0,0). Neither this orb nor the turn 3 set below may reach the screen.
        var next = Next(s, m => m[0] = [2, 1, 1]);
        next.currentState = GameState.Moving;
        next.currentTurn = 3;
        Apply(s, next);
        Assert.False(timer.view.activeSelf);
        Assert.Equal(1f, timer.fillAmount);
        Assert.Equal(1, s.game.currentTurn);
        Assert.Equal(0, s.Orbs(0, 0));
        Assert.Equal(GameState.Wait, s.state); // left as the caller set it
    }

    [Fact]
    public void The_clock_starts_with_the_states_seconds_green_above_5_and_red_below()
    {
        using var s = OnlineScreen();
        var timer = s.game.players[1].timer!;
        // A full clock stands for 15 s, so 12 s less the 0.75 s already gone fills 11.25 / 15 =
        // 0.75.
        Assert.Equal((12 - 0.75f) / 15f, timer.fillAmount, 2); // started by the first state, 0.75 s ago
        s.Run(c => c.RecievedTimer(12));
        Assert.Equal(12 / 15f, timer.fillAmount, 2);
        Assert.Equal(Color.green.WithAlpha(0.5f), timer.color);
        s.Advance(6f);
        // Six of the twelve seconds are left, and 6 / 15 = 0.4; the range allows for frame steps.
        Assert.InRange(timer.fillAmount, 0.39f, 0.41f);
        s.Run(c => c.RecievedTimer(4));
        Assert.Equal(Color.red.WithAlpha(0.5f), timer.color);
        Assert.Equal(4 / 15f, timer.fillAmount, 2);
        s.Advance(4.05f);
        // The time moved on is slightly more than the 4 s left, so the fill has to stop at 0 and
        // not go below it.
        Assert.Equal(0f, timer.fillAmount);
    }

    [Fact]
    public void Lives_markers_turn_red_as_lives_fall_and_an_out_of_range_count_is_clamped()
    {
        using var s = OnlineScreen();
        var lives = s.game.players[2].livesParentObj!;
        // There are five markers, so the red ones number 5 - live: 2 for three lives and 3 for
        // two. A count of -7 is taken as 0 and turns all five red.
        int Red() => lives.children.Count(l => l.image!.color == Look.LifeLost);
        Assert.Equal(0, Red());
        var next = Next(s);
        var p = next.players[2];
        p.live = 3;
        next.players[2] = p;
        Apply(s, next);
        Assert.Equal(2, Red());
        p.live = 2;
        next = Next(s);
        next.players[2] = p;
        Apply(s, next);
        Assert.Equal(3, Red());
        p.live = -7;
        next = Next(s);
        next.players[2] = p;
        Apply(s, next);
        Assert.Equal(5, Red());
    }

    [Fact]
    public void A_state_followed_by_a_play_applies_the_state_and_then_plays_the_move()
    {
        using var s = OnlineScreen();
        var next = Next(s);
        next.currentTurn = 3;
        // Seat 3 gets the turn only through this state, so the play is accepted only if the state
        // is applied first.
        Apply(s, next, true, "{\"player\":3,\"Row\":8,\"Column\":5}");
        Assert.Equal(1, s.Orbs(8, 5));
        Assert.Equal("3", s.Mark(8, 5));
        Assert.Equal(GameState.Moved, s.state); // online: waits for the server's next state
        s.Advance(1f);
        Assert.Equal(3, s.game.currentTurn);
        // A play for a seat that does not have the turn is dropped; so is one that is not a play.
        next = Next(s);
        next.currentTurn = 4;
        Apply(s, next, true, "{\"player\":1,\"Row\":8,\"Column\":4}");
        Assert.Equal(0, s.Orbs(8, 4));
        // Text that cannot be read as a play must not undo the state that came with it, which
        // still ends in Ready.
        Apply(s, Next(s), true, "not json");
        Assert.Equal(GameState.Ready, s.state);
    }

    [Fact]
    public void A_state_arriving_mid_cascade_stops_the_remaining_waves()
    {
        using var s = OnlineScreen();
        s.Tap(0, 1); // 3 of 2 on the edge: bursts
        Assert.Equal(GameState.Moving, s.state);
        // ToList keeps the routines for the later check, because the refresh empties the
        // controller's own list.
        var waves = s.Read(() => s.controller.stepRoutines.ToList());
        Assert.NotEmpty(waves);
        var next = Next(s);
        next.currentTurn = 2;
        Apply(s, next);
        Assert.All(waves, w => Assert.False(w.isRunning));
        Assert.Empty(s.Read(() => s.controller.stepRoutines));
        Assert.Equal(GameState.Ready, s.state);
        // A wave that was still alive would act within this second and change the turn or the
        // board. The loop then compares the orb views in all 54 cells with the counts.
        s.Advance(1f);
        Assert.Equal(2, s.game.currentTurn);
        for (var i = 0; i < 54; i++) Assert.Equal(s.game.Map[i][2], s.game.places[i].childCount);
    }

    [Fact]
    public void A_board_longer_than_the_cell_views_or_naming_unknown_seats_is_dropped()
    {
        using var s = OnlineScreen();
        var before = s.game.Map.Select(c => c[2]).ToArray();
        // The large board has 160 cells against 54 cell views. The orb in cell 0, which is empty
        // on the live board, would show up in the counts if any of it were applied.
        var big = Next(s);
        big.Rows = 16;
        big.Columns = 10;
        big.mapSize = mapSizeEnum.size_10X16;
        big.Map = Board.CreateMap(16, 10);
        big.Map[0] = [1, 1, 1];
        Apply(s, big);
        // Only four seats exist, so owner 9 names nobody.
        var stranger = Next(s, m => m[3] = [9, 2, 1]);
        Apply(s, stranger);
        Assert.Equal(before, s.game.Map.Select(c => c[2]).ToArray());
        Assert.Equal(54, s.game.Map.Count);
        Assert.Contains(s.Read(() => Zelquist.AppLog.recent), l => l.StartsWith("received state dropped"));
    }

    public static TheoryData<string> Malformed => ["longer board", "unknown seat", "negative count"];

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_received_state_dropped_as_malformed_leaves_the_game_ready_for_the_players_tap(string fault)
    {
        using var s = OnlineScreen();
        Assert.Equal(GameState.Ready, s.state);
        var before = s.game.Map.Select(c => c[2]).ToArray();
        var bad = Next(s);
        switch (fault)
        {
            case "longer board":
                bad.Rows = 16;
                bad.Columns = 10;
                bad.mapSize = mapSizeEnum.size_10X16;
                bad.Map = Board.CreateMap(16, 10);
                break;
            case "unknown seat":
                bad.Map[3] = [9, 2, 1];
                break;
            default:
                bad.Map[3] = [1, 2, -1];
                break;
        }
        var json = GameController.GetJson(bad);
        // Sent as the server's message and not through Apply, so the test never sets Wait itself.
        // Ready afterwards means that a dropped state does not leave the screen waiting and
        // refusing taps.
        s.Run(_ => MultiplayerHandler.instance!.Onstate(new ToClient.State(json)));
        s.host.Frames(2);
        Assert.Contains(s.Read(() => Zelquist.AppLog.recent), l => l.Contains("state dropped"));
        Assert.Equal(GameState.Ready, s.state);
        Assert.Equal(before, s.game.Map.Select(c => c[2]).ToArray());
        // Seat 1 has the turn here and can still play.
        s.Tap(8, 5);
        s.Advance(1f);
        Assert.Equal(1, s.Orbs(8, 5));
    }

    [Fact]
    public void A_state_whose_turn_names_no_seat_is_applied_without_failing_and_takes_no_move()
    {
        using var s = OnlineScreen();
        var next = Next(s, m => m[Board.Index(8, 5, 9)] = [2, 1, 1]);
        // There are four seats, so a lookup by this turn finds no player. The play, chat line and
        // timer that follow all meet that missing seat and must pass without an exception.
        next.currentTurn = 12;
        Apply(s, next);
        Assert.Equal(1, s.Orbs(8, 5));
        Assert.Equal(12, s.game.currentTurn);
        s.Run(c => c.RecivedPlay("{\"player\":12,\"Row\":0,\"Column\":0}"));
        s.Run(c => c.ShowChat("x", 12));
        s.Run(c => c.RecievedTimer(9));
        Assert.Equal(0, s.Orbs(0, 0));
        Assert.Equal(GameState.Ready, s.state);
        Assert.Contains(s.Read(() => Zelquist.AppLog.recent), l => l.StartsWith("chat for seat 12 dropped"));
    }

    [Fact]
    public void A_departed_seat_is_greyed_and_its_orb_image_stays_hidden_through_later_frames()
    {
        using var s = OnlineScreen();
        var next = Next(s);
        var p = next.players[3];
        p.hasLeft = true;
        next.players[3] = p;
        next.currentState = GameState.Wait; // not Ready: every frame shows the seats' orb images
        Apply(s, next);
        // Several frames are run because the orb images are shown again in each of them; a single
        // hide during the refresh would not last.
        s.host.Frames(5);
        var seat = s.game.players[3];
        Assert.False(seat.BallImageAtHUD!.view.activeSelf);
        Assert.False(seat.livesParentObj!.activeSelf);
        Assert.False(seat.EmojiOpenButton!.interactable);
        Assert.Same(s.Read(() => s.controller.RanAwaySprite), seat.PhotoAtHUD!.sprite);
        Assert.Equal(0.3f, seat.PlayerProfileObj!.image!.alpha);
        // Seat 2 has not left, so its visible orb image shows that only the departed seat is
        // hidden.
        Assert.True(s.game.players[2].BallImageAtHUD!.view.activeSelf);
    }

    [Fact]
    public void The_local_player_newly_lost_opens_the_you_lost_popup_unless_the_game_is_over()
    {
        using var s = OnlineScreen();
        var next = Next(s);
        var me = next.players[1];
        me.isLost = true;
        next.players[1] = me;
        next.currentState = GameState.Gameover;
        Apply(s, next);
        // The loss arrives together with the end of the game, so only the game-over panel may
        // open.
        Assert.False(s.panels.isYouLostOpen);
        Assert.True(s.panels.isGameOverPanelOPen);

        // A second screen is used because on the first one the loss is already known and the game
        // is over; here the same loss comes in a game that goes on.
        using var t = OnlineScreen();
        next = Next(t);
        next.players[1] = me;
        next.currentTurn = 2;
        Apply(t, next);
        Assert.True(t.panels.isYouLostOpen);
    }
}
