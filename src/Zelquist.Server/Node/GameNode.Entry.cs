using System.Net;
using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

/// <summary>What a player asks for when entering a room ("did", or "start" anew).</summary>
/// <param name="ReadyToStartNew">False when the game screen rejoins: then no room is matched or created.</param>
/// <param name="Address">Where the player connects from, for the per-address room quota; null when unknown.</param>
/// <param name="AllowPreview">A new private room lets its players preview moves.</param>
public sealed record EntryRequest(bool IsPrivate, bool IsCreator, string RoomName, int Rows, int Columns, int Seats,
    bool ReadyToStartNew = true, IPAddress? Address = null, bool AllowPreview = false)
{
    public const int MinSeats = 2;
    public const int MaxSeats = 4;

    /// <summary>Seat counts outside 2 to 4 ask for the usual four.</summary>
    public int SeatsWanted => Seats is >= MinSeats and <= MaxSeats ? Seats : MaxSeats;
}

/// <summary>A node's answer to "did" or "start": a notice, a state frame already written, or nothing (the room answers).</summary>
public readonly record struct EntryAnswer(ToClient.Message? Notice, byte[]? Frame)
{
    public static readonly EntryAnswer None = default;

    public static implicit operator EntryAnswer(ToClient.Message notice) => new(notice, null);

    public bool IsNone => Notice is null && Frame is null;

    /// <summary>The answer as the client reads it (for logs and tests).</summary>
    public string? Text => Notice?.ToFrame() ?? (Frame is null ? null : System.Text.Encoding.UTF8.GetString(Frame));
}

public sealed partial class GameNode
{
    // A crowd asking at once can see rooms fill between the choice and the join; after this many tries the
    // player is told no room was found rather than looping.
    private const int MatchAttempts = 8;

    /// <summary>
    /// "did": resume a running game, refuse a release mismatch; a rejoin from the game screen gets the kept
    /// end of its game or "NoPrevGameActive"; otherwise refuse a second gathering room, then match, create or join.
    /// </summary>
    public async Task<EntryAnswer> EnterAsync(SeatProfile profile, string release, string serverRelease, EntryRequest request)
    {
        var current = RoomOf(profile.Identity);
        if (current?.Phase == RoomPhase.Playing) return new ToClient.Resume();
        if (release != serverRelease) return new ToClient.ServerMismatch();
        if (!request.ReadyToStartNew) return KeptOrNothing(profile.Identity);
        if (current?.Phase == RoomPhase.Gathering) return new ToClient.SendCantStartNewGameToSocket();
        return await JoinAsync(profile, request);
    }

    /// <summary>
    /// "start": "resume" "1" continues where the player sits; "0" gives the seat up and searches anew,
    /// answered by the new room's states.
    /// </summary>
    public async Task<EntryAnswer> StartAsync(SeatProfile profile, bool resume, EntryRequest request)
    {
        var current = RoomOf(profile.Identity);
        if (resume)
        {
            if (current is null) return KeptOrNothing(profile.Identity);
            current.Post(r => r.Resume(profile.Identity));
            return EntryAnswer.None;
        }
        if (current is not null) await current.Ask(r => { r.Leave(profile.Identity); return true; }, true);
        return await JoinAsync(profile, request);
    }

    /// <summary>"leave" for the room with this key.</summary>
    public void Leave(string identity, string key)
    {
        if (watching.TryGetValue(identity, out var watch) && KeyMatches(watch.Host, key)) StopWatching(identity);
        var current = RoomOf(identity);
        if (current is not null && KeyMatches(current, key)) { current.Post(r => r.Leave(identity)); return; }
        // Leaving an ended game's panel takes back a rematch acceptance.
        var offer = OfferOf(identity);
        if (current is null && offer is not null && KeyMatches(offer, key)) offer.Post(r => r.Leave(identity));
    }

    /// <summary>
    /// Wipe-out: the identity's seat departs at once and its game records nothing for it; returns once the
    /// room has carried that out (so any result the room produced before is already handed on).
    /// </summary>
    public async Task WipeAsync(string identity)
    {
        kept.TryRemove(identity, out _);
        var current = RoomOf(identity);
        if (current is not null) await current.Ask(r => { r.Wipe(identity); return true; }, true);
    }

    /// <summary>The room the identity sits in, when the key the client named is that room's.</summary>
    public RoomHost? SeatedRoom(string identity, string key)
    {
        var current = RoomOf(identity);
        return current is not null && KeyMatches(current, key) ? current : null;
    }

    private static bool KeyMatches(RoomHost host, string key) => RoomKeys.Normalize(key) == host.Key;

    private EntryAnswer KeptOrNothing(string identity) =>
        KeptGameover(identity) is { } frame ? new EntryAnswer(null, frame) : new ToClient.NoPrevGameActive();

    private async Task<EntryAnswer> JoinAsync(SeatProfile profile, EntryRequest request)
    {
        if (!takesNewRooms) return new ToClient.SendCantStartNewGameToSocket();
        if (!request.IsPrivate) return await MatchAsync(profile, request);
        if (request.IsCreator)
        {
            RoomHost? created;
            lock (gate) created = TryOpenRoom(true, request);
            if (created is null) return RoomQuotaReached(request);
            await created.Ask(r => r.Join(profile), JoinResult.TooLate);
            return EntryAnswer.None;
        }
        var named = FindRoom(RoomKeys.Normalize(request.RoomName));
        if (named is null) return new ToClient.NoPrevGameActive();
        var joined = await named.Ask(r => r.Join(profile), JoinResult.TooLate);
        return joined == JoinResult.Joined ? EntryAnswer.None : new ToClient.LateToJoin();
    }

    /// <summary>The oldest gathering public room of the same board and seat count with a seat free, or a new one.</summary>
    private async Task<EntryAnswer> MatchAsync(SeatProfile profile, EntryRequest request)
    {
        for (int attempt = 0; attempt < MatchAttempts; attempt++)
        {
            RoomHost? host;
            lock (gate)
            {
                // Joins still in flight count as taken, so a crowd asking at once spreads over rooms of four.
                var shape = Shape(request);
                host = (gathering.TryGetValue(shape, out var list)
                        ? list.FirstOrDefault(h => h.Phase == RoomPhase.Gathering && h.SeatsTaken + h.PendingJoins < h.SeatsWanted)
                        : null)
                    ?? TryOpenRoom(false, request);
                if (host is not null) host.PendingJoins++;
            }
            if (host is null) return RoomQuotaReached(request);
            var joined = await host.AskReserved(r => r.Join(profile), JoinResult.TooLate);
            // A room may still fill or start between the choice and the join; then the next one is tried.
            if (joined == JoinResult.Joined) return EntryAnswer.None;
        }
        logger.LogWarning("No public room took {Identity} after {Attempts} tries", profile.Identity, MatchAttempts);
        return new ToClient.Timeout();
    }

    private EntryAnswer RoomQuotaReached(EntryRequest request)
    {
        roomQuota.LogRefusal(request.Address, logger);
        return new ToClient.SendCantStartNewGameToSocket();
    }

    private static (int, int, int) Shape(EntryRequest request)
    {
        var size = Zelquist.Core.engine.game.Board.SizeOf(request.Rows, request.Columns);
        var (rows, columns) = Zelquist.Core.engine.game.Board.Dimensions(size);
        return (rows, columns, request.SeatsWanted);
    }
}
