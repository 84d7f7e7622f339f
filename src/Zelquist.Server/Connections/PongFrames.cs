using System.Buffers.Text;
using System.Text;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Connections;

/// <summary>
/// "Pong" frames straight to UTF-8: the protocol's own frame is written once around a sample id, and each answer
/// is that frame with its id's digits in place, so a ping costs one small array instead of two strings and the
/// writer's buffers.
/// </summary>
public sealed class PongFrames
{
    private readonly byte[] before;
    private readonly byte[] after;

    public PongFrames()
    {
        // The id is the only number in the frame, so its digits are easy to find.
        var sample = Encoding.UTF8.GetBytes(new ToClient.Pong(7).ToFrame());
        int at = Array.IndexOf(sample, (byte)'7');
        before = sample[..at];
        after = sample[(at + 1)..];
    }

    public byte[] For(int id)
    {
        if (id < 0) return Encoding.UTF8.GetBytes(new ToClient.Pong(id).ToFrame());
        Span<byte> digits = stackalloc byte[11];
        Utf8Formatter.TryFormat(id, digits, out int count);
        var frame = new byte[before.Length + count + after.Length];
        before.CopyTo(frame, 0);
        digits[..count].CopyTo(frame.AsSpan(before.Length));
        after.CopyTo(frame, before.Length + count);
        return frame;
    }
}
