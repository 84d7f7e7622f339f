using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelquist.Core.engine.rules.ai;

/// <summary>
/// Moves boards between their list and text forms and the owner and count arrays the search runs on,
/// and refuses boards the search cannot run on safely.
/// </summary>
internal static class SearchBoardText
{
    /// <summary>The largest board the search takes: 10 x 16.</summary>
    public const int MaxCells = 160;

    public static bool Fits(int rows, int columns) => rows >= 1 && columns >= 1 && (long)rows * columns <= MaxCells;

    /// <summary>
    /// A board the rules can produce: one [owner, capacity, count] per cell, the capacity the board's own,
    /// the owner one of the two seats or 0, an owner exactly when the count is above 0, and at most
    /// <paramref name="overCapacity"/> orbs above the capacity. On such boards every simulated cascade ends.
    /// </summary>
    public static bool IsSound(SearchGeometry g, int owner, int capacity, int count, int cell, int seatA, int seatB, int overCapacity) =>
        capacity == g.Capacity[cell]
        && (owner == 0 || owner == seatA || owner == seatB)
        && (owner == 0) == (count == 0)
        && count >= 0 && count <= capacity + overCapacity;

    public static bool TryRead(IReadOnlyList<IReadOnlyList<int>>? cells, SearchGeometry g, int seatA, int seatB,
        int overCapacity, int[] owner, int[] count)
    {
        if (cells is null || cells.Count != g.Cells) return false;
        for (int i = 0; i < g.Cells; i++)
        {
            var cell = cells[i];
            if (cell is null || cell.Count != 3) return false;
            if (!IsSound(g, cell[0], cell[1], cell[2], i, seatA, seatB, overCapacity)) return false;
            owner[i] = cell[0];
            count[i] = cell[2];
        }
        return true;
    }

    /// <summary>Reads a board in its text form, a JSON array of [owner, capacity, count] number arrays.</summary>
    public static bool TryParse(string? text, SearchGeometry g, int seatA, int seatB, int overCapacity, int[] owner, int[] count)
    {
        if (text is null) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() != g.Cells) return false;
            int i = 0;
            foreach (var cell in root.EnumerateArray())
            {
                if (!TryTriple(cell, out int o, out int capacity, out int n)) return false;
                if (!IsSound(g, o, capacity, n, i, seatA, seatB, overCapacity)) return false;
                owner[i] = o;
                count[i] = n;
                i++;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Reads a JSON array of [row, column] pairs that lie on the board, as board indices.</summary>
    public static bool TryParseCells(string? text, SearchGeometry g, out int[] cells)
    {
        cells = [];
        if (text is null) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return false;
            var result = new int[root.GetArrayLength()];
            int i = 0;
            foreach (var pair in root.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) return false;
                if (!TryInt(pair[0], out int row) || !TryInt(pair[1], out int column)) return false;
                if (row < 0 || row >= g.Rows || column < 0 || column >= g.Columns) return false;
                result[i++] = row + column * g.Rows;
            }
            cells = result;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static string Print(SearchGeometry g, ReadOnlySpan<int> owner, ReadOnlySpan<int> count)
    {
        var text = new StringBuilder(g.Cells * 8 + 2);
        text.Append('[');
        for (int i = 0; i < g.Cells; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('[').Append(owner[i].ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(g.Capacity[i].ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(count[i].ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        return text.Append(']').ToString();
    }

    private static bool TryTriple(JsonElement cell, out int owner, out int capacity, out int count)
    {
        owner = capacity = count = 0;
        return cell.ValueKind == JsonValueKind.Array && cell.GetArrayLength() == 3
            && TryInt(cell[0], out owner) && TryInt(cell[1], out capacity) && TryInt(cell[2], out count);
    }

    private static bool TryInt(JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }
}
