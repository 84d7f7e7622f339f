using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules.ai;

/// <summary>
/// What the search needs to know about a board's shape, worked out once per search: capacities,
/// each cell's neighbours in their fixed order, the row-by-row visiting order, the score's corner and
/// edge weights and the chain keys. Cells are board indices (row + column x rows).
/// </summary>
internal sealed class SearchGeometry
{
    public readonly int Rows;
    public readonly int Columns;
    public readonly int Cells;
    public readonly int[] Capacity;
    /// <summary>Neighbours of cell i are <see cref="Neighbours"/>[NeighbourStart[i] .. NeighbourStart[i + 1]).</summary>
    public readonly int[] NeighbourStart;
    public readonly int[] Neighbours;
    /// <summary>Board indices row by row, and within a row column by column.</summary>
    public readonly int[] VisitOrder;
    /// <summary>The score's weight of a cell with no threat: 3 on a corner, 2 on another edge cell, 0 inside.</summary>
    public readonly int[] EdgeWeight;
    /// <summary>
    /// A small number per distinct chain key: the key is the row in decimal followed by the column in decimal,
    /// so on boards with more than 10 columns two cells can share a key, and they share the number too.
    /// </summary>
    public readonly int[] ChainKey;
    public readonly int ChainKeyCount;

    public SearchGeometry(int rows, int columns)
    {
        Rows = rows;
        Columns = columns;
        Cells = rows * columns;
        Capacity = new int[Cells];
        NeighbourStart = new int[Cells + 1];
        EdgeWeight = new int[Cells];
        ChainKey = new int[Cells];
        VisitOrder = new int[Cells];
        var neighbours = new List<int>(Cells * 4);
        var keys = new Dictionary<string, int>(Cells);
        for (int i = 0; i < Cells; i++)
        {
            int row = i % rows, column = i / rows;
            Capacity[i] = Board.CapacityOf(rows, columns, row, column);
            NeighbourStart[i] = neighbours.Count;
            foreach (var n in Board.getNeighbors(rows, columns, row, column)) neighbours.Add(Board.Index(n[0], n[1], rows));
            EdgeWeight[i] = Board.isCornerCell(rows, columns, row, column) ? 3
                : Board.isNotACornerButAnEdge(rows, columns, row, column) ? 2 : 0;
            string key = row.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + column.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!keys.TryGetValue(key, out int id)) keys[key] = id = keys.Count;
            ChainKey[i] = id;
        }
        NeighbourStart[Cells] = neighbours.Count;
        Neighbours = neighbours.ToArray();
        ChainKeyCount = keys.Count;
        for (int row = 0, k = 0; row < rows; row++)
            for (int column = 0; column < columns; column++) VisitOrder[k++] = Board.Index(row, column, rows);
    }

    public int RowOf(int cell) => cell % Rows;
    public int ColumnOf(int cell) => cell / Rows;
}
