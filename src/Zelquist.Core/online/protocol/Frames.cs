using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelquist.Core.online.protocol;

/// <summary>Writes the envelope {"Procedure","Data"} in the two forms the two directions use.</summary>
internal static class Frames
{
    // Frames are never embedded in HTML, so quotes stay \" instead of \u0022 (the double-encoded payloads stay readable).
    internal static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>Client form: "Data" is a nested object.</summary>
    public static string Client(string procedure, Action<Utf8JsonWriter> payload) =>
        Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("Procedure", procedure);
            w.WriteStartObject("Data");
            payload(w);
            w.WriteEndObject();
            w.WriteEndObject();
        });

    /// <summary>Server form for structured messages: "Data" is a string holding the payload's JSON text.</summary>
    public static string ServerPayload(string procedure, Action<Utf8JsonWriter> payload) =>
        ServerText(procedure, Write(w =>
        {
            w.WriteStartObject();
            payload(w);
            w.WriteEndObject();
        }));

    /// <summary>Server form with a payload already written as JSON text.</summary>
    public static string ServerText(string procedure, string payloadJson) =>
        Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("Procedure", procedure);
            w.WriteString("Data", payloadJson);
            w.WriteEndObject();
        });

    /// <summary>Server form with a bare number as "Data".</summary>
    public static string ServerNumber(string procedure, int value) =>
        Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("Procedure", procedure);
            w.WriteNumber("Data", value);
            w.WriteEndObject();
        });

    /// <summary>Server form for notices, whose "Data" nobody reads.</summary>
    public static string ServerNotice(string procedure) => ServerText(procedure, "");

    /// <summary>A payload integer on the client side: its decimal digits as a string.</summary>
    public static void Digits(this Utf8JsonWriter w, string name, int value) =>
        w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A payload flag on the client side: "1" or "0".</summary>
    public static void Flag(this Utf8JsonWriter w, string name, bool value) => w.WriteString(name, value ? "1" : "0");

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            body(writer);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
