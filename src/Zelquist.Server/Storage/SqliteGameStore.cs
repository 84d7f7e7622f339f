using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zelquist.Server.Storage;

/// <summary>The store in one SQLite file, in write-ahead-log mode.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;

    /// <param name="busyTimeout">How long a call waits for a lock another connection holds; 30 s unless given.</param>
    public SqliteGameStore(string path, TimeSpan? busyTimeout = null)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling((busyTimeout ?? TimeSpan.FromSeconds(30)).TotalSeconds)),
        }.ToString();
    }

    public string Path { get; }

    protected override SemaphoreSlim? Writers { get; } = new(1, 1);

    protected override IReadOnlyList<string> SchemaStatements { get; } =
        ["PRAGMA journal_mode=WAL", .. CommonSchema];

    protected override async Task<bool> HasColumnAsync(DbConnection connection, string table, string column, CancellationToken cancel)
    {
        await using var command = Command(connection, "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column",
            ("table", table), ("column", column));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        // NORMAL in WAL mode keeps every committed transaction when the process dies; only a power cut may lose the last ones.
        await using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous=NORMAL";
        await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
