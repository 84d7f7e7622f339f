namespace Zelquist.Server.Storage;

/// <summary>A player's stored profile.</summary>
public sealed record StoredProfile(string Id, string Name, string PushToken, int Wins, int Losses);

/// <summary>The salted hash of the token that proves an identity.</summary>
public sealed record StoredToken(string Id, byte[] Salt, byte[] Hash);

/// <summary>One seat's outcome of a finished online game.</summary>
public sealed record SeatResult(string PlayerId, bool Won);

/// <summary>One leaderboard: the best players first, and the asker's own place.</summary>
public sealed record LeaderboardSection(IReadOnlyList<string> Names, IReadOnlyList<int> Scores, int MyRank, int MyScore);

/// <summary>How often one analytics event was logged on one UTC day.</summary>
public sealed record EventCount(DateOnly Day, string Name, int Count);

/// <summary>Durable data of the server: profiles, identity tokens, results, leaderboards.</summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    Task<StoredProfile?> GetProfileAsync(string id, CancellationToken cancel = default);

    /// <summary>Creates the profile or updates its name and push token; a null value keeps the stored one.</summary>
    Task<StoredProfile> SaveProfileAsync(string id, string? name, string? pushToken, CancellationToken cancel = default);

    Task<StoredToken?> GetTokenAsync(string id, CancellationToken cancel = default);

    /// <summary>Stores the token hash unless one exists; returns the one that is stored afterwards.</summary>
    Task<StoredToken> AddTokenIfAbsentAsync(StoredToken token, CancellationToken cancel = default);

    /// <summary>
    /// Records a finished game in one transaction: a win or loss per seat, whether the win counts on the
    /// leaderboard, and the profiles' totals. Recording the same game again changes nothing.
    /// </summary>
    Task RecordResultAsync(string gameId, IReadOnlyList<SeatResult> seats, DateTimeOffset finishedAt, CancellationToken cancel = default);

    /// <summary>Top players by ranked wins; <paramref name="day"/> null for all time, else that UTC day only.</summary>
    Task<LeaderboardSection> GetLeaderboardAsync(string askerId, DateOnly? day, int top, CancellationToken cancel = default);

    /// <summary>
    /// Stores a batch of analytics events once: a batch id seen before stores nothing. Returns the events stored.
    /// </summary>
    Task<int> AddAnalyticsAsync(string batchId, IReadOnlyList<Zelquist.Core.online.services.AnalyticsEvent> events,
        DateTimeOffset receivedAt, CancellationToken cancel = default);

    /// <summary>Events per name per UTC day, days <paramref name="from"/> to <paramref name="to"/> included.</summary>
    Task<IReadOnlyList<EventCount>> CountEventsAsync(DateOnly from, DateOnly to, CancellationToken cancel = default);

    /// <summary>Deletes the identity's profile and results; its token hash stays, so no other install can claim the id.</summary>
    Task WipeOutAsync(string id, CancellationToken cancel = default);
}
