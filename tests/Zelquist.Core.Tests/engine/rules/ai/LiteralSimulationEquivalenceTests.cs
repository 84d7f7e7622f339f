/*
 * Compares the parts of the two searches one by one, so a mismatch points to move simulation,
 * chains or score rather than to a whole search. Boards_of feeds both tests with seeded positions;
 * each board is serialized once and the same text goes to both implementations. Each test also
 * counts how many telling cases it met, so it cannot pass on boards that exercise nothing.
 */
using Zelquist.Core.engine.rules.ai;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>The fast simulated moves, scores and chains against the literal ones on seeded positions.</summary>
public class LiteralSimulationEquivalenceTests
{
    /// <summary>
    /// Only 12 x 12 has two-digit rows and columns together, which is what lets different cells
    /// share a key in chains.
    /// </summary>
    public static TheoryData<int, int> Boards => new() { { 9, 6 }, { 16, 10 }, { 12, 12 } };

    /// <summary>Played games of every length, and crowded boards whose moves cascade far.</summary>
    private static IEnumerable<List<List<int>>> Boards_of(int rows, int columns, int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            yield return i % 4 == 3
                ? Positions.Crowded(rows, columns, 0.4 + 0.6 * random.NextDouble(), random)
                : Positions.Played(rows, columns, 1 + random.Next(rows * columns), random);
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_simulated_move_leaves_the_same_board_and_counts(int rows, int columns)
    {
        var literal = new LiteralSearch(rows, columns, 3);
        var fast = new MiniMaxSearch(rows, columns, 3);
        int moves = 0;
        foreach (var map in Boards_of(rows, columns, 11 * rows + columns, 24))
        {
            string board = LiteralSearch.BoardText(map);
            foreach (int seat in new[] { 1, 2 })
            {
                // 3 - seat gives the other seat: 1 becomes 2 and 2 becomes 1.
                int mine = Positions.Orbs(map, seat), theirs = Positions.Orbs(map, 3 - seat);
                for (int cell = 0; cell < map.Count; cell++)
                {
                    if (map[cell][0] != 0 && map[cell][0] != seat) continue;
                    // Reverses row + column * rows: with 9 rows, cell 20 is row 2, column 2.
                    int row = cell % rows, column = cell / rows;
                    string expected = literal.DemoMove(board, seat, row, column, mine, theirs);
                    string actual = fast.DemoMove(board, seat, row, column, mine, theirs);
                    // Boards are compared as text, so the fast search must also print its JSON
                    // exactly as the literal one does.
                    Assert.Equal(expected, actual);
                    Assert.Equal((literal.DemoPlayerCount, literal.DemoOppoCount), (fast.DemoPlayerCount, fast.DemoOppoCount));
                    moves++;
                }
            }
        }
        Assert.True(moves > 1000);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Scores_and_chains_agree_for_both_seats(int rows, int columns)
    {
        var literal = new LiteralSearch(rows, columns, 3);
        var fast = new MiniMaxSearch(rows, columns, 3);
        int linked = 0;
        foreach (var map in Boards_of(rows, columns, 7 * rows + columns, 120))
        {
            string board = LiteralSearch.BoardText(map);
            foreach (int seat in new[] { 1, 2 })
            {
                // Chains feed into the score, so comparing them first shows whether a difference
                // starts there.
                Assert.Equal(literal.chains(board, seat), fast.Chains(board, seat));
                Assert.Equal(literal.score(board, seat), fast.Score(board, seat));
                // Counts board and seat pairs, at most 240 from 120 boards, not single chains.
                if (fast.Chains(board, seat) > 0) linked++;
            }
        }
        Assert.True(linked > 20, "too few boards with linked critical cells to tell anything");
    }
}
