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

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await dataSource.OpenConnectionAsync(cancel);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
