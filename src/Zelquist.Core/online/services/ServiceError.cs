/*
 * Carries a refused request's reason as JSON: ToJson writes both fields, and Read turns a received
 * body back into a ServiceError, giving null rather than throwing when the text is malformed.
 */
using System.Text;
using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>The body of every refused service request: {"error": a short code, "detail": a sentence}.</summary>
public sealed record ServiceError(string Error, string Detail)
{
    public const string BadRequest = "bad_request";
    public const string TooLarge = "too_large";
    public const string TooManyRequests = "too_many_requests";
    public const string NotFound = "not_found";

    public string ToJson()
    {
        var buffer = new MemoryStream();
        // The writer buffers its output, so this block must end, which flushes it, before the
        // bytes are read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("error", Error);
            json.WriteString("detail", Detail);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The error of a refusal body; null when the body is not one.</summary>
    public static ServiceError? Read(string? body)
    {
        // A null string would make Parse throw an ArgumentNullException, which the catch below
        // does not cover.
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var o = doc.RootElement;
            // Only a string "error" is required: [] and {"error":5} both give null.
            return o.ValueKind == JsonValueKind.Object && o.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
                ? new ServiceError(e.GetString() ?? "", ConfigMembers.Text(o, "detail"))
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
