/*
 * Checks that DedicatedThreadStore moves blocking store calls off the caller's thread and onto its
 * own named threads, and hands results and failures back. SqliteLock holds the database file so
 * that writes have to wait, which makes it visible where the waiting happens. ThreadRecorder sits
 * between the wrapper and the SQLite store and notes the thread of each call it passes on. The
 * last test starts a live server to see that its StoreThreads option reaches the wrapper.
 */
using Microsoft.Data.Sqlite;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class DedicatedThreadStoreTests
{
    [Fact]
    public async Task Calls_on_a_locked_file_leave_the_caller_at_once_and_finish_on_store_threads_when_it_clears()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-threads-").FullName;
        var path = Path.Combine(folder, "zelquist.db");
        // The recorder goes inside the wrapper, so it sees the threads the wrapper calls from, not
        // the test's own. The 20 seconds let the writes outlast the lock, where a short wait would
        // make them fail.
        var seen = new ThreadRecorder(new SqliteGameStore(path, TimeSpan.FromSeconds(20)));
        await using var store = new DedicatedThreadStore(seen, threadCount: 2);
        // The store must be set up before the lock is taken, since the saves need its tables. This
        // call is also the first one recorded.
        await store.InitializeAsync();

        var held = await SqliteLock.TakeAsync(path);
        // Three times as many writes as threads: with the plain store each call would hold its caller until the lock clears.
        var saves = Enumerable.Range(1, 6).Select(i => store.SaveProfileAsync($"player-{i:D4}xx", $"P{i}", null)).ToList();
        Assert.All(saves, s => Assert.False(s.IsCompleted));
        // Still being unfinished after 300 ms shows that the saves wait for the lock and are not
        // merely slow to start.
        await Task.Delay(300);
        Assert.All(saves, s => Assert.False(s.IsCompleted));
        await held.ReleaseAsync();

        // WhenAll gives results in the order of the tasks, so P1 to P6 line up whichever save
        // finished first. The time limit turns a hang into a failure.
        var profiles = await Task.WhenAll(saves).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"P{i}"), profiles.Select(p => p.Name));
        var threads = seen.Threads;
        // Seven calls: one InitializeAsync and six saves.
        Assert.Equal(7, threads.Count);
        Assert.All(threads, t => Assert.False(t.Pool));
        // Each call must come from one of the two store threads; this does not ask that both were
        // used.
        Assert.All(threads, t => Assert.Contains(t.Name, new[] { "store-1", "store-2" }));
    }

    [Fact]
    public async Task A_failure_of_the_inner_store_reaches_the_caller()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-threads-").FullName;
        var path = Path.Combine(folder, "zelquist.db");
        // One second keeps the wait short, so the locked write fails soon instead of outlasting
        // the lock.
        await using var store = new DedicatedThreadStore(new SqliteGameStore(path, TimeSpan.FromSeconds(1)));
        await store.InitializeAsync();
        // The lock is let go at the end of this block, before the write is tried again.
        await using (await SqliteLock.TakeAsync(path))
        {
            // ThrowsAsync wants exactly this type, so the exception must come through the wrapper
            // without being wrapped in another.
            var failure = await Assert.ThrowsAsync<SqliteException>(() => store.RecordResultAsync("g1", [new SeatResult("someone-001", true)], DateTimeOffset.UtcNow));
            Assert.Equal(5, failure.SqliteErrorCode); // SQLITE_BUSY
        }
        // A game id is counted only once, so a win here also shows that the failed attempt left no
        // trace of "g1".
        await store.RecordResultAsync("g1", [new SeatResult("someone-001", true)], DateTimeOffset.UtcNow);
        Assert.Equal(1, (await store.GetProfileAsync("someone-001"))!.Wins);
    }

    [Fact]
    public async Task The_server_runs_its_store_on_the_configured_number_of_store_threads()
    {
        await using var live = await Live.LiveServer.StartAsync(o => o with { StoreThreads = 3 });
        var store = Assert.IsType<DedicatedThreadStore>(live.Server.Store);
        // Three is the value set in the options above, so the count must have come from the
        // configuration.
        Assert.Equal(3, store.ThreadCount);
        Assert.IsType<SqliteGameStore>(store.Inner);
    }

    /// <summary>Passes every call on to the real store, noting the thread it arrived on.</summary>
    private sealed class ThreadRecorder(IGameStore inner) : IGameStore
    {
        /// <summary>
        /// Calls arrive from several store threads at once, so the list is only touched under a
        /// lock on itself.
        /// </summary>
        private readonly List<(string? Name, bool Pool)> threads = [];

        /// <summary>
        /// Hands out a copy made under the lock, which later calls cannot change while a test reads
        /// it.
        /// </summary>
        public IReadOnlyList<(string? Name, bool Pool)> Threads { get { lock (threads) return [.. threads]; } }

        /// <summary>
        /// C# evaluates the argument first, so the inner call has already returned its task when
        /// the thread is noted, and both happen on the same thread. A call that throws before
        /// returning a task is not noted.
        /// </summary>
        private T Note<T>(T call)
        {
            lock (threads) threads.Add((Thread.CurrentThread.Name, Thread.CurrentThread.IsThreadPoolThread));
            return call;
        }

        /// <summary>
        /// Each forwarding method must go through Note, or its calls would be missing from the
        /// count and the thread checks.
        /// </summary>
        public Task InitializeAsync(CancellationToken cancel = default) => Note(inner.InitializeAsync(cancel));
        public Task<StoredProfile?> GetProfileAsync(string id, CancellationToken cancel = default) => Note(inner.GetProfileAsync(id, cancel));
        public Task<StoredProfile> SaveProfileAsync(string id, string? name, string? pushToken, CancellationToken cancel = default) => Note(inner.SaveProfileAsync(id, name, pushToken, cancel));
        public Task<StoredToken?> GetTokenAsync(string id, CancellationToken cancel = default) => Note(inner.GetTokenAsync(id, cancel));
        public Task<StoredToken> AddTokenIfAbsentAsync(StoredToken token, CancellationToken cancel = default) => Note(inner.AddTokenIfAbsentAsync(token, cancel));
        public Task<StoredIdentity?> GetIdentityAsync(string id, CancellationToken cancel = default) => Note(inner.GetIdentityAsync(id, cancel));
        public Task<StoredIdentity> BindInstallAsync(StoredBinding binding, int keepAtMost, CancellationToken cancel = default) => Note(inner.BindInstallAsync(binding, keepAtMost, cancel));
        public Task TouchBindingAsync(string identity, byte[] salt, DateTimeOffset seen, CancellationToken cancel = default) => Note(inner.TouchBindingAsync(identity, salt, seen, cancel));
        public Task RecordResultAsync(string gameId, IReadOnlyList<SeatResult> seats, DateTimeOffset finishedAt, CancellationToken cancel = default) => Note(inner.RecordResultAsync(gameId, seats, finishedAt, cancel));
        public Task<LeaderboardSection> GetLeaderboardAsync(string askerId, DateOnly? day, int top, CancellationToken cancel = default) => Note(inner.GetLeaderboardAsync(askerId, day, top, cancel));
        public Task<int> AddAnalyticsAsync(string batchId, IReadOnlyList<Zelquist.Core.online.services.AnalyticsEvent> events, DateTimeOffset receivedAt, CancellationToken cancel = default) => Note(inner.AddAnalyticsAsync(batchId, events, receivedAt, cancel));
        public Task<IReadOnlyList<EventCount>> CountEventsAsync(DateOnly first, DateOnly last, CancellationToken cancel = default) => Note(inner.CountEventsAsync(first, last, cancel));
        public Task<string> IssuePushTokenAsync(string identity, string candidate, DateTimeOffset at, CancellationToken cancel = default) => Note(inner.IssuePushTokenAsync(identity, candidate, at, cancel));
        public Task QueuePushAsync(QueuedPush push, int keepAtMost, CancellationToken cancel = default) => Note(inner.QueuePushAsync(push, keepAtMost, cancel));
        public Task<IReadOnlyList<QueuedPush>> PendingPushesAsync(string identity, DateTimeOffset now, CancellationToken cancel = default) => Note(inner.PendingPushesAsync(identity, now, cancel));
        public Task RemovePushAsync(string pushId, CancellationToken cancel = default) => Note(inner.RemovePushAsync(pushId, cancel));
        public Task<IReadOnlyList<StoredBuddy>> GetBuddiesAsync(string owner, CancellationToken cancel = default) => Note(inner.GetBuddiesAsync(owner, cancel));
        public Task<bool> RequestBuddyAsync(string asker, string target, DateTimeOffset now, DateTimeOffset declinedBefore, int maxBuddies, CancellationToken cancel = default) => Note(inner.RequestBuddyAsync(asker, target, now, declinedBefore, maxBuddies, cancel));
        public Task<bool> AnswerBuddyAsync(string answerer, string asker, bool accept, DateTimeOffset now, CancellationToken cancel = default) => Note(inner.AnswerBuddyAsync(answerer, asker, accept, now, cancel));
        public Task<bool> InviteBuddyAsync(string inviter, string invitee, string room, CancellationToken cancel = default) => Note(inner.InviteBuddyAsync(inviter, invitee, room, cancel));
        public Task<bool> DeleteBuddyAsync(string owner, string buddy, CancellationToken cancel = default) => Note(inner.DeleteBuddyAsync(owner, buddy, cancel));
        public Task AddShortLinkAsync(StoredShortLink link, DateTimeOffset forgetBefore, CancellationToken cancel = default) => Note(inner.AddShortLinkAsync(link, forgetBefore, cancel));
        public Task<StoredShortLink?> GetShortLinkAsync(string code, CancellationToken cancel = default) => Note(inner.GetShortLinkAsync(code, cancel));
        public Task AddFeedbackAsync(StoredFeedback feedback, CancellationToken cancel = default) => Note(inner.AddFeedbackAsync(feedback, cancel));
        public Task<IReadOnlyList<StoredFeedback>> ListFeedbackAsync(DateTimeOffset since, int max, CancellationToken cancel = default) => Note(inner.ListFeedbackAsync(since, max, cancel));
        public Task WipeOutAsync(string id, CancellationToken cancel = default) => Note(inner.WipeOutAsync(id, cancel));
        /// <summary>
        /// Disposal is passed on without a note, so it never adds to the recorded calls.
        /// </summary>
        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
