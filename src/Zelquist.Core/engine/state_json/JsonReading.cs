using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Zelquist.Core.engine.state_json;

/// <summary>
/// The lenient value readings of a parsed document, shared with the wire protocol: integers may come as
/// numbers or as decimal strings, texts as strings or numbers, and a missing member reads as 0 or "".
/// </summary>
internal static class JsonReading
{
    /// <summary>A number, or a string holding a decimal number; cut toward zero; anything else, or a value outside 32 bits, is 0.</summary>
    public static int Int(JsonElement value) => TryInt(value, out int result) ? result : 0;

    /// <summary>False when the value is neither a number nor a string holding one, or lies outside 32 bits.</summary>
    public static bool TryInt(JsonElement value, out int result)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (value.TryGetInt32(out result)) return true;
                return TryTruncate(value.TryGetDouble(out double number) ? number : double.NaN, out result);
            case JsonValueKind.String:
                return TryParseInt(value, out result);
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>A string's value; a number's decimal text; true/false as words; anything else "".</summary>
    public static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "",
    };

    public static int Int(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) ? Int(value) : 0;

    public static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) ? Text(value) : "";

    private static bool TryParseInt(JsonElement value, out int result)
    {
        // Unescaped strings are parsed straight from the document's bytes.
        ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8Value(value)[1..^1];
        if (raw.IndexOf((byte)'\\') < 0) return TryParseUtf8(raw, out result);
        string text;
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            result = 0;
            return false; // invalid escaped text is no number
        }
        return TryParseUtf8(Encoding.UTF8.GetBytes(text), out result);
    }

    /// <summary>A decimal number in UTF-8 text, cut toward zero; false when it is none or lies outside 32 bits.</summary>
    internal static bool TryParseUtf8(ReadOnlySpan<byte> utf8, out int result)
    {
        if (int.TryParse(utf8, NumberStyles.Integer, CultureInfo.InvariantCulture, out result)) return true;
        if (double.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
            return TryTruncate(number, out result);
        result = 0;
        return false;
    }

    internal static bool TryTruncate(double number, out int result)
    {
        result = 0;
        if (double.IsNaN(number) || double.IsInfinity(number)) return false;
        double cut = Math.Truncate(number);
        if (cut is < int.MinValue or > int.MaxValue) return false;
        result = (int)cut;
        return true;
    }
}
