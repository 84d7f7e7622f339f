/*
 * Compares MiniMaxSearch with LiteralSearch, which serves as the reference, in steps of growing
 * size: one simulated move, the scoring of a board, then whole searches of one and two plies.
 * Where a move is chosen, ComputerOpponent and the literal search each get a random source with
 * the same seed, so they agree only if their tied moves stand in the same order. Positions come
 * from fixed seeds, which makes a failure repeatable. Several tests count the cases that really
 * tested something and fail if there were too few.
 */
using Zelquist.Core.engine.rules.ai;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>
/// The fast search against the literal one on seeded positions: the same boards and counts after every
/// simulated move, the same scores and chains, the same values, recorded moves and chosen move.
/// </summary>
public class LiteralEquivalenceTests
{
    public static TheoryData<int, int> Boards => new() { { 9, 6 }, { 16, 10 }, { 12, 12 } };

    /// <summary>Played games of every length, and crowded boards whose moves cascade far.</summary>
    private static IEnumerable<List<List<int>>> Boards_of(int rows, int columns, int seed, int count)
    {
        // One generator feeds all the boards, so adding or removing a draw changes each board
        // after it.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Every fourth board is a crowded one, made with a figure from 0.4 up to 1.0. The
            // others are games of 1 to rows * columns moves.
            yield return i % 4 == 3
                ? Positions.Crowded(rows, columns, 0.4 + 0.6 * random.NextDouble(), random)
                : Positions.Played(rows, columns, 1 + random.Next(rows * columns), random);
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_simulated_move_leaves_the_same_board_and_counts(int rows, int columns)
    {
        // Both searches are kept for all moves of the test, so anything left over from one
        // simulated move would spoil the next comparison.
        var literal = new LiteralSearch(rows, columns, 3);
        var fast = new MiniMaxSearch(rows, columns, 3);
        int moves = 0;
        foreach (var map in Boards_of(rows, columns, 11 * rows + columns, 24))
        {
            string board = LiteralSearch.BoardText(map);
            foreach (int seat in new[] { 1, 2 })
            {
                int mine = Positions.Orbs(map, seat), theirs = Positions.Orbs(map, 3 - seat);
                for (int cell = 0; cell < map.Count; cell++)
                {
                    // A seat may play on empty cells and its own, so those of the other seat are
                    // passed over.
                    if (map[cell][0] != 0 && map[cell][0] != seat) continue;
                    // Undoes the column-by-column index: on 9 rows, cell 39 is row 39 % 9 = 3 and
                    // column 39 / 9 = 4.
                    int row = cell % rows, column = cell / rows;
                    string expected = literal.DemoMove(board, seat, row, column, mine, theirs);
                    string actual = fast.DemoMove(board, seat, row, column, mine, theirs);
                    Assert.Equal(expected, actual);
                    Assert.Equal((literal.DemoPlayerCount, literal.DemoOppoCount), (fast.DemoPlayerCount, fast.DemoOppoCount));
                    moves++;
                }
            }
        }
        // Guards against a pass that compared next to nothing, for example if the generator gave
        // boards with few playable cells.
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
                Assert.Equal(literal.chains(board, seat), fast.chains(board, seat));
                Assert.Equal(literal.score(board, seat), fast.score(board, seat));
                // Boards where chains is 0 agree too easily, so those with a positive result are
                // counted.
                if (fast.chains(board, seat) > 0) linked++;
            }
        }
        Assert.True(linked > 20, "too few boards with linked critical cells to tell anything");
    }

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
            // The seed is drawn once and handed to both sides. Two separate draws would break ties
            // differently even if the searches agreed.
            int choiceSeed = random.Next();
            var literal = new LiteralSearch(9, 6, difficulty);
            var (expected, menu) = literal.PlayCompMove(map, true, new RandomSource(choiceSeed));
            var opponent = new ComputerOpponent(new RandomSource(choiceSeed));
            var actual = opponent.PlayCompMove(map, 9, 6, difficulty, true);

            Assert.Equal(new ComputerMove(expected[0], expected[1], menu), actual);
            var search = opponent.LastSearch!;
            Assert.Equal(literal.DemoMaxVal, search.DemoMaxVal);
            Assert.Equal(Recorded(literal.DemoMoveAI), Recorded(search.DemoMoveAI));
            Assert.Equal((literal.DemoPlayerCount, literal.DemoOppoCount), (search.DemoPlayerCount, search.DemoOppoCount));
            // The opponent's move doesn't come with its root value, so a fresh search is run from
            // the same position: depth 2, seat 2 maximizing, the widest window and the orb counts
            // of both seats.
            int value = new MiniMaxSearch(9, 6, difficulty).MiniMax(LiteralSearch.BoardText(map), 2,
                MiniMaxSearch.LossValue, MiniMaxSearch.WinValue, true, Positions.Orbs(map, 2), Positions.Orbs(map, 1));
            Assert.Equal(literal.LastRootValue, value);
            // DemoMaxVal stays at NoMove when the search returns at once, as after a one-move game
            // in which the computer has no orb yet. Such positions compare little, so more than 40
            // of the 60 must have been searched.
            if (literal.DemoMaxVal != MiniMaxSearch.NoMove) searched++;
        }
        Assert.True(searched > 40);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void One_ply_searches_agree_on_the_large_board(int difficulty, bool maximizing)
    {
        // Gives each of the four rows its own positions: the seeds are 20, 21, 30 and 31.
        var random = new Random(difficulty * 10 + (maximizing ? 1 : 0));
        for (int i = 0; i < 40; i++)
        {
            var map = i % 4 == 3
                ? Positions.Crowded(16, 10, 0.5, random)
                : Positions.Played(16, 10, 1 + random.Next(160), random);
            string board = LiteralSearch.BoardText(map);
            int computer = Positions.Orbs(map, 2), human = Positions.Orbs(map, 1);
            // The orb count of the side to move comes first, so the two counts change places when
            // the human is the one to move.
            var (playr, oppo) = maximizing ? (computer, human) : (human, computer);
            var literal = new LiteralSearch(16, 10, difficulty);
            var fast = new MiniMaxSearch(16, 10, difficulty);
            // About one time in three a bound is narrowed, alpha to between -199 and 0 and beta to
            // between 0 and 199. Both searches must then cut off at the same point, or their
            // recorded moves would differ. Alpha never exceeds beta.
            int alpha = random.Next(3) == 0 ? -random.Next(200) : MiniMaxSearch.LossValue;
            int beta = random.Next(3) == 0 ? random.Next(200) : MiniMaxSearch.WinValue;

            Assert.Equal(literal.MiniMax(board, 1, alpha, beta, maximizing, playr, oppo),
                fast.MiniMax(board, 1, alpha, beta, maximizing, playr, oppo));
            Assert.Equal(literal.DemoMaxVal, fast.DemoMaxVal);
            Assert.Equal(Recorded(literal.DemoMoveAI), Recorded(fast.DemoMoveAI));
            Assert.Equal((literal.DemoPlayerCount, literal.DemoOppoCount), (fast.DemoPlayerCount, fast.DemoOppoCount));
        }
    }

    [Fact]
    public void Two_ply_searches_agree_on_the_large_board()
    {
        var random = new Random(5);
        foreach (int difficulty in new[] { 2, 3 })
        {
            // 41 moves is odd, so it is the computer's turn. The generator runs on between the two
            // difficulties, which gives each its own board.
            var map = Positions.Played(16, 10, 41, random);
            var literal = new LiteralSearch(16, 10, difficulty);
            var (expected, menu) = literal.PlayCompMove(map, true, new RandomSource(9));
            var opponent = new ComputerOpponent(new RandomSource(9));
            Assert.Equal(new ComputerMove(expected[0], expected[1], menu), opponent.PlayCompMove(map, 16, 10, difficulty, true));
            Assert.Equal(Recorded(literal.DemoMoveAI), Recorded(opponent.LastSearch!.DemoMoveAI));
        }
    }

    /// <summary>
    /// Values are sorted because a dictionary promises no order, but the moves under a value keep
    /// theirs: the tie draw picks by position, so a different order would lead to a different move.
    /// </summary>
    private static List<string> Recorded(Dictionary<int, List<List<int>>> moves) =>
        moves.OrderBy(e => e.Key).Select(e => $"{e.Key}: " + string.Join(" ", e.Value.Select(m => $"({m[0]},{m[1]})"))).ToList();

    /// <summary>
    /// Writes tuples in the same form as the lists above, such as "5: (0,1) (2,3)", so that the two
    /// searches can be compared although they store moves differently.
    /// </summary>
    private static List<string> Recorded(Dictionary<int, List<(int row, int column)>> moves) =>
        moves.OrderBy(e => e.Key).Select(e => $"{e.Key}: " + string.Join(" ", e.Value.Select(m => $"({m.row},{m.column})"))).ToList();
}
