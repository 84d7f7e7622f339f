/*
 * Plays single moves through MoveResolver.ResolveMove on hand-set boards and checks both the
 * returned MoveResult and what became of the Game passed by ref. One group drives cascades into
 * the wave and length limits, another feeds moves and boards that must be refused, and the last
 * checks a plain accepted move. Boards come from RulesFixture, whose Set keeps noOfBalls in step
 * with the cells; where nothing may change, Describe texts taken before and after are compared.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using static Zelquist.Core.Tests.engine.rules.RulesFixture;

namespace Zelquist.Core.Tests.engine.rules;

public class ResolveMoveTests
{
    /// <summary>
    /// Every cell of seat 1 is critical and seat 2 has never moved: one more orb overfills the board,
    /// which then cascades for ever and nobody can win.
    /// </summary>
    private static Game EndlessBoard(mapSizeEnum size, int count = -1)
    {
        var game = NewGame(size, 2);
        SetSeat(ref game, 2, p => p with { isPlayedOnce = false });
        // A negative count fills each cell to its own capacity. On 9 rows by 6 columns that is 4
        // corners of 1, 22 edge cells of 2 and 28 inner cells of 3, so 4 + 44 + 84 = 132 orbs.
        // With 133 orbs some cell must be over capacity, so the board can't settle.
        for (int column = 0; column < game.Columns; column++)
            for (int row = 0; row < game.Rows; row++)
                Set(ref game, row, column, 1, count < 0 ? game.Map[row + column * game.Rows][Board.Capacity] : count);
        return game;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(PlayRules.WaveLimit)]
    public void An_endless_cascade_stops_at_the_wave_limit_and_says_so(int limit)
    {
        var game = EndlessBoard(mapSizeEnum.size_6X9);
        int orbs = TotalOrbs(game);

        // The WaveLimit row leaves the argument out, which checks that the default limit is that
        // constant.
        var result = limit == PlayRules.WaveLimit
            ? MoveResolver.ResolveMove(ref game, 4, 3)
            : MoveResolver.ResolveMove(ref game, 4, 3, limit);

        Assert.Equal((true, limit, false, true), (result.Accepted, result.Waves, result.MoverWon, result.HitWaveLimit));
        // A wave that keeps the cascade going bursts at least one cell, so bursts can't be fewer
        // than waves.
        Assert.True(result.Bursts >= limit);
        Assert.Equal(GameState.Gameover, game.currentState);
        Assert.Equal(orbs + 1, TotalOrbs(game));
        Assert.Equal(orbs + 1, game.players[1].noOfBalls);
    }

    [Fact]
    public void A_crafted_board_with_inflated_counts_is_cut_before_its_waves_outgrow_memory()
    {
        // The counts are so high that cells stay over capacity wave after wave. The wave limit of
        // 1,000,000 is out of reach, so stopping within 20 waves shows that another limit cut the
        // cascade, and it too is reported as HitWaveLimit.
        var game = EndlessBoard(mapSizeEnum.size_10X16, count: 1_000_000);

        var result = MoveResolver.ResolveMove(ref game, 8, 5, waveLimit: 1_000_000);

        Assert.True(result.HitWaveLimit);
        Assert.InRange(result.Waves, 2, 20);
        Assert.Equal(GameState.Gameover, game.currentState);
        Assert.Equal(160L * 1_000_000 + 1, game.Map.Sum(c => (long)c[Board.Count]));
    }

    [Fact]
    public void A_wave_list_longer_than_any_legal_cascade_is_not_played()
    {
        var game = EndlessBoard(mapSizeEnum.size_6X9, count: 9);
        var before = Describe(game);
        // The longest list accepted on 54 cells is 4 * 54 + 4 = 220 entries, and this one has 221.
        // The refusal leaves the game untouched, so the last assertion can step the same game with
        // 220 entries and see bursts.
        var arr = Enumerable.Repeat(new Coord(4, 3), 4 * 54 + 5).ToArray();

        var wave = Waves.Step(ref game, arr);

        Assert.True(wave.HitLengthLimit);
        Assert.True(wave.IsOver);
        Assert.Empty(wave.Bursts);
        Assert.Equal(before, Describe(game));
        Assert.NotEmpty(Waves.Step(ref game, arr[..(4 * 54 + 4)]).Bursts);
    }

    [Fact]
    public void The_wave_limit_must_allow_one_wave()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => MoveResolver.ResolveMove(ref game, 0, 0, 0));
    }

    public static TheoryData<string> Ignored => new()
    {
        "other seat's cell", "Moving", "Moved", "Creating", "Created", "Gameover", "Wait",
        "off the board", "turn 0", "turn past the seats",
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void An_ignored_move_changes_nothing(string why)
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, 4, 3, 2, 2);
        Set(ref game, 0, 0, 1, 1);
        // With seat 1 marked as not having moved, a refused move that still set isPlayedOnce would
        // show up in the Describe text.
        SetSeat(ref game, 1, p => p with { isPlayedOnce = false });
        int row = 4, column = 3;
        switch (why)
        {
            case "other seat's cell": break;
            // Row 9 is one past the last row, yet 9 + 0 * 9 = 9 is a valid list index, that of
            // cell (0,1). A check of the index alone would let this move through.
            case "off the board": (row, column) = (9, 0); break;
            case "turn 0": (game.currentTurn, row, column) = (0, 0, 0); break;
            case "turn past the seats": (game.currentTurn, row, column) = (3, 0, 0); break;
            default: (game.currentState, row, column) = (Enum.Parse<GameState>(why), 0, 0); break;
        }
        var before = Describe(game);

        Assert.False(Moves.IsLegal(game, row, column));
        Assert.Equal(MoveResult.Ignored, MoveResolver.ResolveMove(ref game, row, column));
        Assert.False(Moves.TryBeginMove(ref game, row, column));
        Assert.Equal(before, Describe(game));
    }

    [Fact]
    public void A_board_that_does_not_match_its_dimensions_is_refused()
    {
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        // Index 53 is the last cell, (8,5), so the cell being played is intact and the refusal
        // comes from the board as a whole. Adding [0, 1] brings the list back to 54 cells, but
        // that cell lacks its third number, the count. ResolveMove answers with Ignored, while
        // Waves.Step throws.
        game.Map.RemoveAt(53);
        Assert.Equal(MoveResult.Ignored, MoveResolver.ResolveMove(ref game, 0, 0));
        game.Map.Add([0, 1]);
        Assert.Equal(MoveResult.Ignored, MoveResolver.ResolveMove(ref game, 0, 0));
        Assert.Equal(GameState.Ready, game.currentState);
        Assert.Throws<ArgumentException>(() => Waves.Step(ref game, [new Coord(0, 0)]));
    }

    [Fact]
    public void An_accepted_move_marks_the_seat_as_having_moved_and_keeps_the_turn()
    {
        var game = NewGame(mapSizeEnum.size_10X16, 3, allPlayed: false);
        game.currentTurn = 2;
        var result = MoveResolver.ResolveMove(ref game, 15, 9);
        // Placing an orb without a burst still counts as one wave. The corner (15,9) holds 1 orb
        // at capacity 1, and a cell bursts only above its capacity.
        Assert.Equal(new MoveResult(true, 1, 0, false, false), result);
        Assert.True(game.players[2].isPlayedOnce);
        Assert.False(game.players[1].isPlayedOnce);
        Assert.Equal((2, GameState.Moved), (game.currentTurn, game.currentState));
        Assert.Equal(new[] { 2, 1, 1 }, Cell(game, 15, 9));
    }
}
