/*
 * Supplies what the SQL store needs from PostgreSQL: connections from one shared data source, a
 * column lookup and a lock per key. Disposing the store disposes that data source, so it must come
 * after the last database call.
 */
using System.Data.Common;
using Npgsql;

namespace Zelquist.Server.Storage;

/// <summary>The store on a PostgreSQL server.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresGameStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    protected override IReadOnlyList<string> SchemaStatements => CommonSchema;

    protected override async Task<bool> HasColumnAsync(DbConnection connection, string table, string column, CancellationToken cancel)
    {
        // Limiting the search to current_schema() keeps a table of the same name in another schema
        // from counting.
        await using var command = Command(connection,
            "SELECT COUNT(*) FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @table AND column_name = @column",
            ("table", table), ("column", column));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    protected override async Task LockKeyAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancel)
    {
        // PostgreSQL releases this lock when the transaction ends, so there is no unlock call.
        // hashtext yields 32 bits, so two keys may share a lock and merely wait for each other.
        await using var command = Command(connection, "SELECT pg_advisory_xact_lock(hashtext(@key))", ("key", key));
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync(cancel);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await dataSource.OpenConnectionAsync(cancel);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
