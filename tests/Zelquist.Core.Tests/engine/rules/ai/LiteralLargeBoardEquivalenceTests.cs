/*
 * Holds MiniMaxSearch to LiteralSearch on seeded boards of 16 rows and 10 columns. The one-ply
 * test calls MiniMax directly with varied bounds and both sides to move; the two-ply test goes
 * through PlayCompMove, so the final draw among equal moves is compared too. Both sides get the
 * same board, counts and seed, which leaves the search itself as the source of a mismatch.
 */
using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Services;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>The fast search against the literal one on the 10 x 16 board, where the literal one is slowest.</summary>
public class LiteralLargeBoardEquivalenceTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void One_ply_searches_agree_on_the_large_board(int difficulty, bool maximizing)
    {
        var random = new Random(difficulty * 10 + (maximizing ? 1 : 0));
        for (int i = 0; i < 40; i++)
        {
            // Every fourth position is crowded, 10 of the 40; the others come from games of 1 to
            // 160 moves.
            var map = i % 4 == 3
                ? Positions.Crowded(16, 10, 0.5, random)
                : Positions.Played(16, 10, 1 + random.Next(160), random);
            string board = LiteralSearch.BoardText(map);
            int computer = Positions.Orbs(map, 2), human = Positions.Orbs(map, 1);
            // MiniMax expects the count of the side to move first, and the maximizing side is seat
            // 2.
            var (playr, oppo) = maximizing ? (computer, human) : (human, computer);
            var literal = new LiteralSearch(16, 10, difficulty);
            var fast = new MiniMaxSearch(16, 10, difficulty);
            // A third of the draws narrow alpha to -199..0, and likewise beta to 0..199, so
            // cut-offs happen in mid-board: with beta 30, a maximizing child worth 40 ends the
            // loop.
            int alpha = random.Next(3) == 0 ? -random.Next(200) : MiniMaxSearch.LossValue;
            int beta = random.Next(3) == 0 ? random.Next(200) : MiniMaxSearch.WinValue;

            Assert.Equal(literal.MiniMax(board, 1, alpha, beta, maximizing, playr, oppo),
                fast.MiniMax(board, 1, alpha, beta, maximizing, playr, oppo));
            Assert.Equal(literal.DemoMaxVal, fast.DemoMaxVal);
            Assert.Equal(RecordedMoves.Recorded(literal.DemoMoveAI), RecordedMoves.Recorded(fast.DemoMoveAI));
            Assert.Equal((literal.DemoPlayerCount, literal.DemoOppoCount), (fast.DemoPlayerCount, fast.DemoOppoCount));
        }
    }

    [Fact]
    public void Two_ply_searches_agree_on_the_large_board()
    {
        var random = new Random(5);
        foreach (int difficulty in new[] { 2, 3 })
        {
            // Seat 1 starts, so after an odd 41 moves it is the computer's turn, unless a wipe-out
            // ended the game sooner.
            var map = Positions.Played(16, 10, 41, random);
            var literal = new LiteralSearch(16, 10, difficulty);
            var (expected, menu) = literal.PlayCompMove(map, true, new SeededRandom(9));
            var opponent = new ComputerOpponent(new SeededRandom(9));
            Assert.Equal(new ComputerMove(expected[0], expected[1], menu), opponent.PlayCompMove(map, 16, 10, difficulty, true));
            Assert.Equal(RecordedMoves.Recorded(literal.DemoMoveAI), RecordedMoves.Recorded(opponent.LastSearch!.DemoMoveAI));
        }
    }
}
