/*
 * Gives a store test its own database and removes it afterwards. CreateAsync makes the folder or
 * schema, runs the seed statements if there are any, and only then opens and initializes the
 * store, so that the store meets the seeded tables as existing data. ReopenAsync swaps the store
 * object while the data stays, and DisposeAsync closes the current store before deleting what lies
 * under it.
 */
using Npgsql;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

/// <summary>A fresh, empty store of one kind: a new SQLite file, or a new schema on the PostgreSQL test server.</summary>
public sealed class StoreScope : IAsyncDisposable
{
    private readonly string? folder;
    /// <summary>
    /// Either this or the folder is set, never both; DisposeAsync uses that to choose what to
    /// remove.
    /// </summary>
    private readonly string? schema;

    private StoreScope(IGameStore store, string? folder, string? schema, string? connection)
    {
        Store = store;
        this.folder = folder;
        this.schema = schema;
        ConnectionString = connection;
    }

    public IGameStore Store { get; private set; }
    /// <summary>
    /// Null for SQLite, which is how ReopenAsync tells the two kinds apart.
    /// </summary>
    public string? ConnectionString { get; }
    /// <summary>
    /// Must name the same file as CreateAsync does, or ReopenAsync would open a new, empty
    /// database.
    /// </summary>
    public string? SqlitePath => folder is null ? null : Path.Combine(folder, "zelquist.db");

    /// <param name="seed">SQL run on the empty database before the store opens it, as an older server left it.</param>
    public static async Task<StoreScope> CreateAsync(string kind, IReadOnlyList<string>? seed = null)
    {
        if (kind == "sqlite")
        {
            var folder = Directory.CreateTempSubdirectory("zelquist-store-").FullName;
            var path = Path.Combine(folder, "zelquist.db");
            if (seed is not null)
            {
                // Unpooled and closed at the end of this block, so the seeding connection does not
                // hold the file when the store opens it.
                await using var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
                await raw.OpenAsync();
                await RunAsync(raw, seed);
            }
            var store = new SqliteGameStore(path);
            await store.InitializeAsync();
            return new StoreScope(store, folder, null, null);
        }
        var baseConnection = Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable)!;
        // A random name keeps parallel tests on one server apart. It consists of lower-case
        // letters, digits and an underscore, so it can stand unquoted in the SQL, where a schema
        // name cannot be a parameter.
        var schema = "t_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(baseConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // The search path sends unqualified table names to the new schema, for the seed as well as
        // the store.
        var connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ToString();
        if (seed is not null)
        {
            await using var raw = new NpgsqlConnection(connection);
            await raw.OpenAsync();
            await RunAsync(raw, seed);
        }
        var pg = new PostgresGameStore(connection);
        await pg.InitializeAsync();
        return new StoreScope(pg, null, schema, connection);
    }

    private static async Task RunAsync(System.Data.Common.DbConnection connection, IReadOnlyList<string> statements)
    {
        foreach (var sql in statements)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>A second store object on the same data, as after a restart.</summary>
    public async Task<IGameStore> ReopenAsync()
    {
        // The old store is closed first, as in a real restart; Store then points to the new one,
        // so DisposeAsync closes the right object.
        await Store.DisposeAsync();
        Store = ConnectionString is null ? new SqliteGameStore(SqlitePath!) : new PostgresGameStore(ConnectionString);
        await Store.InitializeAsync();
        return Store;
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        if (folder is not null)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        if (schema is not null)
        {
            await using var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable));
            await admin.OpenAsync();
            // CASCADE is needed because the schema still holds the store's tables.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
