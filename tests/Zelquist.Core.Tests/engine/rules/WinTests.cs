/*
 * Checks when a cascade counts as won: every occupied cell belongs to the seat on turn and each
 * seat has moved at least once. The same position is played through MoveResolver.ResolveMove and,
 * by hand, through TryBeginMove, PutOrb and repeated Waves.Step calls, which must be made in that
 * order. Moves.IsCurrentTurnWinning is also asked directly about boards set without a move.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using static Zelquist.Core.Tests.engine.rules.RulesFixture;

namespace Zelquist.Core.Tests.engine.rules;

public class WinTests
{
    /// <summary>
    /// Seat 1 plays (4,3); the second wave bursts (3,3) and (4,4) into seat 2's only cell (3,4), which
    /// ends up with 4 orbs over capacity 3. Seat 3, if any, owns nothing.
    /// </summary>
    private static Game LastCellOfSeatTwo(int seats)
    {
        var game = NewGame(mapSizeEnum.size_6X9, seats);
        Set(ref game, 4, 3, 1, 3);
        Set(ref game, 3, 3, 1, 3);
        Set(ref game, 4, 4, 1, 3);
        Set(ref game, 3, 4, 2, 2);
        return game;
    }

    [Fact]
    public void The_wave_that_takes_the_last_foreign_cell_wins_and_leaves_cells_over_capacity()
    {
        var game = LastCellOfSeatTwo(2);
        // The copy has to be taken before the move, because a plain assignment of a Game would
        // share the board and seat lists that ResolveMove changes.
        var byWaves = DeepCopy(game);

        var result = MoveResolver.ResolveMove(ref game, 4, 3);

        // Wave 1 bursts (4,3), and wave 2 bursts (3,3) and (4,4): 2 waves and 3 bursts. The win
        // ends the cascade at once, so (3,4) keeps its 2 + 1 + 1 = 4 orbs.
        Assert.Equal(new MoveResult(true, 2, 3, MoverWon: true, HitWaveLimit: false), result);
        Assert.Equal(GameState.Gameover, game.currentState);
        Assert.Equal(new[] { 1, 3, 4 }, Cell(game, 3, 4));
        Assert.True(Moves.IsCurrentTurnWinning(game));
        Assert.Equal(0, game.players[2].noOfBalls);

        Moves.TryBeginMove(ref byWaves, 4, 3);
        Moves.PutOrb(ref byWaves, 4, 3);
        var first = Waves.Step(ref byWaves, [new Coord(4, 3)]);
        Assert.False(first.MoverWon);
        var second = Waves.Step(ref byWaves, first.NextWave.ToArray());
        Assert.True(second.MoverWon);
        Assert.True(second.IsOver);
        // Waves.Step leaves the state at Moving, while ResolveMove goes on to set Gameover. With
        // that word evened out, the two games must match in board, seats and counters.
        Assert.Equal(Describe(game).Replace("Gameover", "Moving"), Describe(byWaves));
    }

    public static TheoryData<bool, bool, bool> SeatThree => new()
    {
        // seat 3: has moved, has left, expected win
        { true, false, true },
        { true, true, true },
        { false, true, false },
        { false, false, false },
    };

    [Theory]
    [MemberData(nameof(SeatThree))]
    public void Nobody_wins_before_every_seat_has_moved_departed_seats_included(bool played, bool left, bool wins)
    {
        var game = LastCellOfSeatTwo(3);
        // Only isPlayedOnce decides the outcome here: a departed seat that never moved still
        // blocks the win, and one that did move doesn't.
        SetSeat(ref game, 3, p => p with { isPlayedOnce = played, hasLeft = left });

        var result = MoveResolver.ResolveMove(ref game, 4, 3);

        Assert.Equal(wins, result.MoverWon);
        Assert.False(result.HitWaveLimit);
        Assert.Equal(wins, Moves.IsCurrentTurnWinning(game));
        Assert.Equal(wins ? GameState.Gameover : GameState.Moved, game.currentState);
        if (!wins)
        {
            // Without the win, the cascade runs on past the second wave until no cell is over
            // capacity.
            Assert.True(result.Waves > 2);
            Assert.All(game.Map, c => Assert.True(c[Board.Count] <= c[Board.Capacity]));
        }
    }

    [Fact]
    public void IsCurrentTurnWinning_needs_every_occupied_cell_to_be_the_current_seats()
    {
        var game = NewGame(mapSizeEnum.size_10X16, 3);
        Set(ref game, 0, 0, 1, 1);
        // Empty cells don't stand in the way: one orb on the whole board is enough once all seats
        // have moved.
        Assert.True(Moves.IsCurrentTurnWinning(game));
        Set(ref game, 15, 9, 3, 1);
        Assert.False(Moves.IsCurrentTurnWinning(game));
        game.currentTurn = 3;
        Assert.False(Moves.IsCurrentTurnWinning(game));
        // Owner 0 clears the cell and takes its orb off seat 1's count, which leaves seat 3 as the
        // sole owner.
        Set(ref game, 0, 0, 0, 0);
        Assert.True(Moves.IsCurrentTurnWinning(game));
        SetSeat(ref game, 2, p => p with { isPlayedOnce = false });
        Assert.False(Moves.IsCurrentTurnWinning(game));
    }

    [Fact]
    public void A_quiet_move_is_not_a_win_even_when_the_mover_owns_everything()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        // Seat 1 owns this cell with zero orbs, so after the move both owned cells are its own and
        // both seats have moved. MoverWon is still false, because no cell burst.
        Set(ref game, 0, 0, 1, 0);
        var result = MoveResolver.ResolveMove(ref game, 4, 3);
        Assert.Equal(new MoveResult(true, 1, 0, false, false), result);
        Assert.Equal(GameState.Moved, game.currentState);
    }
}
