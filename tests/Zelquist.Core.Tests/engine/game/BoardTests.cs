/*
 * Pins down the board's layout: the capacity of each cell, the column-by-column index, the
 * neighbour order and what a copied game shares with its source. The expected numbers are written
 * out by hand, so a change to the index rule or neighbour order shows up here directly.
 */
using Zelquist.Core.engine.game;

namespace Zelquist.Core.Tests.engine.game;

public class BoardTests
{
    /// <summary>
    /// For 9 by 6 there are 4 corners, 2 * (7 + 4) = 22 other edge cells and 7 * 4 = 28 inner
    /// cells, 54 in all.
    /// </summary>
    [Theory]
    [InlineData(9, 6, 54, 4, 22, 28)]
    [InlineData(16, 10, 160, 4, 44, 112)]
    public void Capacities_follow_the_neighbour_count(int rows, int columns, int cells, int ones, int twos, int threes)
    {
        var map = Board.CreateMap(rows, columns);
        Assert.Equal(cells, map.Count);
        Assert.Equal(ones, map.Count(c => c[Board.Capacity] == 1));
        Assert.Equal(twos, map.Count(c => c[Board.Capacity] == 2));
        Assert.Equal(threes, map.Count(c => c[Board.Capacity] == 3));
        // A new cell has exactly three numbers, with owner and count 0; the capacity is compared
        // with itself because the counts above cover it.
        Assert.All(map, c => Assert.Equal(new[] { 0, c[1], 0 }, c));
    }

    [Fact]
    public void The_small_board_has_its_corners_and_edges_where_the_index_rule_puts_them()
    {
        var map = Board.CreateMap(9, 6);
        foreach (var corner in new[] { 0, 8, 45, 53 }) Assert.Equal(1, map[corner][Board.Capacity]);
        for (int i = 0; i < 54; i++)
        {
            bool corner = i is 0 or 8 or 45 or 53;
            // Indexes 1 to 7 are the first column and 46 to 52 the last; i % 9 is the row, so 0
            // and 8 are the top and bottom rows.
            bool edge = !corner && (i is >= 1 and <= 7 || i is >= 46 and <= 52 || i % 9 == 0 || i % 9 == 8);
            Assert.Equal(corner ? 1 : edge ? 2 : 3, map[i][Board.Capacity]);
        }
    }

    [Theory]
    [InlineData(9, 2, 1, 11)]
    [InlineData(16, 2, 1, 18)]
    public void Index_is_row_plus_column_times_rows(int rows, int row, int column, int index) =>
        Assert.Equal(index, Board.Index(row, column, rows));

    [Fact]
    public void Neighbours_come_up_down_left_right_and_only_on_the_board()
    {
        Assert.Equal("[[1,0],[0,1]]", Board.getNeighborsJson(9, 6, 0, 0));
        Assert.Equal("[[3,3],[5,3],[4,2],[4,4]]", Board.getNeighborsJson(9, 6, 4, 3));
        Assert.Equal("[[7,5],[8,4]]", Board.getNeighborsJson(9, 6, 8, 5));
    }

    [Fact]
    public void An_empty_or_negative_board_has_no_cells()
    {
        Assert.Empty(Board.CreateMap(9, 0));
        Assert.Empty(Board.CreateMap(9, -3));
    }

    /// <summary>
    /// Assigning a Game copies currentTurn but not the lists behind Map and players, so a trial
    /// move on a plain copy would change the source's board.
    /// </summary>
    [Fact]
    public void Copying_a_game_copies_fields_but_shares_the_board_and_seats()
    {
        var source = Game.NewLocal(mapSizeEnum.size_6X9, new[] { PlayerData.Local(1, "A"), PlayerData.Local(2, "B") });
        var copy = source;
        copy.currentTurn = 2;
        copy.Map[11][Board.Count] = 2;
        // The seat is a value too: the change to 7 reaches the shared list only when it is written
        // back below.
        var seat = copy.players[1];
        seat.noOfBalls = 7;
        Assert.Equal(1, source.currentTurn);
        Assert.Equal(2, source.Map[11][Board.Count]);
        Assert.Equal(0, source.players[1].noOfBalls);
        copy.players[1] = seat;
        Assert.Equal(7, source.players[1].noOfBalls);
    }
}
