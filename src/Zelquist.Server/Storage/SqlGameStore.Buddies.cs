/*
 * Keeps buddy relations as two mirrored rows per pair, one owned by either player, so a player's
 * list is read from the rows they own. A request writes "sent" on the asker's row and "received"
 * on the target's; accepting sets both to "accepted", while declining removes both and remembers
 * when. Requests and answers lock the pair before checking its state, so the checks still hold
 * when they write. An invitation to a room is a room name on the invitee's row.
 */
using System.Data.Common;
using System.Globalization;

namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// The status is seen from the row's owner, so a pending pair holds "sent" on one row and
    /// "received" on the other.
    /// </summary>
    public const string BuddySent = "sent";
    public const string BuddyReceived = "received";
    public const string BuddyAccepted = "accepted";

    public async Task<IReadOnlyList<StoredBuddy>> GetBuddiesAsync(string owner, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The left join keeps a buddy who has no profile row, with an empty name. Oldest relations
        // come first, and the id fixes the order of those made at the same instant.
        await using var command = Command(connection,
            "SELECT b.buddy_id, b.status, b.room_name, COALESCE(p.name, '') FROM buddies b LEFT JOIN profiles p ON p.id = b.buddy_id " +
            "WHERE b.owner_id = @owner ORDER BY b.made_at, b.buddy_id", ("owner", owner));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var buddies = new List<StoredBuddy>();
        while (await reader.ReadAsync(cancel))
            buddies.Add(new StoredBuddy(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        return buddies;
    }

    /// <summary>
    /// Returns false, with nothing written, when the players are the same, the target has no
    /// profile, the pair already has a row, the target declined this asker too recently, or either
    /// player is at the limit. Each early return after the lock leaves the transaction uncommitted,
    /// which also ends the lock.
    /// </summary>
    public async Task<bool> RequestBuddyAsync(string asker, string target, DateTimeOffset now, DateTimeOffset declinedBefore, int maxBuddies,
        CancellationToken cancel = default)
    {
        if (asker == target) return false;
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await LockKeyAsync(connection, transaction, BuddyPairKey(asker, target), cancel);
        if (await CountAsync(connection, transaction, "SELECT COUNT(*) FROM profiles WHERE id = @target", ("target", target)) == 0) return false;
        // A row in any state blocks the request. If the target asked first, the asker already owns
        // a "received" row, so crossing requests do not turn into an acceptance; that takes
        // AnswerBuddyAsync.
        if (await CountAsync(connection, transaction, "SELECT COUNT(*) FROM buddies WHERE owner_id = @asker AND buddy_id = @target",
                ("asker", asker), ("target", target)) > 0)
            return false;
        // Only a decline later than declinedBefore blocks: with a limit of 12:00, one at 12:01
        // does and one at 11:59 does not. It works one way, so the decliner may still ask the
        // other player. The text comparison is sound because Instant writes UTC at a fixed width.
        if (await CountAsync(connection, transaction,
                "SELECT COUNT(*) FROM buddy_declines WHERE decliner_id = @target AND asker_id = @asker AND declined_at > @since",
                ("target", target), ("asker", asker), ("since", Instant(declinedBefore))) > 0)
            return false;
        // Pending requests count as well as accepted buddies. With maxBuddies 50, a player owning
        // 49 rows can get one more and a player owning 50 cannot.
        foreach (var player in new[] { asker, target })
        {
            if (await CountAsync(connection, transaction, "SELECT COUNT(*) FROM buddies WHERE owner_id = @owner", ("owner", player)) >= maxBuddies)
                return false;
        }
        await ExecuteAsync(connection, transaction,
            "INSERT INTO buddies (owner_id, buddy_id, status, room_name, made_at) VALUES (@asker, @target, @sent, '', @at), (@target, @asker, @received, '', @at)",
            ("asker", asker), ("target", target), ("sent", BuddySent), ("received", BuddyReceived), ("at", Instant(now)));
        await transaction.CommitAsync(cancel);
        return true;
    }

    /// <summary>
    /// Needs a "received" row owned by the answerer, so askers cannot accept their own request, and
    /// a second answer returns false because that row is accepted or gone.
    /// </summary>
    public async Task<bool> AnswerBuddyAsync(string answerer, string asker, bool accept, DateTimeOffset now, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await LockKeyAsync(connection, transaction, BuddyPairKey(answerer, asker), cancel);
        if (await CountAsync(connection, transaction,
                "SELECT COUNT(*) FROM buddies WHERE owner_id = @answerer AND buddy_id = @asker AND status = @received",
                ("answerer", answerer), ("asker", asker), ("received", BuddyReceived)) == 0)
            return false;
        if (accept)
        {
            await ExecuteAsync(connection, transaction,
                "UPDATE buddies SET status = @accepted WHERE (owner_id = @a AND buddy_id = @b) OR (owner_id = @b AND buddy_id = @a)",
                ("accepted", BuddyAccepted), ("a", answerer), ("b", asker));
        }
        else
        {
            await ExecuteAsync(connection, transaction, "DELETE FROM buddies WHERE (owner_id = @a AND buddy_id = @b) OR (owner_id = @b AND buddy_id = @a)",
                ("a", answerer), ("b", asker));
            // One row is kept per decliner and asker; another decline overwrites the time, so the
            // wait in RequestBuddyAsync counts from the latest.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO buddy_declines (decliner_id, asker_id, declined_at) VALUES (@a, @b, @at) " +
                "ON CONFLICT (decliner_id, asker_id) DO UPDATE SET declined_at = excluded.declined_at",
                ("a", answerer), ("b", asker), ("at", Instant(now)));
        }
        await transaction.CommitAsync(cancel);
        return true;
    }

    /// <summary>
    /// Writes the room on the invitee's row, where GetBuddiesAsync shows it to them, and replaces
    /// any earlier room. Returns false unless the two are accepted buddies.
    /// </summary>
    public async Task<bool> InviteBuddyAsync(string inviter, string invitee, string room, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "UPDATE buddies SET room_name = @room WHERE owner_id = @invitee AND buddy_id = @inviter AND status = @accepted",
            ("room", room), ("invitee", invitee), ("inviter", inviter), ("accepted", BuddyAccepted));
        return await command.ExecuteNonQueryAsync(cancel) > 0;
    }

    /// <summary>
    /// Removes both rows whatever their status, so it also withdraws a pending request. Unlike a
    /// decline it records nothing that would block asking again.
    /// </summary>
    public async Task<bool> DeleteBuddyAsync(string owner, string buddy, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "DELETE FROM buddies WHERE (owner_id = @a AND buddy_id = @b) OR (owner_id = @b AND buddy_id = @a)", ("a", owner), ("b", buddy));
        return await command.ExecuteNonQueryAsync(cancel) > 0;
    }

    // One key per pair whichever side asks, so a request and its crossing counterpart are taken one after the other.
    private static string BuddyPairKey(string a, string b) => "buddies:" + (string.CompareOrdinal(a, b) < 0 ? a + "|" + b : b + "|" + a);

    /// <summary>
    /// Runs in the caller's transaction, so the count is taken under the pair lock.
    /// </summary>
    private static async Task<long> CountAsync(DbConnection connection, DbTransaction transaction, string sql, params (string, object)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, params (string, object)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync();
    }
}
