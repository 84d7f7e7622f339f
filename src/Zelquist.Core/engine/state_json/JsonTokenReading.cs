using System.Text;
using System.Text.Json;

namespace Zelquist.Core.engine.state_json;

/// <summary>
/// The readings of <see cref="JsonReading"/> over a streaming reader positioned on a value. Container
/// values are skipped, leaving the reader on their last token.
/// </summary>
internal static class JsonTokenReading
{
    public static int Int(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                if (r.TryGetInt32(out int whole)) return whole;
                return JsonReading.TryTruncate(r.TryGetDouble(out double number) ? number : double.NaN, out int cut) ? cut : 0;
            case JsonTokenType.String:
                if (!r.ValueIsEscaped)
                {
                    var raw = r.ValueSpan;
                    if (TryShortDigits(raw, out int small)) return small;
                    return JsonReading.TryParseUtf8(raw, out int fromBytes) ? fromBytes : 0;
                }
                string text;
                try
                {
                    text = r.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return 0; // invalid escaped text is no number
                }
                return JsonReading.TryParseUtf8(Encoding.UTF8.GetBytes(text), out int fromText) ? fromText : 0;
            default:
                r.Skip();
                return 0;
        }
    }

    public static bool Bool(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Number:
                return r.TryGetDouble(out double number) && number != 0;
            case JsonTokenType.String:
                if (!r.ValueIsEscaped)
                {
                    var raw = r.ValueSpan;
                    if (raw.Length == 0) return false;
                    if (Ascii.EqualsIgnoreCase(raw.Trim(" \t\r\n"u8), "false"u8)) return false;
                    if (Ascii.IsValid(raw)) return true;
                }
                // Escaped or non-ASCII text: let the framework's notion of white space decide.
                string text = r.GetString()!;
                if (text.Length == 0) return false;
                return !text.Trim().Equals("false", StringComparison.OrdinalIgnoreCase);
            default:
                r.Skip();
                return false;
        }
    }

    /// <summary>Throws <see cref="InvalidOperationException"/> for an escaped text that is not valid UTF-16.</summary>
    public static string Text(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String:
                return r.GetString()!;
            case JsonTokenType.Number:
                return Encoding.UTF8.GetString(r.ValueSpan);
            case JsonTokenType.True:
                return "true";
            case JsonTokenType.False:
                return "false";
            default:
                r.Skip();
                return "";
        }
    }

    // Board cells hold one- or two-digit texts, read here without the general number parser.
    private static bool TryShortDigits(ReadOnlySpan<byte> raw, out int value)
    {
        value = 0;
        if (raw.Length is 0 or > 9) return false;
        foreach (byte b in raw)
        {
            uint digit = (uint)(b - '0');
            if (digit > 9) return false;
            value = value * 10 + (int)digit;
        }
        return true;
    }
}
