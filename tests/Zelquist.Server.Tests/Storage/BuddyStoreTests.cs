/*
 * Follows buddy requests through the store on SQLite and PostgreSQL: asking, accepting, declining,
 * inviting, deleting and wiping out. PlayersAsync first saves a profile for each player, because a
 * request to an id without one is refused. The tests then act as both sides in turn and compare
 * the two lists, since one relation shows differently to each of its owners. For the wipe-out,
 * TablesHoldingAsync goes round the store and counts rows in the tables named by IdentityColumns.
 */
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class BuddyStoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Names each player "N" plus the first three characters of the id, so "ann-000001" becomes
    /// "Nann", the name the buddy lists are checked against. An id shorter than three characters
    /// would throw.
    /// </summary>
    private static async Task<IGameStore> PlayersAsync(StoreScope scope, params string[] ids)
    {
        foreach (var id in ids) await scope.Store.SaveProfileAsync(id, "N" + id[..3], null);
        return scope.Store;
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_request_is_sent_and_received_then_accepted_invited_and_deleted_on_both_lists(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = await PlayersAsync(scope, "ann-000001", "bob-000001");
        // The arguments are asker, target, now, the time before which an old decline no longer
        // counts, and the most buddies a list may hold. Asking oneself is refused.
        Assert.False(await store.RequestBuddyAsync("ann-000001", "ann-000001", Noon, Noon, 200));
        Assert.False(await store.RequestBuddyAsync("ann-000001", "nobody-0001", Noon, Noon, 200));
        Assert.True(await store.RequestBuddyAsync("ann-000001", "bob-000001", Noon, Noon, 200));
        // A request the other way while one is pending is refused and does not count as an
        // acceptance: the lists below still say sent and received.
        Assert.False(await store.RequestBuddyAsync("bob-000001", "ann-000001", Noon, Noon, 200));
        Assert.Equal(new[] { new StoredBuddy("bob-000001", "sent", "", "Nbob") }, await store.GetBuddiesAsync("ann-000001"));
        Assert.Equal(new[] { new StoredBuddy("ann-000001", "received", "", "Nann") }, await store.GetBuddiesAsync("bob-000001"));

        // An invitation needs an accepted buddy, so it fails while the request is pending. The
        // asker cannot accept on the other's behalf either; only Bob's answer goes through.
        Assert.False(await store.InviteBuddyAsync("ann-000001", "bob-000001", "ROOM1"));
        Assert.False(await store.AnswerBuddyAsync("ann-000001", "bob-000001", true, Noon));
        Assert.True(await store.AnswerBuddyAsync("bob-000001", "ann-000001", true, Noon));
        Assert.True(await store.InviteBuddyAsync("ann-000001", "bob-000001", "ROOM1"));
        // The room shows on the list of the invited player alone; the inviter's own entry keeps an
        // empty room.
        Assert.Equal(new[] { new StoredBuddy("ann-000001", "accepted", "ROOM1", "Nann") }, await store.GetBuddiesAsync("bob-000001"));
        Assert.Equal(new[] { new StoredBuddy("bob-000001", "accepted", "", "Nbob") }, await store.GetBuddiesAsync("ann-000001"));

        Assert.True(await store.DeleteBuddyAsync("bob-000001", "ann-000001"));
        // The first delete took the entry off both lists, so a second finds nothing and returns
        // false.
        Assert.False(await store.DeleteBuddyAsync("bob-000001", "ann-000001"));
        Assert.Empty(await store.GetBuddiesAsync("ann-000001"));
        Assert.Empty(await store.GetBuddiesAsync("bob-000001"));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_declined_asker_waits_and_a_full_list_takes_no_more(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = await PlayersAsync(scope, "ann-000001", "bob-000001", "cyd-000001");
        Assert.True(await store.RequestBuddyAsync("ann-000001", "bob-000001", Noon, Noon, 200));
        Assert.True(await store.AnswerBuddyAsync("bob-000001", "ann-000001", false, Noon));
        Assert.Empty(await store.GetBuddiesAsync("ann-000001"));
        var wait = TimeSpan.FromMinutes(10);
        // The decline was at 12:00. Asking at 12:09 puts the cut-off at 11:59, before the decline,
        // so it still blocks; asking at 12:11 puts it at 12:01, after the decline, so the request
        // passes.
        Assert.False(await store.RequestBuddyAsync("ann-000001", "bob-000001", Noon.AddMinutes(9), Noon.AddMinutes(9) - wait, 200));
        Assert.True(await store.RequestBuddyAsync("ann-000001", "bob-000001", Noon.AddMinutes(11), Noon.AddMinutes(11) - wait, 200));

        // Ann's list holds one entry: with room for one she may ask no one else, nor be asked.
        Assert.False(await store.RequestBuddyAsync("ann-000001", "cyd-000001", Noon, Noon, 1));
        // Cyd's own list is empty, so this refusal comes from the target's list being full. With
        // room for two, the same request passes.
        Assert.False(await store.RequestBuddyAsync("cyd-000001", "ann-000001", Noon, Noon, 1));
        Assert.True(await store.RequestBuddyAsync("cyd-000001", "ann-000001", Noon, Noon, 2));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_wipe_out_leaves_no_row_of_the_identity(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = await PlayersAsync(scope, "ann-000001", "bob-000001", "cyd-000001");
        await store.RequestBuddyAsync("ann-000001", "bob-000001", Noon, Noon, 200);
        await store.AnswerBuddyAsync("bob-000001", "ann-000001", true, Noon);
        // Ann's decline of Cyd leaves a row with Ann as decliner, which the wipe-out has to remove
        // too.
        await store.RequestBuddyAsync("cyd-000001", "ann-000001", Noon, Noon, 200);
        await store.AnswerBuddyAsync("ann-000001", "cyd-000001", false, Noon);
        // This request does not involve Ann and must outlive her wipe-out.
        await store.RequestBuddyAsync("bob-000001", "cyd-000001", Noon, Noon, 200);
        await store.IssuePushTokenAsync("ann-000001", "push-ann", Noon);
        await store.QueuePushAsync(new QueuedPush("p1", "bob-000001", "ann-000001", "{}", "", Noon, Noon.AddDays(7)), 50);
        await store.AddAnalyticsAsync("b1", [new Zelquist.Core.online.services.AnalyticsEvent("Connected", "", "", Noon, "ann-000001")], Noon);
        await store.RecordResultAsync("g1", [new SeatResult("ann-000001", true), new SeatResult("bob-000001", false)], Noon);
        // The bytes are never matched against a token; the row only has to exist, so that the
        // wipe-out has an identity to keep.
        await store.AddTokenIfAbsentAsync(new StoredToken("ann-000001", [1, 2], [3, 4]));

        await store.WipeOutAsync("ann-000001");

        // The identities row stays on purpose: it keeps the id from being claimed with another
        // token.
        Assert.Equal(new[] { "identities" }, await TablesHoldingAsync(scope, "ann-000001"));
        Assert.Equal(new[] { new StoredBuddy("cyd-000001", "sent", "", "Ncyd") }, await store.GetBuddiesAsync("bob-000001"));
        // When the same install comes back, Cy may ask at once: the decline went with Ann's data.
        await store.SaveProfileAsync("ann-000001", "Ann again", null);
        // With the ten minute wait the cut-off is 11:51, before the decline at 12:00, so a
        // surviving decline would refuse this. Ann's profile has to be saved first, or the request
        // would fail for want of a target.
        Assert.True(await store.RequestBuddyAsync("cyd-000001", "ann-000001", Noon.AddMinutes(1), Noon.AddMinutes(1) - TimeSpan.FromMinutes(10), 200));
    }

    /// <summary>
    /// TablesHoldingAsync searches just these tables and columns, so a new column that holds an
    /// identity must be added here to be covered. Tables with two columns can hold the id on either
    /// side of a relation.
    /// </summary>
    private static readonly (string Table, string[] Columns)[] IdentityColumns =
    [
        ("profiles", ["id"]), ("identities", ["id"]), ("results", ["player_id"]), ("analytics_events", ["install_id"]),
        ("push_tokens", ["identity_id"]), ("push_queue", ["identity_id", "sender"]), ("buddies", ["owner_id", "buddy_id"]),
        ("buddy_declines", ["decliner_id", "asker_id"]),
    ];

    /// <summary>
    /// Returns the tables with at least one row naming the id, in the order of IdentityColumns. It
    /// reads over its own connection, so it sees what is really stored and not what the store
    /// chooses to return.
    /// </summary>
    private static async Task<List<string>> TablesHoldingAsync(StoreScope scope, string id)
    {
        // A scope without a connection string is a SQLite one. Pooling is off there so that
        // closing the connection lets go of the file.
        System.Data.Common.DbConnection connection = scope.ConnectionString is null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={scope.SqlitePath};Pooling=False")
            : new Npgsql.NpgsqlConnection(scope.ConnectionString);
        await using (connection)
        {
            await connection.OpenAsync();
            var holding = new List<string>();
            foreach (var (table, columns) in IdentityColumns)
            {
                await using var command = connection.CreateCommand();
                command.CommandText = $"SELECT COUNT(*) FROM {table} WHERE " + string.Join(" OR ", columns.Select(c => c + " = @id"));
                var parameter = command.CreateParameter();
                parameter.ParameterName = "id";
                parameter.Value = id;
                command.Parameters.Add(parameter);
                if (Convert.ToInt64(await command.ExecuteScalarAsync()) > 0) holding.Add(table);
            }
            return holding;
        }
    }
}
