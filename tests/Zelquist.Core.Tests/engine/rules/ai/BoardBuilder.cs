/*
 * Builds boards as bare cell lists for the computer opponent's tests, without a Game around them.
 * Board.CreateMap supplies the capacities, and the given cells then overwrite only owner and
 * count, so a test may place any count, even one above capacity.
 */
using Zelquist.Core.engine.game;

namespace Zelquist.Core.Tests.engine.rules.ai;

/// <summary>Small hand-made boards: cells placed by (row, column, owner, count) on an empty board.</summary>
internal static class BoardBuilder
{
    public static List<List<int>> Small(params (int row, int column, int owner, int count)[] cells) => Make(9, 6, cells);

    public static List<List<int>> Make(int rows, int columns, params (int row, int column, int owner, int count)[] cells)
    {
        var map = Board.CreateMap(rows, columns);
        foreach (var (row, column, owner, count) in cells)
        {
            // Cells are stored column by column, so the index needs the number of rows: (3,4) on 9
            // rows is 3 + 4 * 9 = 39.
            var cell = map[Board.Index(row, column, rows)];
            cell[Board.Owner] = owner;
            cell[Board.Count] = count;
        }
        return map;
    }

    /// <summary>Every cell critical and the computer's, but for the given cells.</summary>
    public static List<List<int>> FullOfComputer(params (int row, int column, int owner, int count)[] cells)
    {
        var map = Board.CreateMap(9, 6);
        foreach (var cell in map)
        {
            cell[Board.Owner] = 2;
            cell[Board.Count] = cell[Board.Capacity];
        }
        foreach (var (row, column, owner, count) in cells)
        {
            var cell = map[Board.Index(row, column, 9)];
            cell[Board.Owner] = owner;
            cell[Board.Count] = count;
        }
        return map;
    }

    public static string Text(List<List<int>> map) => LiteralSearch.BoardText(map);
}
