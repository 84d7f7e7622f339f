using System.Text;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>
/// The configuration endpoint's answer: a JSON object mapping configuration keys ("version_" + code) to the
/// entry texts, as the app reads the value of a key as text.
/// </summary>
public static class ConfigAnswer
{
    public static string Write(IReadOnlyDictionary<string, string> entries)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, text) in entries) json.WriteString(key, text);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The text stored under <paramref name="key"/>; empty when absent, not a text, or the body is not an object.</summary>
    public static string ValueOf(string? body, string key)
    {
        if (string.IsNullOrWhiteSpace(body)) return "";
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString() ?? ""
                : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
