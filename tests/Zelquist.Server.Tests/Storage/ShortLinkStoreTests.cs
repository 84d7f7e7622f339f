/*
 * Checks that a short link comes back unchanged by its exact code, and that adding a link also
 * clears out those created before the cutoff passed with it.
 */
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class ShortLinkStoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_link_is_found_by_its_code_until_links_that_old_are_forgotten(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var old = new StoredShortLink("Code000001", "https://l/?link=a", "ROOMA", Noon);
        // The quote and dashes would break an SQL statement built by joining strings.
        var young = new StoredShortLink("Code000002", "https://l/?link=b'--", "ROOMB", Noon.AddDays(3));
        await scope.Store.AddShortLinkAsync(old, Noon.AddDays(-2));
        Assert.Equal(old, await scope.Store.GetShortLinkAsync("Code000001"));
        // Codes that differ only in case are different codes.
        Assert.Null(await scope.Store.GetShortLinkAsync("code000001"));
        await scope.Store.AddShortLinkAsync(young, Noon.AddDays(1));
        Assert.Null(await scope.Store.GetShortLinkAsync("Code000001"));
        Assert.Equal(young, await scope.Store.GetShortLinkAsync("Code000002"));
    }
}
