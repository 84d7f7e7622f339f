using System.Text.Json;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Core.online.protocol;

/// <summary>Reads the members of one payload object with the protocol's lenient rules.</summary>
internal readonly struct Payload(JsonElement obj)
{
    public JsonElement Element => obj;

    /// <summary>A number or a decimal string; missing or unreadable is 0.</summary>
    public int Int(string name) => JsonReading.Int(obj, name);

    /// <summary>A string or a number's text; missing is "".</summary>
    public string Text(string name) => JsonReading.Text(obj, name);

    /// <summary>A "1"/"0" flag: true only for 1.</summary>
    public bool Flag(string name) => Int(name) == 1;

    public bool TryGet(string name, out JsonElement value) => obj.TryGetProperty(name, out value);
}

/// <summary>Opens a frame: parses the envelope and hands out its procedure and "Data".</summary>
internal static class Envelope
{
    /// <summary>
    /// Parses text as an envelope. Returns null with a reason when it is not JSON, not an object or has
    /// no string "Procedure". The caller disposes the document.
    /// </summary>
    public static JsonDocument? Open(string? text, out string procedure, out string reason)
    {
        procedure = "";
        reason = "";
        if (string.IsNullOrEmpty(text))
        {
            reason = "empty frame";
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            reason = "not JSON";
            return null;
        }
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            reason = "not an object";
            return null;
        }
        if (!root.TryGetProperty("Procedure", out var name) || name.ValueKind != JsonValueKind.String)
        {
            document.Dispose();
            reason = "no Procedure";
            return null;
        }
        try
        {
            procedure = name.GetString()!;
        }
        catch (InvalidOperationException)
        {
            document.Dispose();
            reason = "no Procedure";
            return null;
        }
        return document;
    }

    /// <summary>
    /// Parses the text inside a double-encoded "Data" and requires an object. The caller disposes the document.
    /// </summary>
    public static JsonDocument? OpenInner(JsonElement data, out string text)
    {
        text = "";
        if (data.ValueKind != JsonValueKind.String) return null;
        try
        {
            text = data.GetString()!;
            var inner = JsonDocument.Parse(text);
            if (inner.RootElement.ValueKind == JsonValueKind.Object) return inner;
            inner.Dispose();
            return null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}
