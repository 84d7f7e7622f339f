using System.Reflection;
using Xunit.Sdk;

namespace Zelquist.Server.Tests.Storage;

/// <summary>Runs a store test on a fresh SQLite file.</summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["sqlite"]];
}

/// <summary>
/// Runs a store test on the PostgreSQL server named by ZELQUIST_TEST_PG; skipped (not passed) when there is none.
/// </summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public const string Variable = "ZELQUIST_TEST_PG";

    public PostgresStoreAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"{Variable} is not set: no PostgreSQL server to test against";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["postgres"]];
}
