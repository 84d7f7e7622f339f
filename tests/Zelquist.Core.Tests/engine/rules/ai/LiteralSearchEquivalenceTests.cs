using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Services;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>
/// The fast search against the literal one on seeded positions: the same values, recorded moves, counts
/// and, with the same random source, the same chosen move.
/// </summary>
public class LiteralSearchEquivalenceTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void The_computer_chooses_the_same_move_on_the_small_board(int difficulty, int seed)
    {
        var random = new Random(seed);
        int searched = 0;
        for (int i = 0; i < 60; i++)
        {
            // Positions with the computer to move: the human has made one move more.
            var map = i % 5 == 4
                ? Positions.Crowded(9, 6, 0.3 + 0.7 * random.NextDouble(), random)
                : Positions.Played(9, 6, 2 * random.Next(1, 30) - 1, random);
            int choiceSeed = random.Next();
            var literal = new LiteralSearch(9, 6, difficulty);
            var (expected, menu) = literal.PlayCompMove(map, true, new SeededRandom(choiceSeed));
            var opponent = new ComputerOpponent(new SeededRandom(choiceSeed));
            var actual = opponent.PlayCompMove(map, 9, 6, difficulty, true);

            Assert.Equal(new ComputerMove(expected[0], expected[1], menu), actual);
            var search = opponent.LastSearch!;
            Assert.Equal(literal.DemoMaxVal, search.DemoMaxVal);
            Assert.Equal(RecordedMoves.Recorded(literal.DemoMoveAI), RecordedMoves.Recorded(search.DemoMoveAI));
            Assert.Equal((literal.DemoPlayerCount, literal.DemoOppoCount), (search.DemoPlayerCount, search.DemoOppoCount));
            int value = new MiniMaxSearch(9, 6, difficulty).MiniMax(LiteralSearch.BoardText(map), 2,
                MiniMaxSearch.LossValue, MiniMaxSearch.WinValue, true, Positions.Orbs(map, 2), Positions.Orbs(map, 1));
            Assert.Equal(literal.LastRootValue, value);
            if (literal.DemoMaxVal != MiniMaxSearch.NoMove) searched++;
        }
        Assert.True(searched > 40);
    }
}
