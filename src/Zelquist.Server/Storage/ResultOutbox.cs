using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Storage;

/// <summary>A finished game's result that is waiting to be stored.</summary>
public sealed record PendingResult(string GameId, IReadOnlyList<SeatResult> Seats, DateTimeOffset FinishedAt);

/// <summary>
/// Results on their way to the store. A result is on disk before <see cref="AddAsync"/> completes, and a
/// background committer stores it, retrying with a growing pause while the store fails, until it is stored;
/// a result is never dropped. Storing twice is harmless (the store ignores a game it has), so a crash between
/// storing and forgetting a result only stores it again at the next start.
/// </summary>
public sealed class ResultOutbox : IAsyncDisposable
{
    /// <summary>The outbox's file in the server's data folder, beside the SQLite file.</summary>
    public const string FileName = "results.outbox";

    public static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(0.2);
    public static readonly TimeSpan LongestRetryPause = TimeSpan.FromSeconds(5);

    // Stored results are forgotten on disk in batches: writing the file after each one would only slow down
    // the drain after a stall, and one stored again after a crash costs nothing.
    private const int RemovalsPerWrite = 32;

    private readonly ResultOutboxFile file;
    private readonly IGameStore store;
    private readonly ILogger<ResultOutbox> logger;
    private readonly List<PendingResult> pending;
    private readonly Lock gate = new();
    private readonly SemaphoreSlim writing = new(1, 1);
    private readonly SemaphoreSlim committing = new(1, 1);
    private readonly SemaphoreSlim added = new(0);
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource changed = NewSignal();
    private long version;
    private long writtenVersion;
    private Task committer = Task.CompletedTask;
    private bool disposed;

    private ResultOutbox(ResultOutboxFile file, List<PendingResult> pending, IGameStore store, ILogger<ResultOutbox> logger)
    {
        this.file = file;
        this.pending = pending;
        this.store = store;
        this.logger = logger;
    }

    /// <summary>
    /// Opens the outbox file at <paramref name="path"/> (a file in the server's data folder), takes up what an
    /// earlier process left there and starts committing it. A file that cannot be read is set aside and logged.
    /// </summary>
    public static async Task<ResultOutbox> OpenAsync(string path, IGameStore store, ILogger<ResultOutbox> logger, CancellationToken cancel = default)
    {
        var file = new ResultOutboxFile(path);
        List<PendingResult> left;
        try
        {
            left = file.Read();
        }
        catch (InvalidDataException e)
        {
            var aside = file.SetAside(DateTimeOffset.UtcNow);
            logger.LogError(e, "The result outbox could not be read; it was moved to {Aside} and its results are not committed", aside);
            left = [];
        }
        var outbox = new ResultOutbox(file, left, store, logger);
        await outbox.PersistAsync(0, cancel);
        if (left.Count > 0) logger.LogInformation("The result outbox holds {Count} results from an earlier run", left.Count);
        outbox.committer = Task.Run(outbox.CommitLoopAsync, CancellationToken.None);
        return outbox;
    }

    public int Count { get { lock (gate) return pending.Count; } }

    /// <summary>Keeps the result until it is stored; on disk when this completes. A game already pending is kept once.</summary>
    public async Task AddAsync(PendingResult result, CancellationToken cancel = default)
    {
        long mine;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (pending.Any(p => p.GameId == result.GameId)) return;
            pending.Add(result);
            mine = Changed();
        }
        try
        {
            await PersistAsync(mine, cancel);
        }
        catch
        {
            // Not on disk, so not kept: the caller keeps the result and asks again, and must not hear "kept" then.
            lock (gate) pending.Remove(result);
            throw;
        }
        added.Release();
    }

    /// <summary>Wins and losses of this identity in results not stored yet.</summary>
    public (int Wins, int Losses) PendingFor(string identity)
    {
        int wins = 0, losses = 0;
        lock (gate)
        {
            foreach (var result in pending)
            {
                foreach (var seat in result.Seats)
                {
                    if (seat.PlayerId != identity) continue;
                    if (seat.Won) wins++; else losses++;
                }
            }
        }
        return (wins, losses);
    }

    /// <summary>
    /// Drops the identity's seats from every pending result, on disk when this completes. It waits for a commit
    /// under way, so once it completes none of those seats reaches the store and a wipe-out after it is final.
    /// </summary>
    public async Task ForgetAsync(string identity, CancellationToken cancel = default)
    {
        long mine;
        await committing.WaitAsync(cancel);
        try
        {
            lock (gate)
            {
                for (int i = pending.Count - 1; i >= 0; i--)
                {
                    var result = pending[i];
                    if (!result.Seats.Any(s => s.PlayerId == identity)) continue;
                    var kept = result.Seats.Where(s => s.PlayerId != identity).ToList();
                    if (kept.Count == 0) pending.RemoveAt(i);
                    else pending[i] = result with { Seats = kept };
                }
                mine = Changed();
            }
        }
        finally
        {
            committing.Release();
        }
        await PersistAsync(mine, cancel);
    }

    /// <summary>
    /// True once every result is stored and the file says so, false when some are still pending after <paramref name="within"/>.
    /// </summary>
    public async Task<bool> WaitEmptyAsync(TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        while (true)
        {
            Task signal;
            lock (gate)
            {
                if (pending.Count == 0 && Interlocked.Read(ref writtenVersion) >= version) return true;
                signal = changed.Task;
            }
            try { await signal.WaitAsync(limit.Token); }
            catch (OperationCanceledException) { return false; }
        }
    }

    private async Task CommitLoopAsync()
    {
        var stop = stopping.Token;
        var pause = FirstRetryPause;
        int unwritten = 0;
        while (!stop.IsCancellationRequested)
        {
            PendingResult? next;
            lock (gate) next = pending.Count > 0 ? pending[0] : null;
            if (next is null)
            {
                try { await added.WaitAsync(stop); } catch (OperationCanceledException) { break; }
                continue;
            }
            // ForgetAsync may have changed the first result while this loop waited, so it is read again under the gate.
            var attempt = next;
            bool stored = false;
            try
            {
                await committing.WaitAsync(stop);
                try
                {
                    PendingResult? current;
                    lock (gate) current = pending.Count > 0 ? pending[0] : null;
                    if (current is null) continue;
                    attempt = current;
                    await store.RecordResultAsync(attempt.GameId, attempt.Seats, attempt.FinishedAt, stop).WaitAsync(stop);
                    stored = true;
                }
                finally
                {
                    committing.Release();
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "Storing the result of game {Game} failed; retrying in {Pause} s ({Count} pending)", attempt.GameId, pause.TotalSeconds, Count);
            }

            if (stored)
            {
                bool empty;
                lock (gate)
                {
                    pending.RemoveAll(p => p.GameId == attempt.GameId);
                    Changed();
                    empty = pending.Count == 0;
                }
                logger.LogInformation("Result of game {Game} stored", attempt.GameId);
                pause = FirstRetryPause;
                if (++unwritten >= RemovalsPerWrite || empty) { await PersistQuietlyAsync(); unwritten = 0; }
                continue;
            }
            // The failed result goes to the back, so one the store keeps refusing cannot hold up the others.
            lock (gate)
            {
                if (pending.Remove(attempt)) pending.Add(attempt);
            }
            try { await Task.Delay(pause, stop); } catch (OperationCanceledException) { break; }
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestRetryPause.Ticks));
        }
    }

    /// <summary>Writes the list unless a write of this change or a later one has been made already.</summary>
    private async Task PersistAsync(long upTo, CancellationToken cancel)
    {
        await writing.WaitAsync(cancel);
        try
        {
            if (Interlocked.Read(ref writtenVersion) >= upTo && upTo > 0) return;
            List<PendingResult> snapshot;
            long at;
            lock (gate)
            {
                snapshot = [.. pending];
                at = version;
            }
            await file.WriteAsync(snapshot, CancellationToken.None);
            lock (gate)
            {
                Interlocked.Exchange(ref writtenVersion, at);
                Signal();
            }
        }
        finally
        {
            writing.Release();
        }
    }

    private async Task PersistQuietlyAsync()
    {
        try
        {
            await PersistAsync(Volatile.Read(ref version), CancellationToken.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stored results stay in the file for now; they are stored again (harmlessly) if the process dies.
            logger.LogWarning(e, "Writing the result outbox after storing results failed");
        }
    }

    /// <summary>Marks a change of the list; called under the lock.</summary>
    private long Changed()
    {
        version++;
        Signal();
        return version;
    }

    private void Signal()
    {
        changed.TrySetResult();
        changed = NewSignal();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Stops committing without waiting for the pending results; they stay on disk for the next start.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        stopping.Cancel();
        await committer;
        await PersistQuietlyAsync();
        stopping.Dispose();
    }
}
