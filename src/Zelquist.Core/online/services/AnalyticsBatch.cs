using System.Text;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>One analytics event: its name, its one text parameter (empty name and value for none), when, and whose.</summary>
public sealed record AnalyticsEvent(string Name, string Parameter, string Value, DateTimeOffset At, string Install);

/// <summary>
/// A batch of analytics events as the app uploads it: {"batch": id, "events": [{"name", "parameter", "value",
/// "time" (Unix milliseconds), "install"}]}. The batch id is the uploader's own, unique per batch, so a batch
/// sent again after a lost answer is stored once.
/// </summary>
public sealed record AnalyticsBatch(string Batch, IReadOnlyList<AnalyticsEvent> Events)
{
    public const int MaxEvents = 200;
    public const int MaxBytes = 64 * 1024;
    public const int MaxBatchIdLength = 64;
    public const int MaxNameLength = 40;
    public const int MaxParameterLength = 40;
    public const int MaxValueLength = 100;
    public const int MaxInstallLength = 64;

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("batch", Batch);
            json.WriteStartArray("events");
            foreach (var e in Events)
            {
                json.WriteStartObject();
                json.WriteString("name", e.Name);
                json.WriteString("parameter", e.Parameter);
                json.WriteString("value", e.Value);
                json.WriteNumber("time", e.At.ToUnixTimeMilliseconds());
                json.WriteString("install", e.Install);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The batch, or null with the reason it is refused: malformed, too many events, a member missing or too long.</summary>
    public static AnalyticsBatch? Read(ReadOnlySpan<byte> body, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse("the body must be a JSON object", out problem);
            var batch = Text(root, "batch", MaxBatchIdLength, out var batchOk);
            if (!batchOk || batch.Length == 0) return Refuse($"\"batch\" must be a text of 1 to {MaxBatchIdLength} characters", out problem);
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                return Refuse("\"events\" must be an array", out problem);
            if (list.GetArrayLength() is 0 or > MaxEvents) return Refuse($"a batch holds 1 to {MaxEvents} events", out problem);
            var events = new List<AnalyticsEvent>(list.GetArrayLength());
            foreach (var item in list.EnumerateArray())
            {
                var e = ReadEvent(item);
                if (e is null) return Refuse($"event {events.Count} is malformed or has a member too long", out problem);
                events.Add(e);
            }
            return new AnalyticsBatch(batch, events);
        }
        catch (JsonException)
        {
            return Refuse("the body is not JSON", out problem);
        }
    }

    private static AnalyticsEvent? ReadEvent(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        var name = Text(item, "name", MaxNameLength, out var ok1);
        var parameter = Text(item, "parameter", MaxParameterLength, out var ok2);
        var value = Text(item, "value", MaxValueLength, out var ok3);
        var install = Text(item, "install", MaxInstallLength, out var ok4);
        if (!(ok1 && ok2 && ok3 && ok4) || name.Length == 0 || install.Length == 0) return null;
        if (!item.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.Number || !time.TryGetInt64(out var ms)
            || ms < 0 || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
            return null;
        return new AnalyticsEvent(name, parameter, value, DateTimeOffset.FromUnixTimeMilliseconds(ms), install);
    }

    // A missing text member reads empty; one that is not a text, too long or holds control characters is refused.
    private static string Text(JsonElement o, string name, int max, out bool ok)
    {
        ok = true;
        if (!o.TryGetProperty(name, out var v)) return "";
        if (v.ValueKind != JsonValueKind.String) { ok = false; return ""; }
        var s = v.GetString() ?? "";
        ok = s.Length <= max && !s.Any(char.IsControl);
        return s;
    }

    private static AnalyticsBatch? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }
}

/// <summary>The answer to a stored batch: how many of its events were stored now (0 when it had been already).</summary>
public sealed record AnalyticsReceipt(int Stored)
{
    public string ToJson() => "{\"stored\":" + Stored.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    public static AnalyticsReceipt? Read(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("stored", out var n) && n.TryGetInt32(out var stored)
                ? new AnalyticsReceipt(stored)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
