/*
 * Checks how recorded games turn into profile totals and leaderboard scores, on SQLite and
 * PostgreSQL. The tests feed finished games through RecordResultAsync, then read GetProfileAsync
 * for the full totals and GetLeaderboardAsync for the capped ones, with a day for that day's board
 * and null for all time. One test records games in parallel to see that the cap holds under
 * contention, and another starts from a database in an older layout to see that it is upgraded
 * once.
 */
using System.Globalization;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Storage;

/// <summary>Wins all count in the profile; the leaderboard counts at most 3 a UTC day against the same opponent.</summary>
public class RankedWinTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The UTC day the leaderboard is asked for; the games recorded minutes after Noon fall on it
    /// too.
    /// </summary>
    private static readonly DateOnly Day = DateOnly.FromDateTime(Noon.UtcDateTime);

    /// <summary>
    /// Seats the winner first and then one or more losers, so a game has exactly one winning seat.
    /// </summary>
    private static SeatResult[] Game(string winner, params string[] losers) =>
        [new SeatResult(winner, true), .. losers.Select(l => new SeatResult(l, false))];

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_fourth_win_against_the_same_opponent_in_a_day_counts_only_in_the_profile(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        await store.SaveProfileAsync("farmer-0001", "Farmer", null);
        for (int i = 1; i <= 5; i++) await store.RecordResultAsync($"farm-{i}", Game("farmer-0001", "victim-0001"), Noon.AddMinutes(i));
        // Another opponent is a fresh pair; a game with the farmed opponent seated is not, whoever else sits there.
        await store.RecordResultAsync("other-1", Game("farmer-0001", "fresh-00001"), Noon.AddMinutes(10));
        // The farmer's pair with victim-0001 has used up its three wins, so this win stays off the
        // leaderboard although fresh-00002 is a new opponent.
        await store.RecordResultAsync("crowd-1", Game("farmer-0001", "fresh-00002", "victim-0001"), Noon.AddMinutes(11));
        // The count starts again the next UTC day, and the opponent's own wins are its own pair.
        await store.RecordResultAsync("next-day", Game("farmer-0001", "victim-0001"), Noon.AddDays(1));
        // Only the farmer had a profile saved; the victim's wins are counted without one.
        for (int i = 1; i <= 4; i++) await store.RecordResultAsync($"back-{i}", Game("victim-0001", "farmer-0001"), Noon.AddMinutes(20 + i));

        var farmer = await store.GetProfileAsync("farmer-0001");
        // Wins are 5 farmed, 1 other, 1 crowd and 1 next day, which makes 8; the 4 losses are the
        // victim's wins.
        Assert.Equal((8, 4), (farmer!.Wins, farmer.Losses));
        var today = await store.GetLeaderboardAsync("farmer-0001", Day, 10);
        // Three of the five farmed wins and the one against fresh-00001 count today: 3 + 1 = 4.
        Assert.Equal((1, 4), (today.MyRank, today.MyScore));
        Assert.Equal(new[] { 4, 3 }, today.Scores.Take(2));
        var victimToday = await store.GetLeaderboardAsync("victim-0001", Day, 10);
        Assert.Equal(3, victimToday.MyScore);
        var allTime = await store.GetLeaderboardAsync("farmer-0001", null, 10);
        // The cap applies per day and not to the all-time sum: today's 4 plus the next day's 1.
        Assert.Equal(5, allTime.MyScore);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Games_against_the_same_opponent_finishing_at_once_rank_three_wins(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        var store = scope.Store;
        // Task.Run starts the calls on pool threads. Without it, a store that does its work before
        // its first await would record the games one after another, and the race for the third
        // ranked win would not be tested.
        await Task.WhenAll(Enumerable.Range(1, 12).Select(i =>
            Task.Run(() => store.RecordResultAsync($"rush-{i}", Game("winner-0001", "loser-00001"), Noon))));
        // The same game id a second time must change nothing, or the profile would show 13 wins.
        await store.RecordResultAsync("rush-1", Game("winner-0001", "loser-00001"), Noon);
        Assert.Equal(12, (await store.GetProfileAsync("winner-0001"))!.Wins);
        Assert.Equal(3, (await store.GetLeaderboardAsync("winner-0001", Day, 10)).MyScore);
        Assert.Equal(3, (await store.GetLeaderboardAsync("winner-0001", null, 10)).MyScore);
    }

    /// <summary>The tables as the server wrote them before results carried the ranked flag.</summary>
    private static readonly string[] EarlierSchema =
    [
        "CREATE TABLE profiles (id TEXT PRIMARY KEY, name TEXT NOT NULL, push_token TEXT NOT NULL, wins INTEGER NOT NULL, losses INTEGER NOT NULL)",
        "CREATE TABLE identities (id TEXT PRIMARY KEY, salt TEXT NOT NULL, token_hash TEXT NOT NULL)",
        "CREATE TABLE results (game_id TEXT NOT NULL, player_id TEXT NOT NULL, won INTEGER NOT NULL, " +
        "day TEXT NOT NULL, finished_at TEXT NOT NULL, PRIMARY KEY (game_id, player_id))",
        "CREATE INDEX results_by_day ON results (day, player_id)",
        "CREATE INDEX results_by_player ON results (player_id)",
        "INSERT INTO profiles VALUES ('veteran-001', 'Vet', '', 4, 0), ('rookie-0001', 'Rook', '', 0, 4)",
        .. Enumerable.Range(1, 4).SelectMany(i => new[]
        {
            $"INSERT INTO results VALUES ('old-{i}', 'veteran-001', 1, '{Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}', '2026-03-14T11:00:0{i}.0000000Z')",
            $"INSERT INTO results VALUES ('old-{i}', 'rookie-0001', 0, '{Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}', '2026-03-14T11:00:0{i}.0000000Z')",
        }),
    ];

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task An_earlier_database_opens_with_every_old_win_ranked(string kind)
    {
        // The seed holds four wins by one player over the same opponent on one day, one more than
        // the cap. They stay ranked, so the upgrade does not apply the cap to old rows.
        await using var scope = await StoreScope.CreateAsync(kind, EarlierSchema);
        var store = scope.Store;
        Assert.Equal(4, (await store.GetLeaderboardAsync("veteran-001", null, 10)).MyScore);
        Assert.Equal(4, (await store.GetLeaderboardAsync("veteran-001", Day, 10)).MyScore);

        await store.RecordResultAsync("new-1", Game("veteran-001", "rookie-0001"), Noon);
        Assert.Equal(5, (await store.GetProfileAsync("veteran-001"))!.Wins);
        // The new game is the fifth win of the day over this opponent, so it reaches the profile
        // but not the leaderboard.
        Assert.Equal(4, (await store.GetLeaderboardAsync("veteran-001", Day, 10)).MyScore);

        // Opening the upgraded database again must not mark results as ranked a second time; new-1
        // would then lift the score to 5.
        var reopened = await scope.ReopenAsync();
        Assert.Equal(4, (await reopened.GetLeaderboardAsync("veteran-001", null, 10)).MyScore);
    }
}
