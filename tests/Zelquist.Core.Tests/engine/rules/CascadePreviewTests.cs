using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using static Zelquist.Core.Tests.engine.rules.RulesFixture;

namespace Zelquist.Core.Tests.engine.rules;

public class CascadePreviewTests
{
    public static TheoryData<mapSizeEnum, int, int> Games()
    {
        var data = new TheoryData<mapSizeEnum, int, int>();
        foreach (var (size, seats) in new[] { (mapSizeEnum.size_6X9, 2), (mapSizeEnum.size_6X9, 5), (mapSizeEnum.size_10X16, 8), (mapSizeEnum.size_10X16, 3) })
            for (int seed = 1; seed <= 4; seed++) data.Add(size, seats, seed);
        return data;
    }

    /// <summary>
    /// Whole random games: before every move the preview is taken, then the move is played wave by wave as
    /// the game screen plays it; the first burst of every cell, the captures and the ending must agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void The_preview_agrees_with_the_move_played_wave_by_wave(mapSizeEnum size, int seats, int seed)
    {
        var random = new Random(seed * 31 + seats);
        var game = NewGame(size, seats, allPlayed: false);
        int moves = 0, bursting = 0, capturing = 0;
        bool won = false;
        while (moves < 5_000)
        {
            var cell = RandomLegalCell(game, random);
            string before = Describe(game);
            var preview = CascadePreview.Of(game, cell.Row, cell.Column);
            Assert.Equal(before, Describe(game));
            Assert.NotNull(preview);
            Assert.Equal(game.currentTurn, preview.Mover);
            Assert.Equal(cell, preview.Placed);

            var played = PlayByWaves(ref game, cell);
            moves++;
            Assert.Equal(played.Bursts, preview.Bursts);
            Assert.Equal(played.Captures, preview.Captures);
            Assert.Equal(played.Waves, preview.Waves);
            Assert.Equal(played.Won, preview.MoverWins);
            Assert.False(preview.Cut);
            bursting += preview.Bursts.Count > 0 ? 1 : 0;
            capturing += preview.Captures.Count > 0 ? 1 : 0;
            won = played.Won;
            if (won) break;
            game.currentState = GameState.Moved;
            Turns.PassTurn(ref game);
        }
        Assert.True(won, $"no winner after {moves} moves");
        Assert.True(bursting > 0 && capturing > 0, $"{moves} moves, {bursting} with bursts, {capturing} with captures");
    }

    [Fact]
    public void A_small_cascade_reads_wave_by_wave()
    {
        // Seat 1: the corner and the edge cell below it, both full. Seat 2: the full edge cell right of the
        // corner, one orb two cells down, and a far corner that keeps it in the game.
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        Set(ref game, 0, 0, 1, 1);
        Set(ref game, 1, 0, 1, 2);
        Set(ref game, 0, 1, 2, 2);
        Set(ref game, 2, 0, 2, 1);
        Set(ref game, 8, 5, 2, 1);

        var preview = CascadePreview.Of(game, 0, 0)!;

        // The corner bursts again in wave 3; it is listed once, at its first wave.
        Assert.Equal([new PreviewBurst(new Coord(0, 0), 1), new PreviewBurst(new Coord(1, 0), 2), new PreviewBurst(new Coord(0, 1), 2)],
            preview.Bursts);
        Assert.Equal(2, preview.BurstWave(new Coord(0, 1)));
        Assert.Equal(0, preview.BurstWave(new Coord(2, 0)));
        Assert.Equal([new Coord(0, 1), new Coord(2, 0)], preview.Captures);
        Assert.Equal(4, preview.Waves);
        Assert.False(preview.MoverWins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_that_takes_the_last_foreign_cells_wins_as_the_move_itself_would(bool othersPlayed)
    {
        // Seat 2 moves for the first time on a stored board: its full corner takes both of seat 1's cells.
        var game = NewGame(mapSizeEnum.size_6X9, 2);
        SetSeat(ref game, 2, p => p with { isPlayedOnce = false });
        SetSeat(ref game, 1, p => p with { isPlayedOnce = othersPlayed });
        game.currentTurn = 2;
        Set(ref game, 0, 0, 2, 1);
        Set(ref game, 1, 0, 1, 1);
        Set(ref game, 0, 1, 1, 1);

        var preview = CascadePreview.Of(game, 0, 0)!;
        var result = MoveResolver.ResolveMove(ref game, 0, 0);

        Assert.Equal(result.MoverWon, preview.MoverWins);
        Assert.Equal(othersPlayed, preview.MoverWins);
        Assert.Equal(result.Waves, preview.Waves);
        Assert.Equal([new Coord(1, 0), new Coord(0, 1)], preview.Captures);
    }

    public static TheoryData<string, Func<Game, Game>, int, int> Refusals() => new()
    {
        { "another seat's cell", g => { Set(ref g, 2, 2, 2, 1); return g; }, 2, 2 },
        { "off the board", g => g, 9, 0 },
        { "a move already running", g => { g.currentState = GameState.Moving; return g; }, 0, 0 },
        { "the game is over", g => { g.currentState = GameState.Gameover; return g; }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void No_preview_where_the_move_would_be_refused(string why, Func<Game, Game> change, int row, int column)
    {
        var game = change(NewGame(mapSizeEnum.size_6X9, 2));
        Assert.False(Moves.IsLegal(game, row, column), why);
        Assert.Null(CascadePreview.Of(game, row, column));
    }

    [Fact]
    public void A_cascade_that_never_settles_is_previewed_to_the_wave_limit()
    {
        // Every cell of the large board full, owners spread over eight seats; seat 8 left before it moved,
        // so nobody can win and the board keeps bursting.
        var random = new Random(14);
        var game = NewGame(mapSizeEnum.size_10X16, 8);
        for (int i = 0; i < game.Map.Count; i++)
            Set(ref game, i % game.Rows, i / game.Rows, random.Next(1, 9), game.Map[i][Board.Capacity]);
        SetSeat(ref game, 8, p => p with { isPlayedOnce = false, hasLeft = true });
        var cell = Coord.FromIndex(game.Map.FindIndex(c => c[Board.Owner] == 1), game.Rows);

        var preview = CascadePreview.Of(game, cell.Row, cell.Column)!;
        var byWaves = DeepCopy(game);
        var played = PlayByWaves(ref byWaves, cell);
        var result = MoveResolver.ResolveMove(ref game, cell.Row, cell.Column);

        Assert.True(result.HitWaveLimit);
        Assert.True(preview.Cut);
        Assert.Equal(PlayRules.WaveLimit, preview.Waves);
        Assert.Equal(played.Waves, preview.Waves);
        Assert.Equal(game.Map.Count, preview.Bursts.Count);
        Assert.Equal(played.Bursts, preview.Bursts);
        Assert.Equal(played.Captures, preview.Captures);
    }

    private readonly record struct Played(List<PreviewBurst> Bursts, List<Coord> Captures, int Waves, bool Won);

    /// <summary>The move as the game screen plays it: accept, place, then one wave at a time.</summary>
    private static Played PlayByWaves(ref Game game, Coord cell)
    {
        Assert.True(Moves.TryBeginMove(ref game, cell.Row, cell.Column));
        Moves.PutOrb(ref game, cell.Row, cell.Column);
        var bursts = new List<PreviewBurst>();
        var seen = new HashSet<Coord>();
        var captures = new List<Coord>();
        Coord[] wave = [cell];
        int waves = 0;
        while (waves < PlayRules.WaveLimit)
        {
            waves++;
            var report = Waves.Step(ref game, wave);
            foreach (var b in report.Bursts)
                if (seen.Add(b.Cell)) bursts.Add(new PreviewBurst(b.Cell, waves));
            captures.AddRange(report.Captures.Select(c => c.Cell));
            if (report.IsOver) return new Played(bursts, captures, waves, report.MoverWon);
            wave = report.NextWave.ToArray();
        }
        // The game screen stops here too: the cascade was cut.
        return new Played(bursts, captures, waves, false);
    }

    private static Coord RandomLegalCell(in Game game, Random random)
    {
        int turn = game.currentTurn;
        var map = game.Map;
        var legal = Enumerable.Range(0, map.Count)
            .Where(i => map[i][Board.Owner] == 0 || map[i][Board.Owner] == turn).ToArray();
        return Coord.FromIndex(legal[random.Next(legal.Length)], game.Rows);
    }
}
