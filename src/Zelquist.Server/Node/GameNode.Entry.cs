using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Node;

/// <summary>What a player asks for when entering a room ("did", or "start" anew).</summary>
public sealed record EntryRequest(bool IsPrivate, bool IsCreator, string RoomName, int Rows, int Columns, int Seats)
{
    public const int MinSeats = 2;
    public const int MaxSeats = 4;

    /// <summary>Seat counts outside 2 to 4 ask for the usual four.</summary>
    public int SeatsWanted => Seats is >= MinSeats and <= MaxSeats ? Seats : MaxSeats;
}

public sealed partial class GameNode
{
    /// <summary>
    /// "did": resume a running game, refuse a release mismatch or a second gathering room, then match,
    /// create or join. Returns the notice to answer with, or null when the room answers with its states.
    /// </summary>
    public async Task<ToClient.Message?> EnterAsync(SeatProfile profile, string release, string serverRelease, EntryRequest request)
    {
        var current = RoomOf(profile.Identity);
        if (current?.Phase == RoomPhase.Playing) return new ToClient.Resume();
        if (release != serverRelease) return new ToClient.ServerMismatch();
        if (current?.Phase == RoomPhase.Gathering) return new ToClient.SendCantStartNewGameToSocket();
        return await JoinAsync(profile, request);
    }

    /// <summary>"start": "resume" "1" continues where the player sits; "0" gives the seat up (and, for a game, starts anew).</summary>
    public async Task<ToClient.Message?> StartAsync(SeatProfile profile, bool resume, EntryRequest request)
    {
        var current = RoomOf(profile.Identity);
        if (resume)
        {
            if (current is null) return new ToClient.NoPrevGameActive();
            current.Post(r => r.Resume(profile.Identity));
            return null;
        }
        if (current is null) return await JoinAsync(profile, request);
        var wasPlaying = current.Phase != RoomPhase.Gathering;
        await current.Ask(r => { r.Leave(profile.Identity); return true; }, true);
        return wasPlaying ? await JoinAsync(profile, request) : null;
    }

    /// <summary>"leave" for the room with this key.</summary>
    public void Leave(string identity, string key)
    {
        var current = RoomOf(identity);
        if (current is not null && KeyMatches(current, key)) current.Post(r => r.Leave(identity));
    }

    /// <summary>The room the identity sits in, when the key the client named is that room's.</summary>
    public RoomHost? SeatedRoom(string identity, string key)
    {
        var current = RoomOf(identity);
        return current is not null && KeyMatches(current, key) ? current : null;
    }

    private static bool KeyMatches(RoomHost host, string key) => RoomKeys.Normalize(key) == host.Key;

    private async Task<ToClient.Message?> JoinAsync(SeatProfile profile, EntryRequest request)
    {
        if (!request.IsPrivate) return await MatchAsync(profile, request);
        if (request.IsCreator)
        {
            RoomHost created;
            lock (gate) created = OpenRoom(true, request.Rows, request.Columns, request.SeatsWanted);
            await created.Ask(r => r.Join(profile), JoinResult.TooLate);
            return null;
        }
        var named = FindRoom(RoomKeys.Normalize(request.RoomName));
        if (named is null) return new ToClient.NoPrevGameActive();
        var joined = await named.Ask(r => r.Join(profile), JoinResult.TooLate);
        return joined == JoinResult.Joined ? null : new ToClient.LateToJoin();
    }

    /// <summary>The oldest gathering public room of the same board and seat count with a seat free, or a new one.</summary>
    private async Task<ToClient.Message?> MatchAsync(SeatProfile profile, EntryRequest request)
    {
        while (true)
        {
            RoomHost host;
            lock (gate)
            {
                // Joins still in flight count as taken, so a crowd asking at once spreads over rooms of four.
                var shape = Shape(request);
                host = (gathering.TryGetValue(shape, out var list)
                        ? list.FirstOrDefault(h => h.Phase == RoomPhase.Gathering && h.SeatsTaken + h.PendingJoins < h.SeatsWanted)
                        : null)
                    ?? OpenRoom(false, request.Rows, request.Columns, request.SeatsWanted);
                host.PendingJoins++;
            }
            var joined = await host.AskReserved(r => r.Join(profile), JoinResult.TooLate);
            // A room may still fill or start between the choice and the join; then the next one is tried.
            if (joined == JoinResult.Joined) return null;
        }
    }

    private static (int, int, int) Shape(EntryRequest request)
    {
        var size = Zelquist.Core.engine.game.Board.SizeOf(request.Rows, request.Columns);
        var (rows, columns) = Zelquist.Core.engine.game.Board.Dimensions(size);
        return (rows, columns, request.SeatsWanted);
    }
}
