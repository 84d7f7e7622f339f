/*
 * Checks which cell ComputerOpponent picks at each difficulty, and that damaged input still leads
 * to a playable cell or to the main menu. The computer is seat 2 and the human seat 1 unless the
 * constructor is told otherwise. Random draws come from a ScriptedRandom with chosen picks, whose
 * Asked list shows how many choices each draw was offered. After a Medium or Hard move, LastSearch
 * gives access to the search's best value and the moves recorded for each value.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Services;
using static Zelquist.Core.Tests.engine.rules.ai.BoardBuilder;

namespace Zelquist.Core.Tests.engine.rules.ai;

public class ComputerOpponentTests
{
    [Theory]
    [InlineData(2, 4, 3, 0, 0)]
    [InlineData(3, 4, 3, 0, 0)]
    [InlineData(2, 0, 0, 0, 5)]
    [InlineData(3, 0, 0, 0, 5)]
    [InlineData(3, 0, 5, 0, 0)]
    [InlineData(3, 8, 5, 0, 0)]
    public void The_first_move_after_the_humans_is_the_free_top_corner(int difficulty, int row, int column, int expectedRow, int expectedColumn)
    {
        // The human's single orb decides the corner: (0,0) if it is free, otherwise (0,5) on this
        // board of 6 columns. The scripted 7 must have no effect on the result.
        var map = Small((row, column, 1, 1));
        var opponent = new ComputerOpponent(new ScriptedRandom(7));
        Assert.Equal(new ComputerMove(expectedRow, expectedColumn), opponent.PlayCompMove(map, 9, 6, difficulty, false));
        // With no orb of its own the search returns at once and records nothing.
        Assert.Equal(MiniMaxSearch.NoMove, opponent.LastSearch!.DemoMaxVal);
        Assert.Empty(opponent.LastSearch.DemoMoveAI);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void On_an_empty_board_the_computer_takes_the_corner(int difficulty) =>
        Assert.Equal(new ComputerMove(0, 0), new ComputerOpponent(new ScriptedRandom()).PlayCompMove(Board.CreateMap(9, 6), 9, 6, difficulty, false));

    [Fact]
    public void The_second_move_is_drawn_among_the_moves_that_tie_for_the_best_value()
    {
        var map = Small((4, 3, 1, 1), (0, 0, 2, 1), (5, 2, 1, 1));
        // This first run serves to learn the tied moves: DemoMoveAI lists the moves under each
        // value, and DemoMaxVal is the best value. The loop then scripts each index in turn and
        // expects exactly that move.
        var first = new ComputerOpponent(new ScriptedRandom(0));
        first.PlayCompMove(map, 9, 6, ComputerDifficulty.Medium, true);
        var best = first.LastSearch!.DemoMoveAI[first.LastSearch.DemoMaxVal];
        // With a single best move the loop below would prove nothing about the draw.
        Assert.True(best.Count > 1, "the position should have ties");

        for (int k = 0; k < best.Count; k++)
        {
            var random = new ScriptedRandom(k);
            var move = new ComputerOpponent(random).PlayCompMove(map, 9, 6, ComputerDifficulty.Medium, true);
            Assert.Equal(new ComputerMove(best[k].row, best[k].column), move);
            // One draw is made, over the tied moves alone.
            Assert.Equal([best.Count], random.Asked);
        }
    }

    [Fact]
    public void Easy_draws_uniformly_among_every_cell_but_the_humans()
    {
        var map = Small((0, 0, 1, 1));
        var chosen = new HashSet<ComputerMove>();
        // The human holds 1 of 54 cells, which leaves 53 to draw from. Index 0 is (0,1), and index
        // 5 is (5 + 1) / 6 = 1 and (5 + 1) % 6 = 0, so (1,0).
        for (int k = 0; k < 53; k++)
        {
            var random = new ScriptedRandom(k);
            var move = new ComputerOpponent(random).PlayCompMove(map, 9, 6, ComputerDifficulty.Easy, false);
            Assert.Equal([53], random.Asked);
            // Row by row: index k is the (k + 1)-th cell in reading order.
            Assert.Equal(new ComputerMove((k + 1) / 6, (k + 1) % 6), move);
            chosen.Add(move);
        }
        Assert.Equal(53, chosen.Count);
        Assert.DoesNotContain(new ComputerMove(0, 0), chosen);
    }

    [Fact]
    public void Easy_keeps_to_its_own_and_empty_cells()
    {
        var map = FullOfComputer((3, 2, 1, 1));
        // All even indexes go to the human, and so does (3,2) at index 3 + 2 * 9 = 21. Of the 27
        // odd indexes 26 stay with the computer, and no cell is empty. The last pick, 26, lies one
        // past the last index 25 and relies on the opponent keeping picks in range.
        foreach (var cell in map.Where((_, i) => i % 2 == 0)) cell[Board.Owner] = 1;
        for (int k = 0; k < 27; k++)
        {
            var move = new ComputerOpponent(new ScriptedRandom(k)).PlayCompMove(map, 9, 6, ComputerDifficulty.Easy, true);
            Assert.Equal(2, map[Board.Index(move.Row, move.Column, 9)][Board.Owner]);
        }
    }

    [Fact]
    public void Easy_with_no_cell_to_play_goes_back_to_the_menu()
    {
        var map = FullOfComputer();
        foreach (var cell in map) cell[Board.Owner] = 1;
        var random = new ScriptedRandom(3);
        var move = new ComputerOpponent(random).PlayCompMove(map, 9, 6, ComputerDifficulty.Easy, true);
        Assert.Equal(new ComputerMove(0, 0, GoToMainMenu: true), move);
        // The random source isn't asked at all, as there is nothing to choose from.
        Assert.Empty(random.Asked);
        // Before its first move too: the corner rule would name a cell of the human's.
        Assert.True(new ComputerOpponent(random).PlayCompMove(map, 9, 6, ComputerDifficulty.Easy, false).GoToMainMenu);
    }

    [Theory]
    [InlineData(false, 0, 1)] // both top corners the human's: the first free cell
    [InlineData(true, 0, 1)]
    public void The_fallback_takes_the_first_cell_the_computer_may_play(bool hasPlayedOnce, int row, int column)
    {
        // In storage order the first free cell would be index 1, which is (1,0). Expecting (0,1)
        // pins the search to reading order, row by row.
        var map = Small((0, 0, 1, 1), (0, 5, 1, 1));
        var opponent = new ComputerOpponent(new ScriptedRandom());
        Assert.Equal(new ComputerMove(row, column), opponent.FallbackMove(map, 9, 6, hasPlayedOnce));
    }

    [Fact]
    public void The_fallback_after_the_first_move_is_the_first_own_or_empty_cell_in_reading_order()
    {
        var map = FullOfComputer();
        foreach (var cell in map) cell[Board.Owner] = 1;
        // The two cells are picked so that the orders disagree: (5,0) has the lower index, 5
        // against 39, but (3,4) comes first when reading row by row.
        map[Board.Index(3, 4, 9)][Board.Owner] = 2;
        map[Board.Index(5, 0, 9)][Board.Owner] = 2;
        Assert.Equal(new ComputerMove(3, 4), new ComputerOpponent(new ScriptedRandom()).FallbackMove(map, 9, 6, true));
    }

    public static TheoryData<string> DamagedBoards => new()
    {
        "no cells", "a cell short", "a cell of two numbers", "a seat 3", "a wrong capacity", "a count over capacity",
        "a negative count", "an empty cell with orbs", "rows and columns of another board", "a board larger than 10 x 16",
    };

    /// <summary>
    /// Starts from a sound board of 9 by 6 with one cell for each seat and spoils one thing, named
    /// by the text. Rows and columns are returned too, since two of the cases are about the
    /// dimensions.
    /// </summary>
    private static (List<List<int>> map, int rows, int columns) Damaged(string damage)
    {
        var map = Small((4, 3, 1, 2), (2, 2, 2, 1));
        int rows = 9, columns = 6;
        switch (damage)
        {
            case "no cells": map.Clear(); break;
            case "a cell short": map.RemoveAt(53); break;
            // Index 2 is the count, so this cell keeps only its owner and capacity.
            case "a cell of two numbers": map[10].RemoveAt(2); break;
            case "a seat 3": map[11][Board.Owner] = 3; map[11][Board.Count] = 1; break;
            case "a wrong capacity": map[12][Board.Capacity] = 0; break;
            case "a count over capacity": map[13][Board.Owner] = 2; map[13][Board.Count] = 9; break;
            case "a negative count": map[14][Board.Owner] = 1; map[14][Board.Count] = -4; break;
            case "an empty cell with orbs": map[15][Board.Count] = 2; break;
            // The map still has 54 cells while the dimensions call for 160, so many valid-looking
            // coordinates point past the end of the list.
            case "rows and columns of another board": rows = 16; columns = 10; break;
            // This board agrees with its dimensions; what is wrong is its size, 400 cells against
            // the 160 of 10 x 16.
            case "a board larger than 10 x 16": rows = 20; columns = 20; map = Board.CreateMap(20, 20); map[0][0] = 1; map[0][2] = 1; break;
        }
        return (map, rows, columns);
    }

    [Theory]
    [MemberData(nameof(DamagedBoards))]
    public void A_damaged_board_still_gives_a_cell_to_play_or_the_menu(string damage)
    {
        var (map, rows, columns) = Damaged(damage);
        // Difficulty 0 is none of the three levels and must be handled too. The same map serves
        // all eight calls.
        foreach (int difficulty in new[] { 0, 1, 2, 3 })
            foreach (bool moved in new[] { false, true })
            {
                var move = new ComputerOpponent(new ScriptedRandom(5)).PlayCompMove(map, rows, columns, difficulty, moved);
                if (move.GoToMainMenu) continue;
                Assert.InRange(move.Row, 0, rows - 1);
                Assert.InRange(move.Column, 0, columns - 1);
                // The lookup is a check in itself: on a board shorter than its dimensions, a cell
                // in range may still not exist, and the indexer would then throw.
                var cell = map[Board.Index(move.Row, move.Column, rows)];
                Assert.Contains(cell[Board.Owner], new[] { 0, 2 });
            }
    }

    [Fact]
    public void A_random_source_out_of_range_is_kept_in_range()
    {
        // With 53 cells to choose from, a pick of 500 is held at the last index, 52, which is
        // (8,5). Wrapping round would give 500 % 53 = 23 and so (4,0).
        var move = new ComputerOpponent(new ScriptedRandom(500)).PlayCompMove(Small((0, 0, 1, 1)), 9, 6, ComputerDifficulty.Easy, false);
        Assert.Equal(new ComputerMove(8, 5), move);
    }

    [Fact]
    public void The_live_game_gives_the_board_the_difficulty_and_whether_the_computer_has_moved()
    {
        var game = Game.NewLocal(mapSizeEnum.size_6X9, [PlayerData.Local(1, "You"), PlayerData.Local(2, "Computer", isComputer: true)],
            ComputerDifficulty.Hard);
        game.Map[Board.Index(0, 0, 9)][Board.Owner] = 1;
        game.Map[Board.Index(0, 0, 9)][Board.Count] = 1;
        game.currentTurn = 2;
        var opponent = new ComputerOpponent(new ScriptedRandom());
        // Seat 2 hasn't moved yet, so the corner rule applies. The human holds (0,0), which leaves
        // (0,5).
        Assert.Equal(new ComputerMove(0, 5), opponent.PlayCompMove(game));

        var seat = game.players[2];
        // Marking the seat as having moved is what switches the same call from the corner rule to
        // the search, so LastSearch must now hold a real value and the chosen move must be among
        // its best.
        seat.isPlayedOnce = true;
        game.players[2] = seat;
        game.Map[Board.Index(0, 5, 9)][Board.Owner] = 2;
        game.Map[Board.Index(0, 5, 9)][Board.Count] = 1;
        string before = LiteralSearch.BoardText(game.Map);
        var move = opponent.PlayCompMove(game);
        Assert.NotNull(opponent.LastSearch);
        Assert.NotEqual(MiniMaxSearch.NoMove, opponent.LastSearch!.DemoMaxVal);
        Assert.Contains((move.Row, move.Column), opponent.LastSearch.DemoMoveAI[opponent.LastSearch.DemoMaxVal]);
        // The search must try its moves without touching the live board.
        Assert.Equal(before, LiteralSearch.BoardText(game.Map));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Other_seat_numbers_play_the_same_game_with_the_labels_swapped(int difficulty)
    {
        var random = new Random(21);
        for (int i = 0; i < 10; i++)
        {
            // The number of moves is odd, from 5 to 37, so the human has made one more and the
            // computer is to move.
            var map = Positions.Played(9, 6, 2 * random.Next(3, 20) - 1, random);
            // 3 - owner turns 1 into 2 and 2 into 1, while empty cells stay 0. Both opponents get
            // the same seed, so ties are broken alike and a different move can only come from the
            // seat numbers.
            var swapped = map.Select(c => new List<int> { c[0] == 0 ? 0 : 3 - c[0], c[1], c[2] }).ToList();
            var usual = new ComputerOpponent(new SeededRandom(i)).PlayCompMove(map, 9, 6, difficulty, true);
            var other = new ComputerOpponent(new SeededRandom(i), computerSeat: 1, humanSeat: 2);
            Assert.Equal(usual, other.PlayCompMove(swapped, 9, 6, difficulty, true));
        }
    }

    [Theory]
    [InlineData(1, "Difficulty level - Easy", false)]
    [InlineData(2, "Difficulty level - Medium", true)]
    [InlineData(3, "Difficulty level - Hard", true)]
    public void Each_difficulty_has_its_label_and_only_easy_shows_no_thinking(int difficulty, string label, bool thinking)
    {
        Assert.Equal(label, ComputerDifficulty.Label(difficulty));
        Assert.Equal(thinking, ComputerDifficulty.ShowsThinkingIndicator(difficulty));
    }
}
