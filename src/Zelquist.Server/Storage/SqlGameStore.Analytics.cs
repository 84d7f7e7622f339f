/*
 * Stores batches of analytics events and counts them per day and name. A batch and its events are
 * written in one transaction, with the batch id as the guard against storing a repeated delivery
 * twice. Days are kept as text that sorts in date order, which the range query relies on.
 */
using System.Data.Common;
using System.Globalization;
using Zelquist.Core.online.services;

namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task<int> AddAnalyticsAsync(string batchId, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset receivedAt,
        CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var claim = Command(connection,
            "INSERT INTO analytics_batches (batch_id, received_at) VALUES (@batch, @at) ON CONFLICT (batch_id) DO NOTHING",
            ("batch", batchId), ("at", Instant(receivedAt))))
        {
            claim.Transaction = transaction;
            // No row inserted means the batch id is already there, so the events are skipped and 0
            // is returned. The claim commits together with the events: if an insert fails, both
            // roll back and the same batch can be sent again.
            if (await claim.ExecuteNonQueryAsync(cancel) == 0) return 0;
        }
        foreach (var e in events)
        {
            // The day is the UTC day of the event, not the sender's: 01:30 on 10 March at +02:00
            // is 23:30 UTC on 9 March and counts for the 9th.
            await using var insert = Command(connection,
                "INSERT INTO analytics_events (batch_id, install_id, name, parameter, value, happened_at, day) " +
                "VALUES (@batch, @install, @name, @parameter, @value, @at, @day)",
                ("batch", batchId), ("install", e.Install), ("name", e.Name), ("parameter", e.Parameter), ("value", e.Value),
                ("at", Instant(e.At)), ("day", DayText(DateOnly.FromDateTime(e.At.UtcDateTime))));
            insert.Transaction = transaction;
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return events.Count;
    }

    public async Task<IReadOnlyList<EventCount>> CountEventsAsync(DateOnly first, DateOnly last, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Both ends of the range are included, and a day or name without events gives no entry
        // rather than a zero.
        await using var command = Command(connection,
            "SELECT day, name, COUNT(*) FROM analytics_events WHERE day >= @from AND day <= @to GROUP BY day, name ORDER BY day, name",
            ("from", DayText(first)), ("to", DayText(last)));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var counts = new List<EventCount>();
        while (await reader.ReadAsync(cancel))
            counts.Add(new EventCount(DateOnly.ParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture),
                reader.GetString(1), Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture)));
        return counts;
    }

    private static string Instant(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
}
