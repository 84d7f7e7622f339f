using Zelquist.Core.engine.rules.ai;
using static Zelquist.Core.Tests.engine.rules.ai.BoardBuilder;

namespace Zelquist.Core.Tests.engine.rules.ai;

public class ScoreTests
{
    private readonly MiniMaxSearch search = new(9, 6, ComputerDifficulty.Hard);

    [Fact]
    public void An_inner_cell_next_to_an_opponents_critical_edge_cell_counts_its_orbs_and_the_threat_only()
    {
        // Seat 2's inner (1, 1) with 2 orbs under seat 1's critical edge cell (0, 1).
        string board = Text(Small((1, 1, 2, 2), (0, 1, 1, 2)));
        // (1, 1): own 2, threat 2 x (3 - 4) = -2, no bonus. (0, 1), seat 1's and unthreatened: edge 2 x 2
        // and critical 2 x 2 = 8. No chains.
        Assert.Equal(2 - 2 + 8, search.Score(board, 2));
        // For seat 1: own 2, and its edge cell's 8; seat 2's cell is not critical, so nothing threatens.
        Assert.Equal(2 + 8, search.Score(board, 1));
    }

    [Theory]
    [InlineData(0, 0, 1, 3 + 2)]     // corner, critical: 3 x 1 + 2 x 1
    [InlineData(0, 3, 1, 2)]         // edge: 2 x 1
    [InlineData(0, 3, 2, 4 + 4)]     // critical edge
    [InlineData(4, 3, 2, 0)]         // inner, not critical
    [InlineData(4, 3, 3, 6)]         // critical inner
    public void An_unthreatened_cell_earns_its_place_and_being_critical(int row, int column, int count, int bonus)
    {
        string board = Text(Small((row, column, 2, count)));
        Assert.Equal(count + bonus, search.Score(board, 2));
        // The same cell seen by the other seat: only its own orbs are missing.
        Assert.Equal(bonus, search.Score(board, 1));
    }

    [Fact]
    public void Each_threatening_neighbour_counts_once()
    {
        // (4, 3) with 3 orbs between seat 1's critical (3, 3) and (5, 3): 2 x 3 x (3 - 4) = -6.
        string board = Text(Small((4, 3, 2, 3), (3, 3, 1, 3), (5, 3, 1, 3)));
        int others = 2 * 3 + 2 * 3; // the two critical inner cells of seat 1, each unthreatened
        Assert.Equal(3 - 6 + others, search.Score(board, 2));
    }

    public static TheoryData<(int, int, int, int)[], int> ChainCases => new()
    {
        { [(4, 3, 2, 3), (4, 4, 2, 3)], 2 },                       // two adjacent critical cells
        { [(4, 3, 2, 3), (4, 4, 2, 3), (5, 4, 2, 3)], 3 },         // an L of three
        { [(4, 3, 2, 3)], 0 },                                     // a single one
        { [(4, 3, 2, 3), (4, 4, 2, 2)], 0 },                       // a neighbour one short of critical
        { [(4, 3, 2, 3), (4, 4, 1, 3)], 0 },                       // the other seat's critical neighbour
        // Two pairs in row 0: the second cell of the first pair is already taken, so the row is left
        // there and the pair further right is never visited from row 0.
        { [(0, 1, 2, 2), (0, 2, 2, 2), (0, 4, 2, 2), (0, 5, 2, 1)], 2 },
        // From the row below, (1, 5) links with the corner (0, 5); (0, 4) is still never visited.
        { [(0, 1, 2, 2), (0, 2, 2, 2), (0, 4, 2, 2), (0, 5, 2, 1), (1, 5, 2, 2)], 4 },
    };

    [Theory]
    [MemberData(nameof(ChainCases))]
    public void Chains_count_the_keys_of_linked_critical_cells((int, int, int, int)[] cells, int expected)
    {
        string board = Text(Small(cells));
        Assert.Equal(expected, search.Chains(board, 2));
        Assert.Equal(expected, new LiteralSearch(9, 6, 3).chains(board, 2));
    }

    [Fact]
    public void On_wide_boards_cells_that_share_a_key_count_once()
    {
        // 12 x 12: (1, 11) and (11, 1) both have the key "111".
        var map = Make(12, 12, (1, 11, 2, 2), (0, 11, 2, 1), (11, 1, 2, 2), (11, 0, 2, 1));
        string board = LiteralSearch.BoardText(map);
        var wide = new MiniMaxSearch(12, 12, ComputerDifficulty.Hard);
        Assert.Equal(new LiteralSearch(12, 12, 3).chains(board, 2), wide.Chains(board, 2));
        Assert.Equal(3, wide.Chains(board, 2));
    }
}
