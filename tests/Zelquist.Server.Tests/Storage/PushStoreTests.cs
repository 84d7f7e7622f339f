/*
 * Checks the push side of the store, the token per identity and the queue of waiting pushes,
 * against SQLite and PostgreSQL alike. Each test opens its own StoreScope, so nothing carries over
 * between tests. Time is passed in as an argument, which lets a test reach an expiry moment
 * without waiting.
 */
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class PushStoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds the same push again from the same arguments, so a test can compare what the store
    /// returns with a fresh copy. The creation time grows by one tick per n, which gives the queue
    /// its order.
    /// </summary>
    private static QueuedPush Push(string identity, int n, DateTimeOffset? expires = null, string sender = "sender-0001") =>
        new($"push-{identity}-{n:D3}", identity, sender, $$"""{"Type":"profileUpdate","N":"{{n}}"}""", "", Noon.AddTicks(n), expires ?? Noon.AddDays(7));

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_identity_keeps_the_push_token_it_was_first_issued(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        Assert.Equal("token-a", await scope.Store.IssuePushTokenAsync("someone-0001", "token-a", Noon));
        Assert.Equal("token-a", await scope.Store.IssuePushTokenAsync("someone-0001", "token-b", Noon));
        Assert.Equal("token-c", await scope.Store.IssuePushTokenAsync("someone-0002", "token-c", Noon));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Pushes_wait_oldest_first_the_newest_fifty_are_kept_and_the_expired_are_dropped(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        // n runs from 0 to 52; with a limit of 50 the pushes 0, 1 and 2 are pushed out and 3 to 52
        // stay.
        for (var n = 0; n < 53; n++) await store.QueuePushAsync(Push("someone-0001", n), 50);
        await store.QueuePushAsync(Push("someone-0002", 0, expires: Noon.AddMinutes(5)), 50);
        await store.QueuePushAsync(Push("someone-0002", 1), 50);

        var pending = await store.PendingPushesAsync("someone-0001", Noon.AddHours(1));
        Assert.Equal(Enumerable.Range(3, 50).Select(n => Push("someone-0001", n)), pending);

        // Push 0 expires at exactly the moment asked about and is already gone, so the expiry time
        // itself counts as expired.
        Assert.Equal(new[] { Push("someone-0002", 1) }, await store.PendingPushesAsync("someone-0002", Noon.AddMinutes(5)));
        await store.RemovePushAsync(Push("someone-0002", 1).Id);
        // Noon lies before push 0's expiry, so an empty answer shows that an earlier call deleted
        // it and did not just filter it out.
        Assert.Empty(await store.PendingPushesAsync("someone-0002", Noon));
        // Everyone's pushes are gone after seven days.
        Assert.Empty(await store.PendingPushesAsync("someone-0001", Noon.AddDays(7)));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_wipe_out_deletes_the_identitys_token_and_the_pushes_to_and_from_it(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        await store.IssuePushTokenAsync("someone-0001", "token-a", Noon);
        await store.QueuePushAsync(Push("someone-0001", 0), 50);
        await store.QueuePushAsync(Push("someone-0002", 1, sender: "someone-0001"), 50);
        await store.QueuePushAsync(Push("someone-0002", 2, sender: "someone-0003"), 50);
        await store.WipeOutAsync("someone-0001");
        Assert.Empty(await store.PendingPushesAsync("someone-0001", Noon));
        Assert.Equal(new[] { Push("someone-0002", 2, sender: "someone-0003") }, await store.PendingPushesAsync("someone-0002", Noon));
        // A token left behind by the wipe would come back here as "token-a", because the first
        // token issued wins.
        Assert.Equal("token-new", await store.IssuePushTokenAsync("someone-0001", "token-new", Noon));
    }
}
