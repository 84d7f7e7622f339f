/*
 * Checks on both databases that feedback comes back unchanged, oldest first, from a given time on
 * and up to a limit.
 */
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

public class FeedbackStoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Feedback_is_kept_exactly_and_listed_oldest_first_from_a_time_on(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        // Quotes, an apostrophe and dashes would break SQL built by joining text.
        var early = new StoredFeedback("f1", """{"Message":"it's \"fine\"'; --"}""", Noon);
        var late = new StoredFeedback("f2", """{"Message":"b"}""", Noon.AddHours(1));
        // Saved out of order, so the listing must sort by time.
        await scope.Store.AddFeedbackAsync(late);
        await scope.Store.AddFeedbackAsync(early);
        Assert.Equal(new[] { early, late }, await scope.Store.ListFeedbackAsync(Noon, 10));
        Assert.Equal(new[] { late }, await scope.Store.ListFeedbackAsync(Noon.AddMinutes(1), 10));
        // The start time is inclusive, and the limit keeps the oldest.
        Assert.Equal(new[] { early }, await scope.Store.ListFeedbackAsync(Noon, 1));
    }
}
