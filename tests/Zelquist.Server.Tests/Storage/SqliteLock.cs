/*
 * Blocks writes to a SQLite file from outside the store under test, so that its commits run into a
 * busy database. TakeAsync returns once the lock is held, and the caller ends it with ReleaseAsync
 * or by disposal.
 */
using Microsoft.Data.Sqlite;

namespace Zelquist.Server.Tests.Storage;

/// <summary>Another connection holding the SQLite file's write lock (BEGIN EXCLUSIVE) until it is disposed.</summary>
public sealed class SqliteLock : IAsyncDisposable
{
    private readonly SqliteConnection connection;
    private bool released;

    private SqliteLock(SqliteConnection connection) => this.connection = connection;

    public static async Task<SqliteLock> TakeAsync(string path)
    {
        // Without pooling, disposing the connection really closes it and lets go of the file.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync();
        await using var begin = connection.CreateCommand();
        begin.CommandText = "BEGIN EXCLUSIVE";
        await begin.ExecuteNonQueryAsync();
        return new SqliteLock(connection);
    }

    public async Task ReleaseAsync()
    {
        // Tests may release early and dispose later; a second ROLLBACK would fail with no
        // transaction open.
        if (released) return;
        released = true;
        await using (var rollback = connection.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            await rollback.ExecuteNonQueryAsync();
        }
        await connection.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await ReleaseAsync();
}
