namespace Zelquist.Core.engine.rules;

/// <summary>A cell position on the board: the [row, column] pair of the rules.</summary>
public readonly record struct Coord(int Row, int Column)
{
    /// <summary>The cell's entry in <c>Map</c>: row + column x rows.</summary>
    public int Index(int rows) => Row + Column * rows;

    public static Coord FromIndex(int index, int rows) => new(index % rows, index / rows);

    public override string ToString() => $"[{Row},{Column}]";
}
