using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

/// <summary>Departures, run-outs and wins in every order: each game over ranks its seats 1..n once each.</summary>
public class RoomDepartureTests
{
    /// <summary>
    /// A 2-seat game one move from its end: seat 1 on the corner (0,0), seat 2 beside it on (0,1). Seat 1's second
    /// orb on the corner bursts it and takes (0,1): seat 2 has nothing left and seat 1 has won.
    /// </summary>
    private static RoomKit OneMoveFromTheEnd()
    {
        var kit = new RoomKit(seats: 2);
        kit.Seat(2);
        kit.Room.Play(Id(1), 1, 0, 0);
        kit.WakeUp();
        kit.Room.Play(Id(2), 2, 0, 1);
        kit.WakeUp();
        kit.Drain();
        return kit;
    }

    public static TheoryData<string, int[]> LeavesDuringTheWinningCascade => new()
    {
        { "the winner", [1] },
        { "the loser", [2] },
        { "both, winner first", [1, 2] },
        { "both, loser first", [2, 1] },
    };

    [Theory]
    [MemberData(nameof(LeavesDuringTheWinningCascade))]
    public void A_leave_inside_the_winning_moves_cascade_counts_after_the_move(string who, int[] leavers)
    {
        var kit = OneMoveFromTheEnd();
        kit.Room.Play(Id(1), 1, 0, 0);
        foreach (var seat in leavers) kit.Room.Leave(Id(seat));
        kit.WakeUp();

        var result = kit.Drain().OfType<ResultReady>().Single();
        Assert.Equal([(Id(1), true), (Id(2), false)], result.Seats.Select(s => (s.PlayerId, s.Won)));
        var final = kit.Room.Snapshot();
        Assert.Equal(GameState.Gameover, final.currentState);
        Assert.Equal((1, 2), (final.players[1].rank, final.players[2].rank));
        Assert.True(final.players[1].isWon, who);
        Assert.False(final.players[2].isWon);
    }

    [Fact]
    public void A_leave_inside_a_cascade_that_does_not_win_takes_the_seat_out_once_it_settles()
    {
        var kit = new RoomKit(seats: 3);
        kit.Seat(3);
        kit.Room.Play(Id(1), 1, 0, 0);
        kit.Room.Leave(Id(2));
        // Still in until the cascade settles: no state goes out in between.
        Assert.DoesNotContain(kit.Drain(), e => e is SendFrame { Frame: var f } && f.Contains("\"state\""));
        Assert.False(kit.Room.Snapshot().players[2].hasLeft);
        kit.WakeUp();

        var state = States(To(kit.Drain(), Id(3))).Single();
        Assert.True(state.players[2].hasLeft);
        Assert.Equal(3, state.players[2].rank);
        // Seat 2 is skipped: the turn passes from seat 1 to seat 3.
        Assert.Equal((GameState.Ready, 3), (state.currentState, state.currentTurn));
    }

    [Fact]
    public void A_wiped_seat_departs_at_once_and_its_game_records_nothing_for_it()
    {
        var kit = new RoomKit(seats: 2);
        kit.Seat(2);
        kit.Room.Play(Id(1), 1, 0, 0);
        kit.WakeUp();
        kit.Drain();
        kit.Room.Wipe(Id(2));

        var events = kit.Drain();
        var result = events.OfType<ResultReady>().Single();
        Assert.Equal([(Id(1), true)], result.Seats.Select(s => (s.PlayerId, s.Won)));
        Assert.Contains(events, e => e is SeatGone g && g.Identity == Id(2));
        Assert.Empty(To(events, Id(2)));
        var kept = events.OfType<GameKept>().Single();
        Assert.Equal([Id(1)], kept.For);
    }

    /// <summary>
    /// Random games of 2 to 4 seats where, at random moments (inside cascades too), seats play, leave, are wiped
    /// or let their clock run out: every game ends with ranks 1..n, one winner, and a result per unwiped seat.
    /// </summary>
    [Fact]
    public void Whatever_the_order_of_leaves_run_outs_and_wins_every_game_over_ranks_1_to_n()
    {
        for (int seed = 0; seed < 400; seed++)
        {
            var random = new Random(seed);
            int seats = 2 + seed % 3;
            var kit = new RoomKit(seats: seats, seed: seed);
            kit.Seat(seats);
            var wiped = new HashSet<string>();
            for (int step = 0; step < 2000 && kit.Room.Phase == RoomPhase.Playing; step++)
            {
                var game = kit.Room.Snapshot();
                int roll = random.Next(100);
                if (roll < 4)
                {
                    var id = Id(1 + random.Next(seats));
                    if (random.Next(4) == 0) { kit.Room.Wipe(id); wiped.Add(id); }
                    else kit.Room.Leave(id);
                }
                else if (roll < 8)
                {
                    kit.Advance(16);
                }
                else if (kit.Room.NextWake is { } wake && game.currentState == GameState.Ready && roll < 60)
                {
                    var (row, column) = kit.LegalCell(random);
                    kit.Room.Play(game.players[game.currentTurn].uid, game.currentTurn, row, column);
                }
                else
                {
                    kit.WakeUp();
                }
                kit.Drain();
            }
            Assert.Equal(RoomPhase.Over, kit.Room.Phase);
            var final = kit.Room.Snapshot();
            var ranks = Enumerable.Range(1, seats).Select(s => final.players[s].rank).Order().ToList();
            Assert.True(Enumerable.Range(1, seats).SequenceEqual(ranks), $"seed {seed}: ranks {string.Join(",", ranks)}");
            Assert.Single(Enumerable.Range(1, seats), s => final.players[s].isWon);
            Assert.Equal(1, final.players[final.currentTurn].rank);
            var result = kit.Events.OfType<ResultReady>().Single();
            Assert.Equal(Enumerable.Range(1, seats).Select(Id).Where(id => !wiped.Contains(id)), result.Seats.Select(s => s.PlayerId));
            Assert.True(result.Seats.Count(s => s.Won) <= 1, $"seed {seed}");
        }
    }
}
