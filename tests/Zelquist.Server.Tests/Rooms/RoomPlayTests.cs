/*
 * Checks a running game: legal and refused moves, the pause for a cascade, turn timeouts, lost
 * lives, leaving, ranking and the close after the end. Started fills a public room, which begins
 * the game with seat 1 on turn. A move is relayed at once, but the next state waits until the
 * cascade's time is up, so tests call WakeUp or Advance after a move before the next seat can
 * play. Ranks are given from the bottom as seats drop out, and the last seat left wins.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

public class RoomPlayTests
{
    /// <summary>
    /// Taking the last free seat starts the game. Seat then drains the room, so the opening state
    /// and timer don't appear in a test's first Drain.
    /// </summary>
    private static RoomKit Started(int seats = 4, int seed = 7)
    {
        var kit = new RoomKit(seats: seats, seed: seed);
        kit.Seat(seats);
        return kit;
    }

    /// <summary>
    /// Seat 1 is on turn in all of these cases. The board has rows 0 to 8, so row 9 is the first
    /// one past the edge.
    /// </summary>
    public static TheoryData<string, int, int, int, int> IllegalPlays => new()
    {
        // who sends, the seat named, row, column, (turn given to seat 2 first when 2)
        { "not the seat whose turn it is", 2, 2, 0, 0 },
        { "names another seat", 1, 2, 0, 0 },
        { "off the board", 1, 1, 9, 0 },
        { "negative column", 1, 1, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(IllegalPlays))]
    public void An_illegal_play_changes_nothing_and_sends_nothing(string why, int sender, int named, int row, int column)
    {
        var kit = Started();
        // The whole game is kept as text, so a change to any field that is written out would show
        // up in the comparison below.
        var before = Zelquist.Core.engine.state_json.GameStateJson.GetStateJson(kit.Room.Snapshot());
        kit.Room.Play(Id(sender), named, row, column);
        var events = kit.Drain();
        Assert.DoesNotContain(events, e => e is SendFrame);
        Assert.Contains(events, e => e is Refused);
        Assert.Equal(before, Zelquist.Core.engine.state_json.GameStateJson.GetStateJson(kit.Room.Snapshot()));
        Assert.NotNull(why);
    }

    [Fact]
    public void A_play_on_another_seats_cell_or_during_the_cascade_is_refused()
    {
        var kit = Started();
        kit.Room.Play(Id(1), 1, 0, 0);
        // No time has passed since the first move, so its cascade is still running and this second
        // one is refused, even though the cell is the player's own.
        kit.Room.Play(Id(1), 1, 0, 0);
        Assert.Single(kit.Drain().OfType<Refused>());
        kit.WakeUp();
        // The wake-up has passed the turn to seat 2, but the corner now belongs to seat 1.
        kit.Room.Play(Id(2), 2, 0, 0);
        Assert.Single(kit.Drain().OfType<Refused>(), r => r.Reason == "cell of another seat");
    }

    [Fact]
    public void A_legal_play_is_relayed_to_the_others_at_once_and_the_next_state_waits_for_the_cascade()
    {
        var kit = Started();
        // Two orbs on a corner make it burst: two waves to animate.
        kit.Room.Play(Id(1), 1, 0, 0);
        // Each move has to be settled before the next seat may play. The four opening moves go to
        // the four corners of the 9 x 6 board, so no other seat's orb lies next to (0,0).
        kit.WakeUp();
        kit.Room.Play(Id(2), 2, 8, 5);
        kit.WakeUp();
        kit.Room.Play(Id(3), 3, 8, 0);
        kit.WakeUp();
        kit.Room.Play(Id(4), 4, 0, 5);
        kit.WakeUp();
        kit.Drain();

        kit.Room.Play(Id(1), 1, 0, 0);
        var relay = kit.Drain();
        // The player who moved gets no relay of its own move; the other three do.
        Assert.Empty(To(relay, Id(1)));
        for (int n = 2; n <= 4; n++) Assert.Equal(new ToClient.Play(1, 0, 0), To(relay, Id(n)).Single());

        // The corner burst into (1,0) and (0,1): wave 1 bursts, wave 2 is quiet: 2 x 0.25 + 0.3 s.
        kit.Advance(0.79);
        // The cascade takes 0.8 seconds: at 0.79 nothing may be sent, and at 0.81 the state must
        // be out.
        Assert.Empty(kit.Drain().OfType<SendFrame>());
        kit.Advance(0.02);
        var next = To(kit.Drain(), Id(3));
        var state = States(next).Single();
        Assert.Equal(GameState.Ready, state.currentState);
        Assert.Equal(2, state.currentTurn);
        Assert.Equal(15, state.seconds);
        Assert.Equal(new[] { 1, 2, 1 }, state.Map[Board.Index(1, 0, 9)]);
        Assert.Equal(new[] { 1, 2, 1 }, state.Map[Board.Index(0, 1, 9)]);
        Assert.Equal(new ToClient.Timer(15), next.Last());
    }

    [Fact]
    public void The_server_never_sends_Moving_or_Moved()
    {
        var kit = Started(seats: 2);
        var random = new Random(3);
        // The loop ends after 60 moves or when the game is over, whichever comes first, so both
        // permitted states can occur.
        for (int i = 0; i < 60 && kit.Room.Phase == RoomPhase.Playing; i++) kit.PlayCurrent(random);
        var states = States(To(kit.Drain(), Id(1)));
        Assert.NotEmpty(states);
        Assert.All(states, s => Assert.True(s.currentState is GameState.Ready or GameState.Gameover, s.currentState.ToString()));
    }

    [Fact]
    public void A_turn_that_runs_out_gets_a_random_legal_move_relayed_to_every_seat_and_costs_a_life()
    {
        var kit = Started();
        // 14.9 seconds stay just inside the 15-second turn, and the next 0.1 uses it up.
        kit.Advance(14.9);
        Assert.Empty(kit.Drain());
        kit.Advance(0.1);
        var events = kit.Drain();
        // The room picked this move itself, so seat 1 has to be told of it too, unlike after a
        // move of its own.
        for (int n = 1; n <= 4; n++)
        {
            var play = Assert.IsType<ToClient.Play>(To(events, Id(n)).Single());
            Assert.Equal(1, play.player);
        }
        // The timeout only plays the move; the state with the lost life, 5 down to 4, comes once
        // the cascade has settled.
        kit.WakeUp();
        var state = States(To(kit.Drain(), Id(1))).Single();
        Assert.Equal(4, state.players[1].live);
        Assert.Equal(1, state.players[1].noOfBalls);
        Assert.Equal(2, state.currentTurn);
    }

    [Fact]
    public void A_seat_that_loses_its_last_life_is_out_with_its_orbs_removed_and_ranked_from_the_bottom()
    {
        var kit = Started();
        var random = new Random(5);
        // In each round seats 1 to 3 move and seat 4 lets its 15 seconds run out. Five rounds cost
        // it five lives, from 5 to 0.
        for (int round = 0; round < 5; round++)
        {
            kit.PlayCurrent(random);
            kit.PlayCurrent(random);
            kit.PlayCurrent(random);
            kit.Advance(15);
            kit.WakeUp();
        }
        var state = States(To(kit.Drain(), Id(1))).Last();
        var out4 = state.players[4];
        Assert.True(out4.hasLeft);
        Assert.True(out4.RemovedOrbs);
        Assert.True(out4.isPlayedOnce);
        Assert.Equal(0, out4.live);
        // The first of four seats to drop out takes the lowest rank, 4.
        Assert.Equal(4, out4.rank);
        Assert.Equal(1, state.playerLeftCount);
        Assert.DoesNotContain(state.Map, cell => cell[Board.Owner] == 4);
        // Seat 4 was on turn when it went out, so the turn wraps round to seat 1.
        Assert.Equal(1, state.currentTurn);
        Assert.Contains(kit.Events, e => e is SeatGone g && g.Identity == Id(4));
    }

    [Fact]
    public void Four_seats_with_a_leave_a_timeout_elimination_and_a_win_are_ranked_1_to_4()
    {
        var kit = Started(seed: 11);
        var random = new Random(11);
        // Everyone moves once, then seat 3 leaves.
        for (int i = 0; i < 4; i++) kit.PlayCurrent(random);
        kit.Room.Leave(Id(3));
        kit.Drain();
        Assert.Equal(4, kit.Room.Snapshot().players[3].rank);
        // Seat 4 lets its clock run out five times.
        while (kit.Room.Snapshot().players[4].live > 0)
        {
            // A fresh snapshot per step shows whose turn it is: seat 4 is left to time out, the
            // others play a random legal move. The loop ends when seat 4's fifth life is gone.
            var game = kit.Room.Snapshot();
            if (game.currentTurn == 4) { kit.Advance(15); kit.WakeUp(); }
            else kit.PlayCurrent(random);
        }
        // Seat 3 already holds rank 4, so the next seat out gets 3.
        Assert.Equal(3, kit.Room.Snapshot().players[4].rank);
        // The limit of 500 moves keeps the test from running on if the game doesn't end; the phase
        // check below would then fail.
        for (int i = 0; i < 500 && kit.Room.Phase == RoomPhase.Playing; i++) kit.PlayCurrent(random);
        Assert.Equal(RoomPhase.Over, kit.Room.Phase);

        var events = kit.Drain();
        var final = States(To(events, Id(1))).Last();
        Assert.Equal(GameState.Gameover, final.currentState);
        // Sorted, the ranks must be 1 to 4 with no gap and no tie, whichever seat won.
        var ranks = Enumerable.Range(1, 4).Select(s => final.players[s].rank).OrderBy(r => r).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4 }, ranks);
        int winner = Enumerable.Range(1, 4).Single(s => final.players[s].rank == 1);
        Assert.True(final.players[winner].isWon);
        Assert.Equal(4, final.players[3].rank);
        Assert.Equal(3, final.players[4].rank);
        Assert.Equal(final.currentTurn, winner);

        // The result is committed before the game-over state goes out, with a win for rank 1 only.
        var resultAt = events.FindIndex(e => e is ResultReady);
        var overAt = events.FindIndex(e => e is SendFrame f && f.Frame.Contains("Gameover"));
        // FindIndex gives -1 when nothing matches, so the lower bound of 0 requires a result and
        // the upper bound puts it before the game-over frame.
        Assert.InRange(resultAt, 0, overAt - 1);
        var result = (ResultReady)events[resultAt];
        Assert.Equal(4, result.Seats.Count);
        Assert.Equal(new SeatResult(Id(winner), true), result.Seats.Single(s => s.Won));
        // The one who left hears nothing more.
        Assert.DoesNotContain(events, e => e is SendFrame f && f.To.Contains(Id(3)));
    }

    [Fact]
    public void The_last_seat_standing_wins_when_the_others_leave()
    {
        var kit = Started(seats: 3);
        // Seat 2 leaves first and ranks 3, seat 1 follows and ranks 2, and seat 3 wins without
        // having moved.
        kit.Room.Leave(Id(2));
        kit.Room.Leave(Id(1));
        var final = States(To(kit.Drain(), Id(3))).Last();
        Assert.Equal(GameState.Gameover, final.currentState);
        Assert.Equal(1, final.players[3].rank);
        Assert.Equal(2, final.players[1].rank);
        Assert.Equal(3, final.players[2].rank);
        Assert.All(new[] { 1, 2 }, s => Assert.True(final.players[s].hasLeft && final.players[s].isPlayedOnce));
    }

    [Fact]
    public void Resume_during_a_cascade_gets_Ready_with_the_seconds_left_at_once()
    {
        var kit = Started();
        kit.Advance(6);
        // The clock stands still after this move, so the cascade is unfinished when player 3
        // resumes.
        kit.Room.Play(Id(1), 1, 4, 3);
        kit.Drain();
        kit.Room.Resume(Id(3));
        var events = kit.Drain();
        Assert.Empty(To(events, Id(2)));
        var mine = To(events, Id(3));
        var state = States(mine).Single();
        Assert.Equal(GameState.Ready, state.currentState);
        // The state already counts the orb just played, although its cascade hasn't settled.
        Assert.Equal(1, state.players[1].noOfBalls);
        Assert.InRange(state.seconds, 0, 15);
        // The resume ends with the timer and then the room info, so both are found by counting
        // from the end.
        Assert.IsType<ToClient.Timer>(mine[^2]);
        Assert.Equal(new ToClient.RoomInfo(kit.Room.Key, 0, false), mine.Last());
    }

    [Fact]
    public void After_game_over_the_room_lingers_then_closes()
    {
        var kit = Started(seats: 2);
        kit.Room.Leave(Id(2));
        Assert.Equal(RoomPhase.Over, kit.Room.Phase);
        Assert.Equal(JoinResult.TooLate, kit.Room.Join(Profile(9)));
        var endedAt = kit.Clock.GetUtcNow();
        // The rematch offer runs out first (it wakes the room once), then the room closes after its linger.
        kit.WakeUp();
        Assert.Equal(RoomPhase.Over, kit.Room.Phase);
        // Both waits are measured from the end of the game, so the linger includes the rematch
        // window and isn't added after it.
        Assert.Equal(RoomKit.Settings.RematchWindow, kit.Clock.GetUtcNow() - endedAt);
        kit.WakeUp();
        Assert.Equal(RoomPhase.Closed, kit.Room.Phase);
        Assert.Equal(RoomKit.Settings.FinishedLinger, kit.Clock.GetUtcNow() - endedAt);
    }
}
