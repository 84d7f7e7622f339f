namespace Zelquist.Server.Storage;

/// <summary>A player's stored profile.</summary>
public sealed record StoredProfile(string Id, string Name, string PushToken, int Wins, int Losses);

/// <summary>The salted hash of the token that proves an identity.</summary>
public sealed record StoredToken(string Id, byte[] Salt, byte[] Hash);

/// <summary>
/// One install (computer) a social identity is bound to: the salted hash of that install's token, when it was
/// bound and when it last proved the identity.
/// </summary>
public sealed record StoredBinding(string Identity, byte[] Salt, byte[] Hash, DateTimeOffset BoundAt, DateTimeOffset LastSeen)
{
    public StoredToken Token => new(Identity, Salt, Hash);
}

/// <summary>
/// How an identity is proven: a device identity by the token it was first seen with, a social identity (one a
/// provider's ID token has proven) by any of its bound installs.
/// </summary>
public sealed record StoredIdentity(string Id, bool IsSocial, StoredToken? DeviceToken, IReadOnlyList<StoredBinding> Bindings)
{
    public static StoredIdentity Device(StoredToken token) => new(token.Id, false, token, []);
}

/// <summary>One seat's outcome of a finished online game.</summary>
public sealed record SeatResult(string PlayerId, bool Won);

/// <summary>One leaderboard: the best players first, and the asker's own place.</summary>
public sealed record LeaderboardSection(IReadOnlyList<string> Names, IReadOnlyList<int> Scores, int MyRank, int MyScore);

/// <summary>How often one analytics event was logged on one UTC day.</summary>
public sealed record EventCount(DateOnly Day, string Name, int Count);

/// <summary>
/// A push message waiting for its identity's channel: its data map as JSON text, and for an invitation the room
/// it names (it is dropped once that room is gone).
/// </summary>
public sealed record QueuedPush(string Id, string Identity, string Sender, string Data, string RoomKey,
    DateTimeOffset QueuedAt, DateTimeOffset ExpiresAt);

/// <summary>One entry of a player's buddy list: the other player, "sent"/"received"/"accepted", an invitation's room.</summary>
public sealed record StoredBuddy(string BuddyId, string Status, string RoomName, string BuddyName);

/// <summary>A short link: the long link it stands for and the room that long link invites to.</summary>
public sealed record StoredShortLink(string Code, string LongLink, string RoomKey, DateTimeOffset CreatedAt);

/// <summary>One feedback as it was received: the body's text exactly as sent.</summary>
public sealed record StoredFeedback(string Id, string Body, DateTimeOffset ReceivedAt);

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

    /// <summary>The identity's kind with its device token or its bindings; null for an identity never seen.</summary>
    Task<StoredIdentity?> GetIdentityAsync(string id, CancellationToken cancel = default);

    /// <summary>
    /// Binds an install to a social identity after a provider proved it: the identity becomes social (a device token
    /// it was claimed with earlier is dropped), the binding is added, and beyond <paramref name="keepAtMost"/> the
    /// bindings unseen for longest go. Returns the identity as stored afterwards.
    /// </summary>
    Task<StoredIdentity> BindInstallAsync(StoredBinding binding, int keepAtMost, CancellationToken cancel = default);

    /// <summary>Notes that a bound install proved its identity again.</summary>
    Task TouchBindingAsync(string identity, byte[] salt, DateTimeOffset seen, CancellationToken cancel = default);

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

    /// <summary>Events per name per UTC day, days <paramref name="first"/> to <paramref name="last"/> included.</summary>
    Task<IReadOnlyList<EventCount>> CountEventsAsync(DateOnly first, DateOnly last, CancellationToken cancel = default);

    /// <summary>The identity's push token: the stored one, or <paramref name="candidate"/> when it has none yet.</summary>
    Task<string> IssuePushTokenAsync(string identity, string candidate, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>Queues a push; the identity's oldest beyond <paramref name="keepAtMost"/> are dropped.</summary>
    Task QueuePushAsync(QueuedPush push, int keepAtMost, CancellationToken cancel = default);

    /// <summary>The identity's queued pushes not expired at <paramref name="now"/>, oldest first; the expired are deleted.</summary>
    Task<IReadOnlyList<QueuedPush>> PendingPushesAsync(string identity, DateTimeOffset now, CancellationToken cancel = default);

    /// <summary>Deletes a push once it is delivered (or no longer worth delivering).</summary>
    Task RemovePushAsync(string pushId, CancellationToken cancel = default);

    /// <summary>The player's buddy list, the other players' names included, in the order the entries were made.</summary>
    Task<IReadOnlyList<StoredBuddy>> GetBuddiesAsync(string owner, CancellationToken cancel = default);

    /// <summary>
    /// A request from <paramref name="asker"/> to <paramref name="target"/>: "sent" on the asker's list and
    /// "received" on the target's. Refused (false) for oneself, an unknown target, a pair already on the lists,
    /// a target that declined the asker since <paramref name="declinedBefore"/>, or a list holding
    /// <paramref name="maxBuddies"/> entries.
    /// </summary>
    Task<bool> RequestBuddyAsync(string asker, string target, DateTimeOffset now, DateTimeOffset declinedBefore, int maxBuddies,
        CancellationToken cancel = default);

    /// <summary>Accepts (both "accepted") or rejects (both entries gone, the decline noted) a request the answerer received.</summary>
    Task<bool> AnswerBuddyAsync(string answerer, string asker, bool accept, DateTimeOffset now, CancellationToken cancel = default);

    /// <summary>Puts the room on the invitee's entry of an accepted buddy; false when they are not buddies.</summary>
    Task<bool> InviteBuddyAsync(string inviter, string invitee, string room, CancellationToken cancel = default);

    /// <summary>Removes the pair from both lists, whatever its state; false when there was nothing.</summary>
    Task<bool> DeleteBuddyAsync(string owner, string buddy, CancellationToken cancel = default);

    /// <summary>Stores a short link; links made before <paramref name="forgetBefore"/> are deleted meanwhile.</summary>
    Task AddShortLinkAsync(StoredShortLink link, DateTimeOffset forgetBefore, CancellationToken cancel = default);

    Task<StoredShortLink?> GetShortLinkAsync(string code, CancellationToken cancel = default);

    Task AddFeedbackAsync(StoredFeedback feedback, CancellationToken cancel = default);

    /// <summary>Feedback received from <paramref name="since"/> on, oldest first, at most <paramref name="max"/>.</summary>
    Task<IReadOnlyList<StoredFeedback>> ListFeedbackAsync(DateTimeOffset since, int max, CancellationToken cancel = default);

    /// <summary>
    /// Deletes the identity's profile, results and install bindings; its identity row stays, so no other install can
    /// claim the id (a social one needs a provider's proof again).
    /// </summary>
    Task WipeOutAsync(string id, CancellationToken cancel = default);
}
