/*
 * Plays random games and positions to check the move rules where hand-made cases don't reach. One
 * test plays whole games through MoveResolver and Turns, checking the invariants after each move
 * and the ranking at the end. The other plays the same move with the resolver, with Waves.Step and
 * with ReferenceRules, and expects equal results and equal boards. All randomness comes from
 * seeded generators, so a failing case can be repeated, but adding or moving a random call changes
 * the positions that follow.
 */
using Xunit.Abstractions;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using static Zelquist.Core.Tests.engine.rules.RulesFixture;

namespace Zelquist.Core.Tests.engine.rules;

public class RandomPlayTests(ITestOutputHelper output)
{
    public static TheoryData<mapSizeEnum, int> Games()
    {
        var data = new TheoryData<mapSizeEnum, int>();
        // Fourteen seeds give each seat count from 2 to 8 twice per board size, through 2 + seed %
        // 7 in the test: seed 6 plays 8 seats, seed 7 plays 2.
        foreach (var size in new[] { mapSizeEnum.size_6X9, mapSizeEnum.size_10X16 })
            for (int seed = 1; seed <= 14; seed++) data.Add(size, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Random_local_games_keep_the_board_and_seat_invariants_to_the_end(mapSizeEnum size, int seed)
    {
        var random = new Random(seed);
        int seats = 2 + seed % 7;
        // Seats start as not having moved, so the rule that everyone must have played before a win
        // is exercised too.
        var game = NewGame(size, seats, allPlayed: false);
        var capacities = game.Map.Select(c => c[Board.Capacity]).ToArray();
        int moves = 0, longest = 0;
        bool won = false;
        // The cap turns a game that never ends into a failed assertion instead of a hanging test.
        while (!won && moves < 20_000)
        {
            Assert.Equal(GameState.Ready, game.currentState);
            int mover = game.currentTurn;
            Assert.True(Turns.IsInPlay(game, mover));
            var cell = RandomLegalCell(game, random);
            int orbs = TotalOrbs(game);

            var result = MoveResolver.ResolveMove(ref game, cell.Row, cell.Column);
            moves++;
            longest = Math.Max(longest, result.Waves);

            Assert.True(result.Accepted);
            Assert.False(result.HitWaveLimit);
            // A burst removes capacity plus one orbs, exactly one per neighbour (2 in a corner, 3
            // on an edge, 4 inside), so a move adds only the placed orb.
            Assert.Equal(orbs + 1, TotalOrbs(game));
            Assert.Equal(capacities, game.Map.Select(c => c[Board.Capacity]));
            // The running total kept per seat must match a fresh count of the board, or captures
            // were booked wrongly.
            for (int s = 1; s <= seats; s++)
                Assert.Equal(game.Map.Where(c => c[Board.Owner] == s).Sum(c => c[Board.Count]), game.players[s].noOfBalls);
            Assert.All(game.Map, c => Assert.True(c[Board.Owner] == 0 ? c[Board.Count] == 0 : c[Board.Count] >= 1));
            Assert.Equal(result.MoverWon, Moves.IsCurrentTurnWinning(game));

            won = result.MoverWon;
            // Leaves before the checks below: a win stops the cascade at once, so cells may still
            // be above capacity and the state is not Moved.
            if (won) break;
            Assert.Equal(GameState.Moved, game.currentState);
            Assert.All(game.Map, c => Assert.True(c[Board.Count] <= c[Board.Capacity]));
            var change = Turns.PassTurn(ref game);
            Assert.True(change.SeatFound);
            Assert.All(change.Eliminated, s => Assert.Equal(0, game.players[s].noOfBalls));
        }

        Assert.True(won, $"no winner after {moves} moves");
        // No turn was passed after the winning move, so currentTurn is still the winner.
        int winner = game.currentTurn;
        GameOver.CompleteLocalRanking(ref game);
        // Entry 0 of players is no seat and is skipped; the ranks must be 1 to the number of
        // seats, each used once.
        Assert.Equal(Enumerable.Range(1, seats), game.players.Skip(1).Select(p => p.rank).Order());
        Assert.Equal(1, game.players[winner].rank);
        Assert.All(game.players.Skip(1).Where(p => p.muTurn != winner), p => Assert.True(p.isLost && !p.isWon));
        output.WriteLine($"{size} {seats} seats: {moves} moves, longest cascade {longest} waves");
    }

    [Theory]
    [InlineData(mapSizeEnum.size_6X9, 101)]
    [InlineData(mapSizeEnum.size_10X16, 202)]
    public void The_resolver_the_wave_by_wave_api_and_a_literal_reading_agree_on_random_positions(mapSizeEnum size, int seed)
    {
        var random = new Random(seed);
        for (int trial = 0; trial < 300; trial++)
        {
            var game = trial % 2 == 0 ? PlayedPosition(size, random) : CraftedPosition(size, random);
            var cell = RandomLegalCell(game, random);
            // About one trial in three gets a limit of 1 to 29 waves, so that cutting a cascade
            // short is compared as well.
            int limit = random.Next(3) == 0 ? random.Next(1, 30) : PlayRules.WaveLimit;
            // Both copies must be deep and taken before the resolver runs, since a plain
            // assignment would share the board and seats.
            var byWaves = DeepCopy(game);
            var literal = DeepCopy(game);
            string start = Describe(game);

            var fast = MoveResolver.ResolveMove(ref game, cell.Row, cell.Column, limit);
            var stepped = PlayByWaves(ref byWaves, cell, limit);
            var reference = ReferenceRules.Play(ref literal, cell.Row, cell.Column, limit);

            Assert.True(fast.Accepted, start);
            Assert.Equal(reference, fast);
            Assert.Equal(reference, stepped);
            Assert.Equal(Describe(literal), Describe(game));
            Assert.Equal(Describe(literal), Describe(byWaves));
        }
    }

    /// <summary>The screen's way: accept, place, then one wave at a time until the report says it is over.</summary>
    private static MoveResult PlayByWaves(ref Game game, Coord cell, int limit)
    {
        Assert.True(Moves.TryBeginMove(ref game, cell.Row, cell.Column));
        Moves.PutOrb(ref game, cell.Row, cell.Column);
        Coord[] arr = [cell];
        int waves = 0, bursts = 0;
        while (true)
        {
            // Tested before the step, so exactly limit waves are played, and a cascade that
            // settles in its last allowed wave is not reported as cut.
            if (waves == limit)
            {
                game.currentState = GameState.Gameover;
                return new MoveResult(true, waves, bursts, false, true);
            }
            var wave = Waves.Step(ref game, arr);
            waves++;
            bursts += wave.Bursts.Count;
            // The next wave is the bursts' neighbours strung together in order, with repeats kept.
            Assert.Equal(wave.NextWave, wave.Bursts.SelectMany(b => b.Neighbours));
            // Compared only after a burst: on a quiet wave the board can already look won while
            // the report says no win.
            if (wave.NextWave.Count > 0) Assert.Equal(wave.MoverWon, Moves.IsCurrentTurnWinning(game));
            if (wave.IsOver)
            {
                game.currentState = wave.MoverWon ? GameState.Gameover : GameState.Moved;
                return new MoveResult(true, waves, bursts, wave.MoverWon, false);
            }
            arr = wave.NextWave.ToArray();
        }
    }

    private static Coord RandomLegalCell(in Game game, Random random)
    {
        // Copied to locals because a lambda can't capture an in parameter. At least one cell must
        // be empty or the mover's own, or the pick below fails on an empty array.
        int turn = game.currentTurn;
        var map = game.Map;
        var legal = Enumerable.Range(0, map.Count)
            .Where(i => map[i][Board.Owner] == 0 || map[i][Board.Owner] == turn).ToArray();
        return Coord.FromIndex(legal[random.Next(legal.Length)], game.Rows);
    }

    /// <summary>A position reached by random legal play, stopped at a random move.</summary>
    private static Game PlayedPosition(mapSizeEnum size, Random random)
    {
        var game = NewGame(size, random.Next(2, 9), allPlayed: false);
        int moves = random.Next(0, 400);
        for (int m = 0; m < moves; m++)
        {
            var cell = RandomLegalCell(game, random);
            // A won game has no next move to compare, so a new board with three seats takes its
            // place.
            if (MoveResolver.ResolveMove(ref game, cell.Row, cell.Column).MoverWon) return NewGame(size, 3);
            Turns.PassTurn(ref game);
        }
        return game;
    }

    /// <summary>Any owners and counts up to one over capacity, seats that may or may not have moved.</summary>
    private static Game CraftedPosition(mapSizeEnum size, Random random)
    {
        int seats = random.Next(2, 9);
        var game = NewGame(size, seats, allPlayed: random.Next(2) == 0);
        foreach (var cell in game.Map)
        {
            cell[Board.Owner] = random.Next(3) == 0 ? 0 : random.Next(1, seats + 1);
            // The count is drawn apart from the owner, from 0 to capacity + 1 (0 to 2 in a
            // corner), so unowned cells with orbs and owned cells without any occur too.
            cell[Board.Count] = random.Next(0, cell[Board.Capacity] + 2);
        }
        for (int s = 1; s <= seats; s++)
        {
            // The cells were written directly, so each seat's total has to be brought in line
            // before the move is played.
            int owned = game.Map.Where(c => c[Board.Owner] == s).Sum(c => c[Board.Count]);
            SetSeat(ref game, s, p => p with { noOfBalls = owned });
        }
        game.currentTurn = random.Next(1, seats + 1);
        return game;
    }
}
