/*
 * Wraps a stream so that writes made between HoldAsync and ReleaseAsync are copied into one pooled
 * buffer and reach the inner stream together. The holding flag decides the path of each
 * WriteAsync: into Gather, or on to the inner stream. The one-slot semaphore guards the flag, the
 * buffer and its length while holds, releases and writes run. Reads go directly to the inner
 * stream without taking it, so a pending read does not block a write. A hold needs a later
 * ReleaseAsync, since nothing else sends the gathered bytes.
 */
using System.Buffers;

namespace Zelquist.Server.Connections;

/// <summary>
/// The socket's stream with a hold: while held, what the WebSocket writes is gathered, and released as one write,
/// so the messages that went out together (a state and its timer, say) cost the kernel one send instead of
/// several. Unheld, writes pass straight through. Writes are one at a time, as the transport under it needs.
/// </summary>
public sealed class HeldWrites(Stream inner) : Stream
{
    private readonly SemaphoreSlim writing = new(1, 1);
    /// <summary>
    /// Rented from the shared pool, or null when nothing is gathered. Only the first length bytes
    /// count, because a rented array may be longer than asked for.
    /// </summary>
    private byte[]? gathered;
    private int length;
    private bool holding;

    /// <summary>Gathers writes from now on until <see cref="ReleaseAsync"/>.</summary>
    public async ValueTask HoldAsync(CancellationToken cancel)
    {
        // Waiting here lets a write already under way finish before the mode changes.
        await writing.WaitAsync(cancel);
        holding = true;
        writing.Release();
    }

    /// <summary>Sends what was gathered in one write and stops holding.</summary>
    public async ValueTask ReleaseAsync(CancellationToken cancel)
    {
        await writing.WaitAsync(cancel);
        try
        {
            holding = false;
            if (gathered is null) return;
            // The fields are cleared before the send, so a send that throws leaves no reference to
            // an array the finally has returned to the pool.
            var taken = gathered;
            int count = length;
            gathered = null;
            length = 0;
            try { await inner.WriteAsync(taken.AsMemory(0, count), cancel); }
            finally { ArrayPool<byte>.Shared.Return(taken); }
        }
        finally
        {
            writing.Release();
        }
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await writing.WaitAsync(cancellationToken);
        try
        {
            // Held bytes are copied, because the caller may reuse its buffer once this write
            // completes.
            if (holding) Gather(buffer.Span);
            else await inner.WriteAsync(buffer, cancellationToken);
        }
        finally
        {
            writing.Release();
        }
    }

    private void Gather(ReadOnlySpan<byte> bytes)
    {
        if (gathered is null || gathered.Length - length < bytes.Length)
        {
            // Doubling leaves room for later writes. With 3000 bytes in a 4096 array, 2000 more do
            // not fit, so at least 10000 are rented and the 3000 copied over.
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(4096, (length + bytes.Length) * 2));
            if (gathered is not null)
            {
                gathered.AsSpan(0, length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(gathered);
            }
            gathered = larger;
        }
        bytes.CopyTo(gathered.AsSpan(length));
        length += bytes.Length;
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    /// <summary>
    /// While held, a flush completes at once and sends nothing; the gathered bytes still wait for
    /// ReleaseAsync.
    /// </summary>
    public override Task FlushAsync(CancellationToken cancellationToken) => holding ? Task.CompletedTask : inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override bool CanRead => inner.CanRead;
    public override bool CanSeek => false;
    public override bool CanWrite => inner.CanWrite;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
            // Bytes still gathered are discarded unsent. Setting the field to null keeps a second
            // disposal from returning the array twice.
            if (gathered is not null) ArrayPool<byte>.Shared.Return(gathered);
            gathered = null;
        }
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync();
        // Passing false skips the branch that would dispose the inner stream again, so the array
        // is returned below instead.
        Dispose(false);
        if (gathered is not null) ArrayPool<byte>.Shared.Return(gathered);
        gathered = null;
        GC.SuppressFinalize(this);
    }
}
