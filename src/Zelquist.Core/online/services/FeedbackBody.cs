using System.Text;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>
/// One player's feedback as the app posts it: a JSON object of texts in this order, sent as ASCII (every
/// character outside ASCII a question mark).
/// </summary>
public sealed record FeedbackBody(string Message, string Platform, string Email, string Name, string Version, string FCM)
{
    public const int MaxBytes = 16 * 1024;

    public byte[] ToAscii()
    {
        var text = Json.Object(w =>
        {
            w.WriteString("Message", Message);
            w.WriteString("Platform", Platform);
            w.WriteString("Email", Email);
            w.WriteString("Name", Name);
            w.WriteString("Version", Version);
            w.WriteString("FCM", FCM);
        });
        // The writer escapes non-ASCII already; the question marks are for any that would slip through.
        return Encoding.ASCII.GetBytes(Unescaped(text));
    }

    /// <summary>The body's text when it is ASCII holding one JSON object; null otherwise.</summary>
    public static string? CheckedText(ReadOnlySpan<byte> body)
    {
        foreach (var b in body)
            if (b > 0x7F) return null;
        var text = Encoding.ASCII.GetString(body);
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static FeedbackBody? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            return new FeedbackBody(ConfigMembers.Text(o, "Message"), ConfigMembers.Text(o, "Platform"), ConfigMembers.Text(o, "Email"),
                ConfigMembers.Text(o, "Name"), ConfigMembers.Text(o, "Version"), ConfigMembers.Text(o, "FCM"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The app's encoding turns each non-ASCII character into "?", rather than the writer's \uXXXX escapes.
    private static string Unescaped(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var builder = new StringBuilder("{");
        var first = true;
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (!first) builder.Append(',');
            first = false;
            builder.Append(Quoted(member.Name)).Append(':').Append(Quoted(member.Value.GetString() ?? ""));
        }
        return builder.Append('}').ToString();
    }

    private static string Quoted(string text)
    {
        var builder = new StringBuilder("\"");
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < ' ' => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                > '\x7f' => "?",
                _ => c.ToString(),
            });
        }
        return builder.Append('"').ToString();
    }
}
