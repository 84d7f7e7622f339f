using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Server.Rooms;

/// <summary>
/// Writes a "state" frame straight to UTF-8, the same bytes the protocol's own writer makes, in buffers
/// borrowed from the shared pool for the writing only, so a broadcast costs one exact-size array shared by
/// every seat. The last frame is held weakly: an unchanged state gets the same array back while it is still
/// in use, and a room does not keep its last state alive on its own (thousands of rooms' states would
/// otherwise outlive every young collection and be copied on by each).
/// </summary>
public sealed class StateFrameWriter
{
    // Must match the protocol's frame options: quotes stay \" and nothing is indented.
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly PooledBuffer state = new();
    private readonly PooledBuffer frame = new();
    private Utf8JsonWriter? writer;
    private readonly WeakReference<byte[]?> lastFrame = new(null);

    /// <summary>The frame {"Procedure":procedure,"Data":json}; an unchanged state gets the same array back.</summary>
    public byte[] Write(string procedure, string json)
    {
        try
        {
            var w = WriterOn(frame);
            w.WriteStartObject();
            w.WriteString("Procedure", procedure);
            w.WriteString("Data", json);
            w.WriteEndObject();
            w.Flush();
            return Kept(frame.WrittenSpan);
        }
        finally
        {
            frame.Clear();
        }
    }

    /// <summary>The frame of the game's state text, written without making the text a string.</summary>
    public byte[] Write(string procedure, Game game)
    {
        try
        {
            GameStateJson.WriteStateJson(game, WriterOn(state));
            var w = WriterOn(frame);
            w.WriteStartObject();
            w.WriteString("Procedure", procedure);
            w.WriteString("Data", state.WrittenSpan);
            w.WriteEndObject();
            w.Flush();
            return Kept(frame.WrittenSpan);
        }
        finally
        {
            state.Clear();
            frame.Clear();
        }
    }

    private Utf8JsonWriter WriterOn(PooledBuffer into)
    {
        if (writer is null) writer = new Utf8JsonWriter(into, Options);
        else writer.Reset(into);
        return writer;
    }

    private byte[] Kept(ReadOnlySpan<byte> written)
    {
        if (lastFrame.TryGetTarget(out var last) && last is not null && written.SequenceEqual(last)) return last;
        var made = written.ToArray();
        lastFrame.SetTarget(made);
        return made;
    }

    /// <summary>A growing buffer over arrays rented from the shared pool; <see cref="Clear"/> gives them back.</summary>
    private sealed class PooledBuffer : IBufferWriter<byte>
    {
        private byte[]? array;
        private int written;

        public ReadOnlySpan<byte> WrittenSpan => array.AsSpan(0, written);

        public void Advance(int count) => written += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return array.AsMemory(written);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return array.AsSpan(written);
        }

        private void Ensure(int sizeHint)
        {
            int needed = written + Math.Max(sizeHint, 1);
            if (array is not null && array.Length >= needed) return;
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, Math.Max(4096, (array?.Length ?? 0) * 2)));
            if (array is not null)
            {
                array.AsSpan(0, written).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(array);
            }
            array = larger;
        }

        public void Clear()
        {
            if (array is not null) ArrayPool<byte>.Shared.Return(array);
            array = null;
            written = 0;
        }
    }
}
