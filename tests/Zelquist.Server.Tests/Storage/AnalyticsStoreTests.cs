using Zelquist.Core.online.services;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class AnalyticsStoreTests
{
    private static readonly DateTimeOffset LateEvening = new(2026, 12, 24, 23, 59, 0, TimeSpan.Zero);

    private static AnalyticsEvent Event(string name, DateTimeOffset at, string install = "install-0001", string value = "") =>
        new(name, value.Length == 0 ? "" : "version", value, at, install);

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_batch_is_stored_once_and_counted_per_event_per_utc_day(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        AnalyticsEvent[] first = [Event("Game_Started", LateEvening, value: "1.0'; DROP TABLE analytics_events; --"), Event("Connected", LateEvening),
            Event("Connected", LateEvening.AddMinutes(2))];
        Assert.Equal(3, await store.AddAnalyticsAsync("batch-1", first, LateEvening));
        // The same batch sent again after its answer was lost.
        Assert.Equal(0, await store.AddAnalyticsAsync("batch-1", first, LateEvening.AddMinutes(1)));
        Assert.Equal(1, await store.AddAnalyticsAsync("batch-2", [Event("Connected", LateEvening.AddDays(3), "install-0002")], LateEvening));

        var eve = DateOnly.FromDateTime(LateEvening.UtcDateTime);
        Assert.Equal(new[]
        {
            new EventCount(eve, "Connected", 1), new EventCount(eve, "Game_Started", 1), new EventCount(eve.AddDays(1), "Connected", 1),
        }, await store.CountEventsAsync(eve, eve.AddDays(1)));
        Assert.Equal(new[] { new EventCount(eve.AddDays(3), "Connected", 1) }, await store.CountEventsAsync(eve.AddDays(2), eve.AddDays(9)));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_wipe_out_deletes_the_installs_events_and_no_one_elses(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        await store.AddAnalyticsAsync("b1", [Event("Connected", LateEvening, "install-0001"), Event("Connected", LateEvening, "install-0002")], LateEvening);
        await store.WipeOutAsync("install-0001");
        var day = DateOnly.FromDateTime(LateEvening.UtcDateTime);
        Assert.Equal(new[] { new EventCount(day, "Connected", 1) }, await store.CountEventsAsync(day, day));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_database_of_an_older_server_gains_the_analytics_tables_in_place(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind, [
            "CREATE TABLE profiles (id TEXT PRIMARY KEY, name TEXT NOT NULL, push_token TEXT NOT NULL, wins INTEGER NOT NULL, losses INTEGER NOT NULL)",
            "CREATE TABLE identities (id TEXT PRIMARY KEY, salt TEXT NOT NULL, token_hash TEXT NOT NULL)",
            "CREATE TABLE results (game_id TEXT NOT NULL, player_id TEXT NOT NULL, won INTEGER NOT NULL, day TEXT NOT NULL, finished_at TEXT NOT NULL, PRIMARY KEY (game_id, player_id))",
            "INSERT INTO profiles VALUES ('old-000001', 'Old', '', 4, 2)",
        ]);
        Assert.Equal(1, await scope.Store.AddAnalyticsAsync("b1", [Event("Connected", LateEvening)], LateEvening));
        Assert.Equal((4, 2), (await scope.Store.GetProfileAsync("old-000001"))! is var p ? (p.Wins, p.Losses) : default);
        var reopened = await scope.ReopenAsync();
        var day = DateOnly.FromDateTime(LateEvening.UtcDateTime);
        Assert.Single(await reopened.CountEventsAsync(day, day));
    }
}
