/*
 * Covers the core of the game store on SQLite and PostgreSQL: profiles, game results,
 * leaderboards, device tokens, wipe-outs and reopening. Each test gets its own StoreScope, writes
 * through the store and reads back what the store then reports. Results drive the win and loss
 * totals as well as the leaderboards, so most tests build their games with Game and check the
 * totals with Totals. One test is for SQLite alone and looks at the journal mode of the file
 * itself.
 */
using Zelquist.Server.Identity;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class GameStoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Puts the winner in the first seat and gives all others a loss: Game("a", "b", "c") has three
    /// seats, with one win and two losses.
    /// </summary>
    private static SeatResult[] Game(string winner, params string[] losers) =>
        [new SeatResult(winner, true), .. losers.Select(l => new SeatResult(l, false))];

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_profile_keeps_its_name_and_push_token_unless_new_ones_come(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        Assert.Null(await store.GetProfileAsync("someone-0001"));
        var created = await store.SaveProfileAsync("someone-0001", "Ann", "push-1");
        Assert.Equal(new StoredProfile("someone-0001", "Ann", "push-1", 0, 0), created);
        // Null means "leave as it is" for both fields, so saving with two nulls must return the
        // same profile.
        var kept = await store.SaveProfileAsync("someone-0001", null, null);
        Assert.Equal(created, kept);
        // The quote and the SQL in the name must be stored as plain text, and the null beside it
        // must keep the earlier push token.
        var renamed = await store.SaveProfileAsync("someone-0001", "Bo'; DROP TABLE profiles; --", null);
        Assert.Equal("Bo'; DROP TABLE profiles; --", renamed.Name);
        Assert.Equal("push-1", renamed.PushToken);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_result_counts_a_win_for_the_winner_and_a_loss_for_every_other_seat_once(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        await store.SaveProfileAsync("winner-0001", "Win", null);
        await store.RecordResultAsync("game-1", Game("winner-0001", "loser-00001", "loser-00002"), Noon);
        // The same game id again must change nothing. With "game-2" the winner ends at one win and
        // one loss; counting "game-1" twice would give two wins.
        await store.RecordResultAsync("game-1", Game("winner-0001", "loser-00001", "loser-00002"), Noon);
        await store.RecordResultAsync("game-2", Game("loser-00001", "winner-0001"), Noon);

        Assert.Equal((1, 1), Totals(await store.GetProfileAsync("winner-0001")));
        // The losers never saved a profile, so recording a result must have made one for them.
        Assert.Equal((1, 1), Totals(await store.GetProfileAsync("loser-00001")));
        Assert.Equal((0, 1), Totals(await store.GetProfileAsync("loser-00002")));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_leaderboard_shows_the_top_by_wins_and_the_askers_place_all_time_and_today(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        foreach (var (id, name) in new[] { ("aaaa-00001", "A"), ("bbbb-00001", "B"), ("cccc-00001", "C") })
            await store.SaveProfileAsync(id, name, null);
        // Yesterday B won twice; today A won once and C lost.
        await store.RecordResultAsync("g1", Game("bbbb-00001", "cccc-00001"), Noon.AddDays(-1));
        await store.RecordResultAsync("g2", Game("bbbb-00001", "aaaa-00001"), Noon.AddDays(-1));
        await store.RecordResultAsync("g3", Game("aaaa-00001", "cccc-00001"), Noon);

        // A null day means all time. B has two wins, A one and C none from two losses, so C as the
        // asker is third with a score of 0.
        var allTime = await store.GetLeaderboardAsync("cccc-00001", null, 10);
        Assert.Equal(new[] { "B", "A", "C" }, allTime.Names);
        Assert.Equal(new[] { 2, 1, 0 }, allTime.Scores);
        Assert.Equal((3, 0), (allTime.MyRank, allTime.MyScore));

        // The day is a UTC date. B did not play on it and is left off, while C, who played and
        // lost, is listed with 0.
        var today = await store.GetLeaderboardAsync("aaaa-00001", DateOnly.FromDateTime(Noon.UtcDateTime), 10);
        Assert.Equal(new[] { "A", "C" }, today.Names);
        Assert.Equal(new[] { 1, 0 }, today.Scores);
        Assert.Equal((1, 1), (today.MyRank, today.MyScore));

        // The limit cuts the list to one name, and an asker the store has never seen scores 0
        // instead of failing.
        var top1 = await store.GetLeaderboardAsync("nobody-0001", null, 1);
        Assert.Equal(new[] { "B" }, top1.Names);
        Assert.Equal(0, top1.MyScore);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_first_token_hash_stays_and_a_wipeout_deletes_profile_and_results_but_keeps_it(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        var first = TokenHasher.Create("device-0001", "secret-one");
        var stored = await store.AddTokenIfAbsentAsync(first);
        var second = await store.AddTokenIfAbsentAsync(TokenHasher.Create("device-0001", "secret-two"));
        // The second call returns the token already stored, so its hash equals the first one and
        // the new secret is not taken.
        Assert.Equal(stored.Hash, second.Hash);
        Assert.True(TokenHasher.Matches(second, "secret-one"));
        Assert.False(TokenHasher.Matches(second, "secret-two"));

        await store.SaveProfileAsync("device-0001", "Me", null);
        await store.RecordResultAsync("g1", Game("device-0001", "other-00001"), Noon);
        await store.WipeOutAsync("device-0001");
        Assert.Null(await store.GetProfileAsync("device-0001"));
        // The token row outlives the wipe-out, so the first secret still matches and a stranger's
        // claim on the id is turned down.
        var tombstone = await store.GetTokenAsync("device-0001");
        Assert.NotNull(tombstone);
        Assert.True(TokenHasher.Matches(tombstone, "secret-one"));
        var claimed = await store.AddTokenIfAbsentAsync(TokenHasher.Create("device-0001", "stranger"));
        Assert.False(TokenHasher.Matches(claimed, "stranger"));
        var board = await store.GetLeaderboardAsync("other-00001", DateOnly.FromDateTime(Noon.UtcDateTime), 10);
        // The one entry left is the opponent, whose name is empty because no profile was saved for
        // it. The wiped player is gone from the board, yet the opponent keeps the loss.
        Assert.Equal(new[] { "" }, board.Names);
        Assert.Equal((0, 1), Totals(await store.GetProfileAsync("other-00001")));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Committed_results_survive_reopening_the_store(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        await scope.Store.RecordResultAsync("g1", Game("keeper-0001", "other-00001"), Noon);
        var reopened = await scope.ReopenAsync();
        Assert.Equal((1, 0), Totals(await reopened.GetProfileAsync("keeper-0001")));
    }

    [Fact]
    public async Task The_sqlite_file_is_in_write_ahead_log_mode()
    {
        await using var scope = await StoreScope.CreateAsync("sqlite");
        // Write-ahead logging is recorded in the database file, so a separate connection sees the
        // mode the store has set.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={scope.SqlitePath}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
    }

    /// <summary>
    /// A missing profile throws here, so it cannot pass for one with no wins and no losses.
    /// </summary>
    private static (int, int) Totals(StoredProfile? profile) => (profile!.Wins, profile.Losses);
}
