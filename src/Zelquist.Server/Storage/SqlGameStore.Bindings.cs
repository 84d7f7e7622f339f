/*
 * Keeps identities of two kinds: a device identity carries its own token, while a social identity
 * is reached through bindings, one per install. Binding an install turns the identity social, adds
 * the binding and prunes old ones in one transaction, then reads the result back through the same
 * reader that plain lookups use. Salts and hashes are stored as hex and times as UTC text, so rows
 * must be written and matched through the same conversions.
 */
using System.Data.Common;
using System.Globalization;

namespace Zelquist.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// These words are stored in the kind column and also placed straight into SQL text, so
    /// changing one leaves existing rows with the old word.
    /// </summary>
    private const string DeviceKind = "device";
    private const string SocialKind = "social";

    // One row per install a social identity is bound to. The salt is random per binding, so it also names the row.
    private static string[] BindingSchema =>
    [
        "CREATE TABLE IF NOT EXISTS identity_bindings (identity_id TEXT NOT NULL, salt TEXT NOT NULL, token_hash TEXT NOT NULL, " +
        "bound_at TEXT NOT NULL, last_seen TEXT NOT NULL, PRIMARY KEY (identity_id, salt))",
    ];

    /// <summary>Databases made before social identities: every identity there is a device identity.</summary>
    private async Task MigrateIdentitiesAsync(DbConnection connection, CancellationToken cancel)
    {
        // The column check makes the migration repeatable: once kind exists, nothing is altered.
        if (await HasColumnAsync(connection, "identities", "kind", cancel)) return;
        await using var add = Command(connection, $"ALTER TABLE identities ADD COLUMN kind TEXT NOT NULL DEFAULT '{DeviceKind}'");
        await add.ExecuteNonQueryAsync(cancel);
    }

    public async Task<StoredIdentity?> GetIdentityAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ReadIdentityAsync(connection, null, id, cancel);
    }

    /// <summary>
    /// Makes the identity social, adds this install's binding and returns the identity as it then
    /// stands, with at most keepAtMost bindings. A binding whose salt is already present is left as
    /// it was, including its last-seen time.
    /// </summary>
    public async Task<StoredIdentity> BindInstallAsync(StoredBinding binding, int keepAtMost, CancellationToken cancel = default)
    {
        // A limit of 0 would let the pruning step delete every binding, the new one included.
        ArgumentOutOfRangeException.ThrowIfLessThan(keepAtMost, 1);
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // Two installs binding to the same identity take turns here, so the pruning of one works
        // on a list the other is not changing.
        await LockKeyAsync(connection, transaction, "identity:" + binding.Identity, cancel);
        var id = ("id", (object)binding.Identity);
        // The order matters: the new binding must be in the table before the last statement ranks
        // them. With keepAtMost 3 and three bindings present, the insert makes four and the one
        // seen longest ago goes; bound_at and then salt settle ties. The new binding gets no
        // preference, so it can itself be the one removed if its LastSeen is the oldest.
        foreach (var (sql, parameters) in new (string, (string, object)[])[]
                 {
                     // A device row for this id was someone's claim without a provider's proof: it goes.
                     ($"INSERT INTO identities (id, salt, token_hash, kind) VALUES (@id, '', '', '{SocialKind}') " +
                      $"ON CONFLICT (id) DO UPDATE SET salt = '', token_hash = '', kind = '{SocialKind}'", [id]),
                     ("INSERT INTO identity_bindings (identity_id, salt, token_hash, bound_at, last_seen) VALUES (@id, @salt, @hash, @at, @seen) " +
                      "ON CONFLICT (identity_id, salt) DO NOTHING",
                      [id, ("salt", Convert.ToHexString(binding.Salt)), ("hash", Convert.ToHexString(binding.Hash)),
                       ("at", TimeText(binding.BoundAt)), ("seen", TimeText(binding.LastSeen))]),
                     ("DELETE FROM identity_bindings WHERE identity_id = @id AND salt NOT IN " +
                      "(SELECT salt FROM identity_bindings WHERE identity_id = @id ORDER BY last_seen DESC, bound_at DESC, salt LIMIT @keep)",
                      [id, ("keep", keepAtMost)]),
                 })
        {
            await using var command = Command(connection, sql, parameters);
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(cancel);
        }
        // Reading inside the transaction shows the rows just written before they are committed.
        // The result cannot be null, since the first statement inserted or updated this identity's
        // row.
        var stored = await ReadIdentityAsync(connection, transaction, binding.Identity, cancel);
        await transaction.CommitAsync(cancel);
        return stored!;
    }

    /// <summary>
    /// Moves the binding's last-seen time, which decides what a later BindInstallAsync prunes. An
    /// unknown identity or salt matches no row and changes nothing.
    /// </summary>
    public async Task TouchBindingAsync(string identity, byte[] salt, DateTimeOffset seen, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "UPDATE identity_bindings SET last_seen = @seen WHERE identity_id = @id AND salt = @salt",
            ("id", identity), ("salt", Convert.ToHexString(salt)), ("seen", TimeText(seen)));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Returns null when there is no identity row, without looking at bindings. The caller passes
    /// its transaction to see its own uncommitted writes, or null for a plain read.
    /// </summary>
    private static async Task<StoredIdentity?> ReadIdentityAsync(DbConnection connection, DbTransaction? transaction, string id, CancellationToken cancel)
    {
        StoredToken? device;
        bool social;
        await using (var row = Command(connection, "SELECT salt, token_hash, kind FROM identities WHERE id = @id", ("id", id)))
        {
            row.Transaction = transaction;
            await using var reader = await row.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel)) return null;
            social = reader.GetString(2) == SocialKind;
            // A social identity has no device token, so its salt and hash columns are not decoded.
            // Any kind other than social is read as a device.
            device = social ? null : new StoredToken(id, Convert.FromHexString(reader.GetString(0)), Convert.FromHexString(reader.GetString(1)));
        }
        var bindings = new List<StoredBinding>();
        await using (var rows = Command(connection,
            "SELECT salt, token_hash, bound_at, last_seen FROM identity_bindings WHERE identity_id = @id ORDER BY last_seen DESC, salt", ("id", id)))
        {
            rows.Transaction = transaction;
            await using var reader = await rows.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
            {
                bindings.Add(new StoredBinding(id, Convert.FromHexString(reader.GetString(0)), Convert.FromHexString(reader.GetString(1)),
                    ParseTime(reader.GetString(2)), ParseTime(reader.GetString(3))));
            }
        }
        return new StoredIdentity(id, social, device, bindings);
    }

    /// <summary>
    /// The round-trip format in UTC has a fixed width, so ORDER BY last_seen on the text sorts by
    /// time.
    /// </summary>
    private static string TimeText(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
