namespace Zelquist.Core.engine.game;

/// <summary>The board: a flat list of cells [owner, capacity, count], column by column.</summary>
public static class Board
{
    public const int Owner = 0;
    public const int Capacity = 1;
    public const int Count = 2;

    /// <summary>(rows, columns) of a board size.</summary>
    public static (int rows, int columns) Dimensions(mapSizeEnum size) =>
        size == mapSizeEnum.size_6X9 ? (9, 6) : (16, 10);

    /// <summary>size_6X9 for 9 rows and 6 columns, size_10X16 for everything else.</summary>
    public static mapSizeEnum SizeOf(int rows, int columns) =>
        rows == 9 && columns == 6 ? mapSizeEnum.size_6X9 : mapSizeEnum.size_10X16;

    public static int Index(int row, int column, int rows) => row + column * rows;

    /// <summary>
    /// A new board of rows x columns cells, each [0, capacity, 0], where the capacity is the number
    /// of orthogonal neighbours minus one. With columns 0 or less the board is empty.
    /// </summary>
    public static List<List<int>> CreateMap(int rows, int columns)
    {
        var map = new List<List<int>>(Math.Max(0, rows) * Math.Max(0, columns));
        for (int column = 0; column < columns; column++)
        {
            for (int row = 0; row < rows; row++)
            {
                var cell = new List<int>(3) { 0, 0, 0 };
                cell[Capacity] = CapacityOf(rows, columns, row, column);
                map.Add(cell);
            }
        }
        return map;
    }

    public static int CapacityOf(int rows, int columns, int row, int column)
    {
        if (isCornerCell(rows, columns, row, column)) return 1;
        if (isNotACornerButAnEdge(rows, columns, row, column)) return 2;
        return 3;
    }

    public static bool isCornerCell(int rows, int columns, int row, int column) =>
        (column == 0 || column == columns - 1) && (row == 0 || row == rows - 1);

    public static bool isNotACornerButAnEdge(int rows, int columns, int row, int column) =>
        !isCornerCell(rows, columns, row, column)
        && (column == 0 || column == columns - 1 || row == 0 || row == rows - 1);

    /// <summary>
    /// The neighbours of a cell that lie on the board, always in the order
    /// (row-1, column), (row+1, column), (row, column-1), (row, column+1), each [row, column].
    /// </summary>
    public static List<List<int>> getNeighbors(int rows, int columns, int row, int column)
    {
        var result = new List<List<int>>(4);
        if (row - 1 >= 0) result.Add(new List<int> { row - 1, column });
        if (row + 1 < rows) result.Add(new List<int> { row + 1, column });
        if (column - 1 >= 0) result.Add(new List<int> { row, column - 1 });
        if (column + 1 < columns) result.Add(new List<int> { row, column + 1 });
        return result;
    }

    /// <summary>The neighbours as JSON text: an array of [row, column] arrays of numbers.</summary>
    public static string getNeighborsJson(int rows, int columns, int row, int column)
    {
        var parts = getNeighbors(rows, columns, row, column).Select(n => $"[{n[0]},{n[1]}]");
        return "[" + string.Join(",", parts) + "]";
    }
}
