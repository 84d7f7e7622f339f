/*
 * Gives each identity one lasting push token and holds a bounded queue of messages for it. A
 * message enters through QueuePushAsync, which trims the queue, is read by PendingPushesAsync
 * without being taken out, and stays until RemovePushAsync deletes it, it expires or newer ones
 * push it out. Writes run inside the store's writer turn, which is taken before the connection is
 * opened.
 */
using System.Globalization;

namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// The first candidate stored for an identity wins, and later calls get that one back, whatever
    /// they propose. The conflict clause covers identity_id only, so a candidate that another
    /// identity already holds breaks the UNIQUE rule on push_token and throws.
    /// </summary>
    public async Task<string> IssuePushTokenAsync(string identity, string candidate, DateTimeOffset at, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using (var insert = Command(connection,
            "INSERT INTO push_tokens (identity_id, push_token, issued_at) VALUES (@id, @token, @at) ON CONFLICT (identity_id) DO NOTHING",
            ("id", identity), ("token", candidate), ("at", Instant(at))))
        {
            await insert.ExecuteNonQueryAsync(cancel);
        }
        await using var read = Command(connection, "SELECT push_token FROM push_tokens WHERE identity_id = @id", ("id", identity));
        return (string)(await read.ExecuteScalarAsync(cancel))!;
    }

    public async Task QueuePushAsync(QueuedPush push, int keepAtMost, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The insert must run before the trim so that the new message counts towards the limit.
        // With keepAtMost 2 and messages queued at 1 and 2, adding one at 3 keeps 3 and 2 and
        // deletes 1.
        foreach (var (sql, parameters) in new (string, (string, object)[])[]
                 {
                     ("INSERT INTO push_queue (push_id, identity_id, sender, data, room_key, queued_at, expires_at) " +
                      "VALUES (@push, @id, @sender, @data, @room, @queued, @expires)",
                         [("push", push.Id), ("id", push.Identity), ("sender", push.Sender), ("data", push.Data), ("room", push.RoomKey),
                          ("queued", Instant(push.QueuedAt)), ("expires", Instant(push.ExpiresAt))]),
                     ("DELETE FROM push_queue WHERE identity_id = @id AND push_id NOT IN " +
                      "(SELECT push_id FROM push_queue WHERE identity_id = @id ORDER BY queued_at DESC, push_id DESC LIMIT @keep)",
                         [("id", push.Identity), ("keep", keepAtMost)]),
                 })
        {
            await using var command = Command(connection, sql, parameters);
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    public async Task<IReadOnlyList<QueuedPush>> PendingPushesAsync(string identity, DateTimeOffset now, CancellationToken cancel = default)
    {
        var pending = new List<QueuedPush>();
        // This block closes the reader and its connection before the writer turn is awaited below,
        // so no read is held open while waiting.
        await using (var connection = await OpenAsync(cancel))
        await using (var select = Command(connection,
            "SELECT push_id, sender, data, room_key, queued_at, expires_at FROM push_queue WHERE identity_id = @id ORDER BY queued_at, push_id",
            ("id", identity)))
        await using (var reader = await select.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
                pending.Add(new QueuedPush(reader.GetString(0), identity, reader.GetString(1), reader.GetString(2), reader.GetString(3),
                    ParseInstant(reader.GetString(4)), ParseInstant(reader.GetString(5))));
        }
        // Reading is the common case; only a queue that holds expired messages is written to.
        if (pending.All(p => p.ExpiresAt > now)) return pending;
        // An empty queue has already returned above, since All is true for an empty list.
        using var turn = await WriteTurnAsync(cancel);
        await using var writing = await OpenAsync(cancel);
        // A message that expires exactly at now is expired here and in both C# filters; the three
        // comparisons must stay in step.
        await using var expired = Command(writing, "DELETE FROM push_queue WHERE identity_id = @id AND expires_at <= @now",
            ("id", identity), ("now", Instant(now)));
        await expired.ExecuteNonQueryAsync(cancel);
        return pending.Where(p => p.ExpiresAt > now).ToList();
    }

    public async Task RemovePushAsync(string pushId, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var delete = Command(connection, "DELETE FROM push_queue WHERE push_id = @push", ("push", pushId));
        await delete.ExecuteNonQueryAsync(cancel);
    }

    private static DateTimeOffset ParseInstant(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
