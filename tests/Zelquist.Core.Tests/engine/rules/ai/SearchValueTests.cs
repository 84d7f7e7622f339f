using Zelquist.Core.engine.rules.ai;
using static Zelquist.Core.Tests.engine.rules.ai.BoardBuilder;

namespace Zelquist.Core.Tests.engine.rules.ai;

public class SearchValueTests
{
    private const int Win = MiniMaxSearch.WinValue, Loss = MiniMaxSearch.LossValue;

    // Computer (seat 2) 7 orbs, human (seat 1) 4 orbs.
    private static readonly string SevenAgainstFour = Text(Small((4, 2, 2, 3), (4, 3, 2, 3), (8, 5, 2, 1), (0, 0, 1, 1), (2, 2, 1, 3)));

    [Fact]
    public void A_medium_leaf_is_the_orb_difference_for_the_side_to_move()
    {
        var search = new MiniMaxSearch(9, 6, ComputerDifficulty.Medium);
        Assert.Equal(3, search.MiniMax(SevenAgainstFour, 0, Loss, Win, true, 7, 4));
        // Minimizing, the human's 4 are the side to move: the value is still the computer's lead.
        Assert.Equal(3, search.MiniMax(SevenAgainstFour, 0, Loss, Win, false, 4, 7));
    }

    [Fact]
    public void A_hard_leaf_is_the_computers_score_or_minus_the_humans()
    {
        var search = new MiniMaxSearch(9, 6, ComputerDifficulty.Hard);
        var literal = new LiteralSearch(9, 6, 3);
        Assert.Equal(literal.score(SevenAgainstFour, 2), search.MiniMax(SevenAgainstFour, 0, Loss, Win, true, 7, 4));
        Assert.Equal(-literal.score(SevenAgainstFour, 1), search.MiniMax(SevenAgainstFour, 0, Loss, Win, false, 4, 7));
        Assert.NotEqual(0, literal.score(SevenAgainstFour, 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_leaf_of_a_difficulty_without_a_rule_is_worth_0(int difficulty) =>
        Assert.Equal(0, new MiniMaxSearch(9, 6, difficulty).MiniMax(SevenAgainstFour, 0, Loss, Win, true, 7, 4));

    [Theory]
    [InlineData(true, 3, 0, Win)]   // the human has no orbs
    [InlineData(false, 3, 0, Loss)] // the computer has no orbs
    [InlineData(true, 0, 3, Loss)]  // the computer has no orbs
    [InlineData(false, 0, 3, Win)]  // the human has no orbs
    public void A_side_without_orbs_ends_the_search(bool maximizing, int playrCount, int oppoCount, int value)
    {
        // Seat 2 (maximizing) or seat 1 has the orbs that are not 0.
        int computer = maximizing ? playrCount : oppoCount, human = maximizing ? oppoCount : playrCount;
        var cells = new List<(int, int, int, int)>();
        if (computer > 0) cells.Add((4, 4, 2, computer));
        if (human > 0) cells.Add((1, 1, 1, human));
        string board = Text(Small(cells.ToArray()));
        Assert.Equal(value, new MiniMaxSearch(9, 6, ComputerDifficulty.Hard).MiniMax(board, 2, Loss, Win, maximizing, playrCount, oppoCount));
    }

    [Fact]
    public void When_every_root_move_wipes_out_the_human_the_first_one_found_wins_the_cut_off()
    {
        // Every cell critical and the computer's but the human's orb at (0, 0): any move floods the board.
        var map = FullOfComputer((0, 0, 1, 1));
        var opponent = new ComputerOpponent(new ScriptedRandom(0));
        var move = opponent.PlayCompMove(map, 9, 6, ComputerDifficulty.Hard, true);

        var search = opponent.LastSearch!;
        Assert.Equal(Win, search.DemoMaxVal);
        // The first value of 10,000,000 raises alpha to beta, so the root stops at that move.
        Assert.Equal([(0, 1)], search.DemoMoveAI[Win]);
        Assert.Equal(new ComputerMove(0, 1), move);
        Assert.Equal(0, search.DemoOppoCount);
    }

    [Fact]
    public void A_simulated_move_bursts_in_waves_and_captures()
    {
        var search = new MiniMaxSearch(9, 6, ComputerDifficulty.Medium);
        // The computer's critical corner bursts into (1, 0) and (0, 1); (0, 1) holds the human's 2 orbs
        // and bursts in the next wave too, as the computer's.
        string board = Text(Small((0, 0, 2, 1), (0, 1, 1, 2), (5, 5, 1, 1)));
        string after = search.DemoMove(board, 2, 0, 0, 1, 3);
        var expected = Text(Small((0, 0, 2, 1), (1, 0, 2, 1), (1, 1, 2, 1), (0, 2, 2, 1), (5, 5, 1, 1)));
        Assert.Equal(expected, after);
        Assert.Equal((4, 1), (search.DemoPlayerCount, search.DemoOppoCount));
        Assert.Equal(expected, search.DemoStepMove(Text(Small((0, 0, 2, 2), (0, 1, 1, 2), (5, 5, 1, 1))), 2, "[[0,0]]", 2, 3));
    }

    [Fact]
    public void The_counts_after_a_human_move_are_still_named_from_the_computers_side()
    {
        var search = new MiniMaxSearch(9, 6, ComputerDifficulty.Medium);
        string board = Text(Small((0, 0, 1, 1), (0, 1, 2, 2)));
        string after = search.DemoMove(board, 1, 0, 0, 1, 2);
        // The human's corner burst and captured the computer's edge cell: the computer has 0, the human 4,
        // and the cascade stops there with (0, 1) still over capacity.
        Assert.Equal((0, 4), (search.DemoPlayerCount, search.DemoOppoCount));
        Assert.Equal(Text(Small((1, 0, 1, 1), (0, 1, 1, 3))), after);
    }

    [Theory]
    [InlineData("[[0,1,0]]")]
    [InlineData("not json")]
    public void Text_that_is_not_a_board_of_this_size_is_refused(string board) =>
        Assert.Throws<ArgumentException>(() => new MiniMaxSearch(9, 6, 2).DemoMove(board, 2, 0, 0, 0, 0));

    [Fact]
    public void Counts_that_are_not_the_boards_own_are_refused()
    {
        string board = Text(Small((0, 0, 1, 1)));
        Assert.Throws<ArgumentException>(() => new MiniMaxSearch(9, 6, 2).DemoMove(board, 2, 4, 4, 0, 5));
        Assert.Throws<ArgumentException>(() => new MiniMaxSearch(9, 6, 2).DemoMove(board, 2, 0, 0, 0, 1));
    }
}
