using System.Globalization;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>How a configuration entry's members read: leniently, so hand-edited entries still work.</summary>
public static class ConfigMembers
{
    /// <summary>A JSON number (fraction cut off) or a text of decimal digits; anything else, or missing, reads 0.</summary>
    public static int Number(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return 0;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetInt32(out var i) ? i : Truncated(v.TryGetDouble(out var d) ? d : double.NaN),
            JsonValueKind.String => Digits(v.GetString() ?? ""),
            _ => 0,
        };
    }

    /// <summary>true/"true" and any other non-empty value are true; false/"false" (any case), missing or empty are false.</summary>
    public static bool Bool(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null or JsonValueKind.Undefined => false,
            JsonValueKind.String => v.GetString() is { Length: > 0 } s && !s.Equals("false", StringComparison.OrdinalIgnoreCase),
            _ => true,
        };
    }

    /// <summary>A text member's value (a number as its decimal text); empty when missing.</summary>
    public static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "",
        };
    }

    private static int Digits(string s)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? Truncated(f) : 0;
    }

    private static int Truncated(double d) => d is > int.MinValue and < int.MaxValue ? (int)Math.Truncate(d) : 0;
}
