/*
 * Appends feedback rows and reads them back oldest first from a given instant. Adding takes the
 * store's writer turn before it opens a connection; listing only opens a connection, so it does
 * not queue behind writers.
 */
namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task AddFeedbackAsync(StoredFeedback feedback, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        // feedback_id is the primary key and there is no ON CONFLICT clause, so a repeated id
        // throws instead of replacing the stored text.
        await using var command = Command(connection, "INSERT INTO feedback (feedback_id, body, received_at) VALUES (@id, @body, @at)",
            ("id", feedback.Id), ("body", feedback.Body), ("at", Instant(feedback.ReceivedAt)));
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<IReadOnlyList<StoredFeedback>> ListFeedbackAsync(DateTimeOffset since, int max, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The lower bound is inclusive, so a caller that continues from the last received_at sees
        // that row again.
        await using var command = Command(connection,
            "SELECT feedback_id, body, received_at FROM feedback WHERE received_at >= @since ORDER BY received_at, feedback_id LIMIT @max",
            ("since", Instant(since)), ("max", max));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var list = new List<StoredFeedback>();
        while (await reader.ReadAsync(cancel)) list.Add(new StoredFeedback(reader.GetString(0), reader.GetString(1), ParseInstant(reader.GetString(2))));
        return list;
    }
}
