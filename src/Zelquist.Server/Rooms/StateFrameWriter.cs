using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelquist.Server.Rooms;

/// <summary>
/// Writes a "state" frame straight to UTF-8 in one reused buffer, the same bytes the protocol's own writer
/// makes, so a broadcast costs one exact-size array instead of a frame string and its encoding.
/// </summary>
public sealed class StateFrameWriter
{
    // Must match the protocol's frame options: quotes stay \" and nothing is indented.
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    private string? lastJson;
    private byte[]? lastFrame;

    public StateFrameWriter() => writer = new Utf8JsonWriter(buffer, Options);

    /// <summary>The frame {"Procedure":procedure,"Data":json}; an unchanged state gets the same array back.</summary>
    public byte[] Write(string procedure, string json)
    {
        if (lastFrame is not null && string.Equals(json, lastJson, StringComparison.Ordinal)) return lastFrame;
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("Procedure", procedure);
        writer.WriteString("Data", json);
        writer.WriteEndObject();
        writer.Flush();
        lastJson = json;
        lastFrame = buffer.WrittenSpan.ToArray();
        return lastFrame;
    }
}
