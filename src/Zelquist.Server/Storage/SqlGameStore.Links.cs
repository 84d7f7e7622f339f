/*
 * Keeps short codes that stand for long links, and finds a link by its code. Old rows are cleared
 * only while a new link is added, in the same transaction, so the table shrinks on writes and
 * lookups stay read-only.
 */
namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    public async Task AddShortLinkAsync(StoredShortLink link, DateTimeOffset forgetBefore, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await ExecuteAsync(connection, transaction, "DELETE FROM short_links WHERE created_at < @before", ("before", Instant(forgetBefore)));
        // A code already in the table makes this insert throw before the commit, which undoes the
        // clean-up above too.
        await ExecuteAsync(connection, transaction,
            "INSERT INTO short_links (code, long_link, room_key, created_at) VALUES (@code, @long, @room, @at)",
            ("code", link.Code), ("long", link.LongLink), ("room", link.RoomKey), ("at", Instant(link.CreatedAt)));
        await transaction.CommitAsync(cancel);
    }

    public async Task<StoredShortLink?> GetShortLinkAsync(string code, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Age is not checked here: an old link still resolves until a later add deletes it.
        await using var command = Command(connection, "SELECT long_link, room_key, created_at FROM short_links WHERE code = @code", ("code", code));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? new StoredShortLink(code, reader.GetString(0), reader.GetString(1), ParseInstant(reader.GetString(2)))
            : null;
    }
}
