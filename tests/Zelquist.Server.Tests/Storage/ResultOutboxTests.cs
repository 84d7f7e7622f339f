/*
 * Checks that ResultOutbox keeps finished games on disk until the store has taken them, and stores
 * each of them once. A test opens the outbox on a file beside the database, uses SqliteLock to
 * make the store's commits fail, and adds results. It then looks at memory through Count and
 * PendingFor, at the disk through a separate ResultOutboxFile, and at the store through
 * TotalsAsync. Once the lock is released, WaitEmptyAsync tells when the outbox has drained.
 */
using Microsoft.Extensions.Logging;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

/// <summary>The outbox on a real SQLite file that another connection locks with BEGIN EXCLUSIVE.</summary>
public sealed class ResultOutboxTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The limit for waits that are expected to succeed; it is generous so that a slow machine does
    /// not fail the test.
    /// </summary>
    private static readonly TimeSpan Drain = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("zelquist-outbox-").FullName;
    private readonly ListLogger<ResultOutbox> log = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private IGameStore store = null!;

    private string DatabasePath => Path.Combine(folder, "zelquist.db");
    private string OutboxPath => Path.Combine(folder, ResultOutbox.FileName);

    public async Task InitializeAsync()
    {
        // A short busy time-out, so a commit under the lock fails and is retried within the test.
        store = new DedicatedThreadStore(new SqliteGameStore(DatabasePath, TimeSpan.FromSeconds(1)));
        await store.InitializeAsync();
    }

    /// <summary>
    /// The store is closed before its folder is deleted, since an open file can block the deletion.
    /// A folder that still cannot be removed does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static PendingResult Result(string game, string winner, params string[] losers) =>
        new(game, [new SeatResult(winner, true), .. losers.Select(l => new SeatResult(l, false))], Noon);

    private Task<ResultOutbox> OpenAsync() => ResultOutbox.OpenAsync(OutboxPath, store, log);

    /// <summary>
    /// Gives null when the store has no profile for the id, which the tests use to tell "nothing
    /// stored" from "stored with zero".
    /// </summary>
    private async Task<(int, int)?> TotalsAsync(string id) =>
        await store.GetProfileAsync(id) is { } p ? (p.Wins, p.Losses) : null;

    [Fact]
    public async Task A_result_added_while_the_store_is_locked_is_on_disk_and_stored_once_the_lock_clears()
    {
        await using var outbox = await OpenAsync();
        var held = await SqliteLock.TakeAsync(DatabasePath);
        await outbox.AddAsync(Result("g1", "winner-0001", "loser-00001"));
        // A second file object reads the same path, so this sees what is on disk and not what the
        // outbox holds in memory.
        Assert.Equal("g1", Assert.Single(new ResultOutboxFile(OutboxPath).Read()).GameId);

        // Long enough for a few failed tries under the 1 s busy time-out.
        Assert.False(await outbox.WaitEmptyAsync(TimeSpan.FromSeconds(2.5)));
        Assert.Equal(1, outbox.Count);
        // This read runs while the exclusive lock is held and must still be answered, which SQLite
        // allows in WAL mode but not with a rollback journal.
        Assert.Null(await TotalsAsync("winner-0001"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("g1"));
        await held.ReleaseAsync();

        Assert.True(await outbox.WaitEmptyAsync(Drain));
        // Exactly one win despite the failed tries before it: a retry must not count the game
        // again.
        Assert.Equal((1, 0), await TotalsAsync("winner-0001"));
        Assert.Equal((0, 1), await TotalsAsync("loser-00001"));
    }

    [Fact]
    public async Task Results_left_by_an_outbox_closed_before_they_were_stored_are_stored_by_the_next_one()
    {
        await using (var held = await SqliteLock.TakeAsync(DatabasePath))
        {
            // Declared inside the lock's block, so it is disposed before the lock is released. The
            // first outbox therefore closes without having stored anything, and its file is all
            // that is left.
            await using var first = await OpenAsync();
            await first.AddAsync(Result("g1", "winner-0001", "loser-00001"));
            await first.AddAsync(Result("g2", "loser-00001", "winner-0001"));
            // The same game id again is accepted without an error but not queued twice, hence the
            // count of 2.
            await first.AddAsync(Result("g2", "loser-00001", "winner-0001"));
            Assert.Equal(2, first.Count);
        }

        await using var second = await OpenAsync();
        Assert.True(await second.WaitEmptyAsync(Drain));
        // g1 is a win and g2 a loss for winner-0001, and the reverse for loser-00001. A g2 stored
        // twice would show here.
        Assert.Equal((1, 1), await TotalsAsync("winner-0001"));
        Assert.Equal((1, 1), await TotalsAsync("loser-00001"));
        Assert.Empty(new ResultOutboxFile(OutboxPath).Read());
    }

    [Fact]
    public async Task A_result_that_could_not_be_written_to_disk_is_not_kept_and_asking_again_fails_again_until_it_is_written()
    {
        await using var outbox = await OpenAsync();
        // The temporary file's name taken by a folder: the outbox cannot write its file.
        var blocker = Directory.CreateDirectory(OutboxPath + ".tmp").FullName;
        var result = Result("g1", "winner-0001", "loser-00001");
        await Assert.ThrowsAnyAsync<Exception>(() => outbox.AddAsync(result));
        // The second try must fail as well. If the first had left g1 marked as known, this call
        // would pass for a duplicate and report success with nothing on disk.
        await Assert.ThrowsAnyAsync<Exception>(() => outbox.AddAsync(result));
        Assert.Equal(0, outbox.Count);

        Directory.Delete(blocker);
        await outbox.AddAsync(result);
        Assert.Equal("g1", Assert.Single(new ResultOutboxFile(OutboxPath).Read()).GameId);
        Assert.True(await outbox.WaitEmptyAsync(Drain));
        Assert.Equal((1, 0), await TotalsAsync("winner-0001"));
    }

    [Fact]
    public async Task Pending_results_count_per_identity_until_forgotten_and_a_forgotten_seat_is_never_stored()
    {
        await using var outbox = await OpenAsync();
        // The lock keeps the three results pending, so the counts below cannot change through a
        // commit in the background.
        var held = await SqliteLock.TakeAsync(DatabasePath);
        await outbox.AddAsync(Result("g1", "annie-00001", "bruno-00001"));
        await outbox.AddAsync(Result("g2", "bruno-00001", "annie-00001", "carla-00001"));
        await outbox.AddAsync(Result("g3", "bruno-00001", "dario-00001"));

        // Pairs are (wins, losses). Annie won g1 and lost g2; Bruno won g2 and g3 and lost g1;
        // Carla only lost g2.
        Assert.Equal((1, 1), outbox.PendingFor("annie-00001"));
        Assert.Equal((2, 1), outbox.PendingFor("bruno-00001"));
        Assert.Equal((0, 1), outbox.PendingFor("carla-00001"));
        Assert.Equal((0, 0), outbox.PendingFor("nobody-0001"));

        // Forgetting removes the seat and not the whole game: g1 keeps Annie, and g2 keeps Annie
        // and Carla. With Dario forgotten too, g3 has no seats left and is dropped, so the count
        // falls from 3 to 2.
        await outbox.ForgetAsync("bruno-00001");
        await outbox.ForgetAsync("dario-00001");
        Assert.Equal((0, 0), outbox.PendingFor("bruno-00001"));
        Assert.Equal((1, 1), outbox.PendingFor("annie-00001"));
        Assert.Equal(2, outbox.Count);
        var onDisk = new ResultOutboxFile(OutboxPath).Read();
        // Sorted first, because the order of results in the file is not part of what is checked.
        Assert.Equal(new[] { "g1", "g2" }, onDisk.Select(r => r.GameId).Order());
        Assert.DoesNotContain(onDisk.SelectMany(r => r.Seats), s => s.PlayerId == "bruno-00001");

        await held.ReleaseAsync();
        Assert.True(await outbox.WaitEmptyAsync(Drain));
        Assert.Equal((1, 1), await TotalsAsync("annie-00001"));
        Assert.Equal((0, 1), await TotalsAsync("carla-00001"));
        Assert.Null(await TotalsAsync("bruno-00001"));
        Assert.Null(await TotalsAsync("dario-00001"));
    }

    /// <summary>
    /// Four ways for the file to be unreadable: not JSON, JSON cut off halfway, a number where the
    /// game id should be text, and a date that does not parse.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"results\":[{\"game\":\"g1\",\"finishedAt\":\"2026-03-14T12:00:00")]
    [InlineData("{\"results\":[{\"game\":7}]}")]
    [InlineData("{\"results\":[{\"game\":\"g1\",\"finishedAt\":\"yesterday\",\"seats\":[]}]}")]
    public async Task An_unreadable_file_is_set_aside_and_logged_and_the_outbox_goes_on(string content)
    {
        await File.WriteAllTextAsync(OutboxPath, content);
        await using var outbox = await OpenAsync();
        Assert.Equal(0, outbox.Count);
        var aside = Assert.Single(Directory.GetFiles(folder, ResultOutbox.FileName + ".corrupt-*"));
        // The old content is kept unchanged under the new name, so it can still be inspected or
        // recovered by hand.
        Assert.Equal(content, await File.ReadAllTextAsync(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(aside));

        await outbox.AddAsync(Result("g1", "winner-0001", "loser-00001"));
        Assert.True(await outbox.WaitEmptyAsync(Drain));
        Assert.Equal((1, 0), await TotalsAsync("winner-0001"));
    }

    [Fact]
    public async Task A_half_written_replacement_is_ignored_and_the_last_whole_file_counts()
    {
        // Leaves the disk as a crash during a later write would: a whole file under the real name
        // and a partial one under the temporary name.
        await new ResultOutboxFile(OutboxPath).WriteAsync([Result("g1", "winner-0001", "loser-00001")], CancellationToken.None);
        await File.WriteAllTextAsync(OutboxPath + ".tmp", "{\"results\":[{\"ga");
        await using var outbox = await OpenAsync();
        Assert.True(await outbox.WaitEmptyAsync(Drain));
        Assert.Equal((1, 0), await TotalsAsync("winner-0001"));
    }
}
