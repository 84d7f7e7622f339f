/*
 * Stores profiles, identity tokens, game results and the leaderboard in SQL, leaving to subclasses
 * how to open a connection, inspect a column and lock. InitializeAsync has to finish first, as it
 * creates the tables and then adds columns that older databases lack. Each public operation opens
 * its own connection, and those that change player data first take a writer turn and hold it until
 * they return. Results feed two places: a row per game and player, from which daily scores are
 * summed, and running totals in profiles, which give the all-time scores.
 */
using System.Data.Common;
using System.Globalization;

namespace Zelquist.Server.Storage;

/// <summary>
/// The store over any ADO.NET provider whose SQL accepts "@name" parameters and ON CONFLICT; every value
/// travels as a parameter, never inside the SQL text.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    /// <summary>
    /// The caller owns the returned connection and disposes it; methods here open one per call and
    /// do not share it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>
    /// Run from first to last at each initialisation, so a statement must bear being repeated and
    /// must follow the tables it refers to.
    /// </summary>
    protected abstract IReadOnlyList<string> SchemaStatements { get; }

    /// <summary>True when the table of the current database (or schema) has the column.</summary>
    protected abstract Task<bool> HasColumnAsync(DbConnection connection, string table, string column, CancellationToken cancel);

    /// <summary>
    /// Serialises transactions on one key (a winner's ranked wins, a pair of buddies): SQLite runs one writer at a
    /// time already, PostgreSQL takes a lock for the rest of the transaction.
    /// </summary>
    protected virtual Task LockKeyAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancel) =>
        Task.CompletedTask;

    /// <summary>
    /// One writer at a time within this process, when the database itself takes one at a time: SQLite's writers
    /// that meet a held lock back off and retry with pauses, which would turn a busy moment into slow answers.
    /// </summary>
    protected virtual SemaphoreSlim? Writers => null;

    /// <summary>
    /// Hold the result in a using declaration for the whole write. The semaphore is not re-entrant:
    /// with a single slot, a method that holds a turn and calls another that takes one would wait
    /// for itself. A cancelled wait throws before a turn exists, so nothing is released by mistake.
    /// Writers is read twice here and must return the same instance both times.
    /// </summary>
    private async ValueTask<WriteTurn> WriteTurnAsync(CancellationToken cancel)
    {
        if (Writers is { } writers) await writers.WaitAsync(cancel);
        return new WriteTurn(Writers);
    }

    /// <summary>
    /// Disposing gives the slot back, or does nothing when there is no semaphore. As a struct it
    /// can be copied, and disposing two copies would release twice and let two writers in.
    /// </summary>
    private readonly struct WriteTurn(SemaphoreSlim? writers) : IDisposable
    {
        public void Dispose() => writers?.Release();
    }

    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // CREATE TABLE IF NOT EXISTS leaves an existing table as it is, so a column added to the
        // schema text reaches older databases only through the migration that follows.
        foreach (var sql in SchemaStatements)
        {
            await using var command = Command(connection, sql);
            await command.ExecuteNonQueryAsync(cancel);
        }
        await MigrateAsync(connection, cancel);
    }

    /// <summary>
    /// Databases made before the leaderboard limited wins per opponent: their results all count (ranked 1),
    /// and each profile's ranked wins start as its wins. Those made before social identities hold device ones only.
    /// </summary>
    private async Task MigrateAsync(DbConnection connection, CancellationToken cancel)
    {
        await MigrateIdentitiesAsync(connection, cancel);
        if (!await HasColumnAsync(connection, "results", "ranked", cancel))
        {
            // The default fills the existing rows as well, which is what makes old results count
            // as ranked.
            await using var add = Command(connection, "ALTER TABLE results ADD COLUMN ranked INTEGER NOT NULL DEFAULT 1");
            await add.ExecuteNonQueryAsync(cancel);
        }
        if (!await HasColumnAsync(connection, "profiles", "ranked_wins", cancel))
        {
            // The column's presence is the only sign that this step is done, so adding and filling
            // it must commit together. If a crash left the column without the copy, later starts
            // would skip the step and ranked_wins would stay 0.
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            foreach (var sql in new[]
                     {
                         "ALTER TABLE profiles ADD COLUMN ranked_wins INTEGER NOT NULL DEFAULT 0",
                         "UPDATE profiles SET ranked_wins = wins",
                     })
            {
                await using var command = Command(connection, sql);
                command.Transaction = transaction;
                await command.ExecuteNonQueryAsync(cancel);
            }
            await transaction.CommitAsync(cancel);
        }
    }

    public async Task<StoredProfile?> GetProfileAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ReadProfileAsync(connection, null, id, cancel);
    }

    /// <summary>
    /// Null means "leave as it is", while an empty string overwrites. Saving name "Ann" with a null
    /// pushToken changes the name and keeps the stored token; for a new id the null becomes an
    /// empty string. Wins and losses are set to 0 only on insert, so saving a profile does not
    /// reset them.
    /// </summary>
    public async Task<StoredProfile> SaveProfileAsync(string id, string? name, string? pushToken, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection,
            "INSERT INTO profiles (id, name, push_token, wins, losses) VALUES (@id, @name, @push, 0, 0) " +
            "ON CONFLICT (id) DO UPDATE SET " +
            "name = CASE WHEN @keepName = 1 THEN profiles.name ELSE excluded.name END, " +
            "push_token = CASE WHEN @keepPush = 1 THEN profiles.push_token ELSE excluded.push_token END",
            ("id", id), ("name", name ?? ""), ("push", pushToken ?? ""),
            ("keepName", name is null ? 1 : 0), ("keepPush", pushToken is null ? 1 : 0));
        await command.ExecuteNonQueryAsync(cancel);
        // Read back because the kept values are known only to the database; the row exists after
        // the upsert, hence the "!".
        return (await ReadProfileAsync(connection, null, id, cancel))!;
    }

    public async Task<StoredToken?> GetTokenAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ReadTokenAsync(connection, id, cancel);
    }

    /// <summary>
    /// The first token stored for an id stays. The answer is the stored one, which may differ from
    /// the argument, so callers must go on with the returned value.
    /// </summary>
    public async Task<StoredToken> AddTokenIfAbsentAsync(StoredToken token, CancellationToken cancel = default)
    {
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using (var insert = Command(connection,
            "INSERT INTO identities (id, salt, token_hash) VALUES (@id, @salt, @hash) ON CONFLICT (id) DO NOTHING",
            ("id", token.Id), ("salt", Convert.ToHexString(token.Salt)), ("hash", Convert.ToHexString(token.Hash))))
        {
            await insert.ExecuteNonQueryAsync(cancel);
        }
        return (await ReadTokenAsync(connection, token.Id, cancel))!;
    }

    /// <summary>
    /// Recording the same game again changes nothing for seats already stored, so a caller may
    /// repeat it after an unclear failure. All seats commit together or not at all.
    /// </summary>
    public async Task RecordResultAsync(string gameId, IReadOnlyList<SeatResult> seats, DateTimeOffset finishedAt, CancellationToken cancel = default)
    {
        // The day is the UTC one: a game finished at 23:30 with offset -02:00 belongs to the next
        // day, 01:30 UTC.
        var day = DayText(DateOnly.FromDateTime(finishedAt.UtcDateTime));
        var at = finishedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        foreach (var seat in seats)
        {
            // Decided before this seat's row is inserted, so the win does not count against its
            // own limit. A loss is stored as ranked without effect, since scores multiply won by
            // ranked.
            bool ranked = !seat.Won || await IsRankedWinAsync(connection, transaction, seat.PlayerId, seats, day, cancel);
            await using var insert = Command(connection,
                "INSERT INTO results (game_id, player_id, won, day, finished_at, ranked) VALUES (@game, @player, @won, @day, @at, @ranked) " +
                "ON CONFLICT (game_id, player_id) DO NOTHING",
                ("game", gameId), ("player", seat.PlayerId), ("won", seat.Won ? 1 : 0), ("day", day), ("at", at), ("ranked", ranked ? 1 : 0));
            insert.Transaction = transaction;
            // Zero rows means this game and player were recorded before; going on would add the
            // win or loss to the profile a second time.
            if (await insert.ExecuteNonQueryAsync(cancel) == 0) continue;
            // A player without a profile gets one with an empty name, so the totals are not lost.
            await using var update = Command(connection,
                "INSERT INTO profiles (id, name, push_token, wins, losses, ranked_wins) VALUES (@id, '', '', @w, @l, @r) " +
                "ON CONFLICT (id) DO UPDATE SET wins = profiles.wins + @w, losses = profiles.losses + @l, ranked_wins = profiles.ranked_wins + @r",
                ("id", seat.PlayerId), ("w", seat.Won ? 1 : 0), ("l", seat.Won ? 0 : 1), ("r", seat.Won && ranked ? 1 : 0));
            update.Transaction = transaction;
            await update.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// A win counts on the leaderboard while the winner has fewer than <see cref="RankedWinsPerOpponentPerDay"/>
    /// ranked wins that UTC day in games with each opponent seated in this one.
    /// </summary>
    private async Task<bool> IsRankedWinAsync(DbConnection connection, DbTransaction transaction, string winner,
        IReadOnlyList<SeatResult> seats, string day, CancellationToken cancel)
    {
        // The lock must come before the count and last until the commit. Otherwise two games of
        // one winner ending together could both count 2 earlier wins, and both be ranked as the
        // third.
        await LockKeyAsync(connection, transaction, winner, cancel);
        foreach (var opponent in seats)
        {
            if (opponent.PlayerId == winner) continue;
            // Joins the winner's ranked wins of the day to the opponent's rows of the same games.
            // The primary key allows one row per game and player, so each shared game counts once.
            await using var count = Command(connection,
                "SELECT COUNT(*) FROM results w JOIN results o ON o.game_id = w.game_id " +
                "WHERE w.player_id = @winner AND w.day = @day AND w.won = 1 AND w.ranked = 1 AND o.player_id = @opponent",
                ("winner", winner), ("day", day), ("opponent", opponent.PlayerId));
            count.Transaction = transaction;
            var wins = Convert.ToInt32(await count.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
            // Earlier counts of 0, 1 and 2 let the win rank; at 3 it does not. One opponent at the
            // limit is enough to unrank the win, even when the other opponents are below it.
            if (wins >= RankedWinsPerOpponentPerDay) return false;
        }
        return true;
    }

    /// <summary>The most wins a day against the same opponent that the leaderboard counts.</summary>
    public const int RankedWinsPerOpponentPerDay = 3;

    /// <summary>
    /// The position is one more than the number of players with a strictly higher score, so equal
    /// scores share it: among 5, 3, 3 and 1, both players with 3 are second. The list itself orders
    /// ties by player_id to stay stable between calls.
    /// </summary>
    public async Task<LeaderboardSection> GetLeaderboardAsync(string askerId, DateOnly? day, int top, CancellationToken cancel = default)
    {
        // Both queries produce (id, name, score) rows of players with at least one finished game; scores count ranked wins.
        var scores = day is null
            ? "SELECT id AS player_id, name, ranked_wins AS score FROM profiles WHERE wins + losses > 0"
            : "SELECT r.player_id, COALESCE(p.name, '') AS name, SUM(r.won * r.ranked) AS score FROM results r " +
              "LEFT JOIN profiles p ON p.id = r.player_id WHERE r.day = @day GROUP BY r.player_id, p.name";
        var dayParameter = ("day", (object)(day is null ? "" : DayText(day.Value)));
        await using var connection = await OpenAsync(cancel);

        var names = new List<string>();
        var values = new List<int>();
        await using (var best = Command(connection,
            $"SELECT name, score FROM ({scores}) s ORDER BY score DESC, player_id LIMIT @top",
            dayParameter, ("top", top)))
        await using (var reader = await best.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                names.Add(reader.GetString(0));
                // Read through GetValue and Convert because the integer type differs between
                // providers and between a column and a SUM; SQLite, for one, returns long.
                values.Add(Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture));
            }
        }

        // An asker with no finished game in the period has no row and keeps 0, which places them
        // behind everyone with a positive score: with scores 5 and 3, they are third.
        int myScore = 0;
        await using (var mine = Command(connection, $"SELECT score FROM ({scores}) s WHERE player_id = @me", dayParameter, ("me", askerId)))
        {
            var value = await mine.ExecuteScalarAsync(cancel);
            if (value is not null && value is not DBNull) myScore = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        await using var above = Command(connection, $"SELECT COUNT(*) FROM ({scores}) s WHERE score > @mine", dayParameter, ("mine", myScore));
        var better = Convert.ToInt32(await above.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        return new LeaderboardSection(names, values, better + 1, myScore);
    }

    /// <summary>
    /// The identity row stays as a tombstone, so only the same install (a device identity) or a provider's fresh proof
    /// (a social one, whose bindings go) can use the identity again.
    /// </summary>
    public async Task WipeOutAsync(string id, CancellationToken cancel = default)
    {
        // One transaction, so a failure part way leaves the player's data whole. Rows that name
        // the player from the other side go too, such as pushes they sent and buddies who listed
        // them. Opponents keep their own results and totals, but their wins over this player stop
        // counting towards the daily limit, because that count joins on the rows deleted here.
        using var turn = await WriteTurnAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        foreach (var sql in new[]
                 {
                     "DELETE FROM results WHERE player_id = @id",
                     "DELETE FROM analytics_events WHERE install_id = @id",
                     "DELETE FROM push_queue WHERE identity_id = @id OR sender = @id",
                     "DELETE FROM push_tokens WHERE identity_id = @id",
                     "DELETE FROM buddies WHERE owner_id = @id OR buddy_id = @id",
                     "DELETE FROM buddy_declines WHERE decliner_id = @id OR asker_id = @id",
                     "DELETE FROM profiles WHERE id = @id",
                     "DELETE FROM identity_bindings WHERE identity_id = @id",
                 })
        {
            await using var command = Command(connection, sql, ("id", id));
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Shared by the providers through SchemaStatements. A new column on an existing table needs
    /// its place here for fresh databases and a step in MigrateAsync for older ones.
    /// </summary>
    protected static readonly string[] CommonSchema =
    [
        "CREATE TABLE IF NOT EXISTS profiles (id TEXT PRIMARY KEY, name TEXT NOT NULL, push_token TEXT NOT NULL, " +
        "wins INTEGER NOT NULL, losses INTEGER NOT NULL, ranked_wins INTEGER NOT NULL DEFAULT 0)",
        "CREATE TABLE IF NOT EXISTS identities (id TEXT PRIMARY KEY, salt TEXT NOT NULL, token_hash TEXT NOT NULL, kind TEXT NOT NULL DEFAULT 'device')",
        "CREATE TABLE IF NOT EXISTS results (game_id TEXT NOT NULL, player_id TEXT NOT NULL, won INTEGER NOT NULL, " +
        "day TEXT NOT NULL, finished_at TEXT NOT NULL, ranked INTEGER NOT NULL DEFAULT 1, PRIMARY KEY (game_id, player_id))",
        "CREATE INDEX IF NOT EXISTS results_by_day ON results (day, player_id)",
        "CREATE INDEX IF NOT EXISTS results_by_player ON results (player_id)",
        .. ServiceSchema,
        .. BindingSchema,
    ];

    /// <summary>
    /// Results are stored and looked up by this exact text, so both sides must go through this
    /// method. The invariant culture keeps the server's locale from changing the calendar or
    /// digits.
    /// </summary>
    private static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Parameter names are given without the "@" that the SQL text uses. The caller disposes the
    /// command and, inside a transaction, must set its Transaction itself.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Returns null when the id has no row. Pass the open transaction to read within it, or null
    /// outside one. The column order in the SELECT fixes the indexes used below.
    /// </summary>
    private static async Task<StoredProfile?> ReadProfileAsync(DbConnection connection, DbTransaction? transaction, string id, CancellationToken cancel)
    {
        await using var command = Command(connection, "SELECT name, push_token, wins, losses FROM profiles WHERE id = @id", ("id", id));
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new StoredProfile(id, reader.GetString(0), reader.GetString(1),
            Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture),
            Convert.ToInt32(reader.GetValue(3), CultureInfo.InvariantCulture));
    }

    private static async Task<StoredToken?> ReadTokenAsync(DbConnection connection, string id, CancellationToken cancel)
    {
        await using var command = Command(connection, "SELECT salt, token_hash FROM identities WHERE id = @id", ("id", id));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        // Salt and hash are kept as hex text and decoded here, the reverse of what
        // AddTokenIfAbsentAsync writes; text that is not hex throws FormatException.
        return new StoredToken(id, Convert.FromHexString(reader.GetString(0)), Convert.FromHexString(reader.GetString(1)));
    }
}
