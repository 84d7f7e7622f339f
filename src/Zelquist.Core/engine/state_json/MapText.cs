using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Zelquist.Core.engine.state_json;

/// <summary>
/// Writes the board as one raw JSON array. The board is most of a game's text and holds only small
/// integers, so it is formatted directly instead of value by value.
/// </summary>
internal static class MapText
{
    // "[" + three quoted 32-bit integers with separators + "],"
    private const int MaxCellBytes = 3 * 13 + 4;

    public static void Write(Utf8JsonWriter w, ReadOnlySpan<byte> name, List<List<int>>? map, bool quoted)
    {
        int cells = map?.Count ?? 0;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(2 + cells * MaxCellBytes);
        try
        {
            int at = 0;
            buffer[at++] = (byte)'[';
            for (int i = 0; i < cells; i++)
            {
                if (i > 0) buffer[at++] = (byte)',';
                buffer[at++] = (byte)'[';
                var cell = map![i];
                for (int slot = 0; slot < 3; slot++)
                {
                    if (slot > 0) buffer[at++] = (byte)',';
                    int value = cell is not null && slot < cell.Count ? cell[slot] : 0;
                    if (quoted) buffer[at++] = (byte)'"';
                    value.TryFormat(buffer.AsSpan(at), out int written, default, CultureInfo.InvariantCulture);
                    at += written;
                    if (quoted) buffer[at++] = (byte)'"';
                }
                buffer[at++] = (byte)']';
            }
            buffer[at++] = (byte)']';
            w.WritePropertyName(name);
            w.WriteRawValue(buffer.AsSpan(0, at), skipInputValidation: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
