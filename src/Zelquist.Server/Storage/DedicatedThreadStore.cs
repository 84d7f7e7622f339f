/*
 * Puts a queue and a fixed set of threads in front of another store. Each store method wraps its
 * inner call in a lambda and hands it to Run, which queues it and returns a task; a thread in Work
 * takes the call, blocks until the inner store answers and completes that task. With more than one
 * thread, calls start in queue order but may overlap and finish in any order, so a caller that
 * needs one call done before another must await it. DisposeAsync closes the queue, drains it and
 * then disposes the inner store, which this class owns.
 */
using System.Collections.Concurrent;

namespace Zelquist.Server.Storage;

/// <summary>
/// Runs every call of the inner store on threads of its own, never on the thread pool: SQLite's async calls
/// block their thread while the file is locked, and a stalled store must not take the threads that answer
/// pings and relay moves. At most <see cref="ThreadCount"/> calls run at once; the others wait their turn,
/// and callers only await.
/// </summary>
public sealed class DedicatedThreadStore : IGameStore
{
    public const int DefaultThreadCount = 4;

    private readonly IGameStore inner;
    private readonly Action<string, TimeSpan>? timed;
    /// <summary>
    /// Has no upper bound, so adding never blocks the caller; when the store stalls, waiting calls
    /// pile up here.
    /// </summary>
    private readonly BlockingCollection<Action> calls = new();
    private readonly Thread[] threads;
    /// <summary>
    /// 0 while open, 1 once disposal has begun; an int so that Interlocked.Exchange can let exactly
    /// one caller through.
    /// </summary>
    private int disposed;

    /// <param name="timed">Told each call's operation and how long it took from being asked to its answer, queueing included.</param>
    public DedicatedThreadStore(IGameStore inner, int threadCount = DefaultThreadCount, Action<string, TimeSpan>? timed = null)
    {
        // With no threads nothing would ever take a call, and every returned task would stay
        // pending.
        ArgumentOutOfRangeException.ThrowIfLessThan(threadCount, 1);
        this.inner = inner;
        this.timed = timed;
        threads = new Thread[threadCount];
        for (int i = 0; i < threadCount; i++)
        {
            // Background threads do not keep the process alive, so calls still queued at exit are
            // finished only if DisposeAsync is awaited first.
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"store-{i + 1}" };
            threads[i].Start();
        }
    }

    public int ThreadCount => threads.Length;

    /// <summary>The store the calls are passed to.</summary>
    public IGameStore Inner => inner;

    /// <summary>
    /// Queued like any other call, with no precedence over them. Await it before using the store,
    /// or another thread may start a call before the tables exist.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancel = default) =>
        Run(c => inner.InitializeAsync(c), cancel);

    public Task<StoredProfile?> GetProfileAsync(string id, CancellationToken cancel = default) =>
        Run(c => inner.GetProfileAsync(id, c), cancel);

    public Task<StoredProfile> SaveProfileAsync(string id, string? name, string? pushToken, CancellationToken cancel = default) =>
        Run(c => inner.SaveProfileAsync(id, name, pushToken, c), cancel);

    public Task<StoredToken?> GetTokenAsync(string id, CancellationToken cancel = default) =>
        Run(c => inner.GetTokenAsync(id, c), cancel);

    public Task<StoredToken> AddTokenIfAbsentAsync(StoredToken token, CancellationToken cancel = default) =>
        Run(c => inner.AddTokenIfAbsentAsync(token, c), cancel);

    public Task<StoredIdentity?> GetIdentityAsync(string id, CancellationToken cancel = default) =>
        Run(c => inner.GetIdentityAsync(id, c), cancel);

    public Task<StoredIdentity> BindInstallAsync(StoredBinding binding, int keepAtMost, CancellationToken cancel = default) =>
        Run(c => inner.BindInstallAsync(binding, keepAtMost, c), cancel);

    /// <summary>
    /// The salt array is captured, not copied, and read later on a store thread, so the caller must
    /// leave it unchanged until the task completes. The same holds for the lists and records passed
    /// to the other methods.
    /// </summary>
    public Task TouchBindingAsync(string identity, byte[] salt, DateTimeOffset seen, CancellationToken cancel = default) =>
        Run(c => inner.TouchBindingAsync(identity, salt, seen, c), cancel);

    public Task RecordResultAsync(string gameId, IReadOnlyList<SeatResult> seats, DateTimeOffset finishedAt, CancellationToken cancel = default) =>
        Run(c => inner.RecordResultAsync(gameId, seats, finishedAt, c), cancel);

    public Task<LeaderboardSection> GetLeaderboardAsync(string askerId, DateOnly? day, int top, CancellationToken cancel = default) =>
        Run(c => inner.GetLeaderboardAsync(askerId, day, top, c), cancel);

    public Task<int> AddAnalyticsAsync(string batchId, IReadOnlyList<Zelquist.Core.online.services.AnalyticsEvent> events,
        DateTimeOffset receivedAt, CancellationToken cancel = default) =>
        Run(c => inner.AddAnalyticsAsync(batchId, events, receivedAt, c), cancel);

    public Task<IReadOnlyList<EventCount>> CountEventsAsync(DateOnly first, DateOnly last, CancellationToken cancel = default) =>
        Run(c => inner.CountEventsAsync(first, last, c), cancel);

    public Task<string> IssuePushTokenAsync(string identity, string candidate, DateTimeOffset at, CancellationToken cancel = default) =>
        Run(c => inner.IssuePushTokenAsync(identity, candidate, at, c), cancel);

    /// <summary>
    /// PushHub.SendAsync awaits this before it wakes the channel, so the task may complete only
    /// after the inner store has queued the push.
    /// </summary>
    public Task QueuePushAsync(QueuedPush push, int keepAtMost, CancellationToken cancel = default) =>
        Run(c => inner.QueuePushAsync(push, keepAtMost, c), cancel);

    public Task<IReadOnlyList<QueuedPush>> PendingPushesAsync(string identity, DateTimeOffset now, CancellationToken cancel = default) =>
        Run(c => inner.PendingPushesAsync(identity, now, c), cancel);

    public Task RemovePushAsync(string pushId, CancellationToken cancel = default) =>
        Run(c => inner.RemovePushAsync(pushId, c), cancel);

    public Task<IReadOnlyList<StoredBuddy>> GetBuddiesAsync(string owner, CancellationToken cancel = default) =>
        Run(c => inner.GetBuddiesAsync(owner, c), cancel);

    public Task<bool> RequestBuddyAsync(string asker, string target, DateTimeOffset now, DateTimeOffset declinedBefore, int maxBuddies,
        CancellationToken cancel = default) =>
        Run(c => inner.RequestBuddyAsync(asker, target, now, declinedBefore, maxBuddies, c), cancel);

    public Task<bool> AnswerBuddyAsync(string answerer, string asker, bool accept, DateTimeOffset now, CancellationToken cancel = default) =>
        Run(c => inner.AnswerBuddyAsync(answerer, asker, accept, now, c), cancel);

    public Task<bool> InviteBuddyAsync(string inviter, string invitee, string room, CancellationToken cancel = default) =>
        Run(c => inner.InviteBuddyAsync(inviter, invitee, room, c), cancel);

    public Task<bool> DeleteBuddyAsync(string owner, string buddy, CancellationToken cancel = default) =>
        Run(c => inner.DeleteBuddyAsync(owner, buddy, c), cancel);

    public Task AddShortLinkAsync(StoredShortLink link, DateTimeOffset forgetBefore, CancellationToken cancel = default) =>
        Run(c => inner.AddShortLinkAsync(link, forgetBefore, c), cancel);

    public Task<StoredShortLink?> GetShortLinkAsync(string code, CancellationToken cancel = default) =>
        Run(c => inner.GetShortLinkAsync(code, c), cancel);

    public Task AddFeedbackAsync(StoredFeedback feedback, CancellationToken cancel = default) =>
        Run(c => inner.AddFeedbackAsync(feedback, c), cancel);

    public Task<IReadOnlyList<StoredFeedback>> ListFeedbackAsync(DateTimeOffset since, int max, CancellationToken cancel = default) =>
        Run(c => inner.ListFeedbackAsync(since, max, c), cancel);

    /// <summary>
    /// Calls for the same identity that are already running or queued are not held back, so one of
    /// them may run beside the wipe or after it.
    /// </summary>
    public Task WipeOutAsync(string id, CancellationToken cancel = default) =>
        Run(c => inner.WipeOutAsync(id, c), cancel);

    /// <summary>
    /// Adapts calls without a result by returning a dummy true. The operation is passed on
    /// explicitly; otherwise the caller name filled in below would be "Run" instead of, say,
    /// "TouchBindingAsync".
    /// </summary>
    private Task Run(Func<CancellationToken, Task> call, CancellationToken cancel, [System.Runtime.CompilerServices.CallerMemberName] string operation = "") =>
        Run(async c => { await call(c); return true; }, cancel, operation);

    /// <summary>
    /// Failures and cancellation reach the caller through the returned task, not as exceptions
    /// thrown from here. The compiler fills in operation with the calling method's name, which is
    /// what timed is told.
    /// </summary>
    private Task<T> Run<T>(Func<CancellationToken, Task<T>> call, CancellationToken cancel, [System.Runtime.CompilerServices.CallerMemberName] string operation = "")
    {
        // Taken before queueing, so a call that waits 30 ms and runs for 20 ms is reported as
        // about 50 ms.
        long asked = System.Diagnostics.Stopwatch.GetTimestamp();
        // Continuations run on the pool, so the caller's code never runs on (and never holds up) a store thread.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Call()
        {
            // A call cancelled while it waited never reaches the inner store. Its task still
            // completes only when a thread gets to it, not at the moment of cancellation.
            if (cancel.IsCancellationRequested) { done.TrySetCanceled(cancel); return; }
            try
            {
                // Blocking is intended here, as the thread serves one call at a time. GetResult
                // rethrows the inner store's own exception rather than an AggregateException.
                var result = call(cancel).GetAwaiter().GetResult();
                // Reached only when the call succeeded; failed and cancelled calls are not
                // reported. It runs on the store thread before the caller gets its answer, so a
                // slow callback delays both.
                timed?.Invoke(operation, System.Diagnostics.Stopwatch.GetElapsedTime(asked));
                done.TrySetResult(result);
            }
            catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
            {
                // Counts as cancelled only if the caller's own token was cancelled. An
                // OperationCanceledException from elsewhere, such as a timeout inside the store,
                // falls to the next handler and shows up as a failure.
                done.TrySetCanceled(e.CancellationToken);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
        try
        {
            // The caller's token is not used here, so that cancellation is reported through the
            // task instead of being thrown by Add.
            calls.Add(Call, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            // Add throws InvalidOperationException once adding is complete, and
            // ObjectDisposedException, which derives from it, once the queue is disposed. Callers
            // see the same exception type in both cases.
            done.TrySetException(new ObjectDisposedException(nameof(DedicatedThreadStore)));
        }
        return done.Task;
    }

    /// <summary>
    /// The loop ends when adding is complete and the queue is empty, which lets Join return. Call
    /// turns the store's exceptions into task results, so a failed call does not end its thread.
    /// </summary>
    private void Work()
    {
        // Each thread finishes one call, awaited to its end, before it takes the next one.
        foreach (var call in calls.GetConsumingEnumerable()) call();
    }

    /// <summary>Lets the queued calls finish, then closes the inner store.</summary>
    public async ValueTask DisposeAsync()
    {
        // A second caller returns at once, without waiting for the first disposal to finish.
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        // The order matters: closing the queue lets the threads run out of work, joining them
        // ensures that no call is still using the queue or the inner store, and only then are
        // those two disposed.
        calls.CompleteAdding();
        // Join blocks, so it runs on a pool thread while the disposing caller only awaits.
        await Task.Run(() => { foreach (var thread in threads) thread.Join(); });
        calls.Dispose();
        await inner.DisposeAsync();
    }
}
