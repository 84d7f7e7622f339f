using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelquist.online.analytics;

/// <summary>
/// Analytics events as JSON lines: {"time": UTC ISO-8601, "event", "param", "value"}, empty texts where an event
/// has no parameter. Known secrets are replaced before a line leaves the process.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string Redacted = "[redacted]";

    private readonly JsonLinesWriter writer;
    private readonly Func<DateTime> utcNow;
    private readonly string[] secrets;

    public AnalyticsLog(string filePath, IEnumerable<string>? secrets = null, Func<DateTime>? utcNow = null)
    {
        writer = new JsonLinesWriter(filePath);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.secrets = (secrets ?? []).Where(s => !string.IsNullOrEmpty(s)).ToArray();
    }

    public string path => writer.path;

    /// <summary>One event with at most one text parameter.</summary>
    public void Event(string eventName, string paramName, string value) =>
        writer.WriteLine(Line(("event", eventName), ("param", paramName), ("value", value)));

    /// <summary>A line of another kind ("user_property", "user_id"), with its own fields.</summary>
    public void Record(string kind, params (string name, string value)[] fields) =>
        writer.WriteLine(Line([("kind", kind), .. fields]));

    public bool Flush(TimeSpan? timeout = null) => writer.Flush(timeout);

    public void Dispose() => writer.Dispose();

    private string Line(params (string name, string value)[] fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            foreach (var (name, value) in fields) json.WriteString(name, Clean(value));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private string Clean(string? value)
    {
        var text = value ?? "";
        foreach (var secret in secrets)
            if (text.Contains(secret, StringComparison.Ordinal)) text = text.Replace(secret, Redacted, StringComparison.Ordinal);
        return text;
    }
}
