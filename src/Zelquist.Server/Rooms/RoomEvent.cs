using System.Text;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Rooms;

/// <summary>What a room asks its host to do, in order.</summary>
public abstract record RoomEvent;

/// <summary>One frame, encoded once, to each of these identities; every seat's writer sends the same array.</summary>
public sealed record SendFrame(IReadOnlyList<string> To, byte[] Utf8) : RoomEvent
{
    /// <summary>The room's watchers that get the frame too: they hold no seat, so no seat index decides for them.</summary>
    public IReadOnlyList<string> Watchers { get; init; } = Array.Empty<string>();

    /// <summary>The frame as text, for reading it back.</summary>
    public string Frame => Encoding.UTF8.GetString(Utf8);
}

/// <summary>The identity now has a seat here (the host indexes it for "did").</summary>
public sealed record SeatTaken(string Identity) : RoomEvent;

/// <summary>The identity no longer holds a seat it could resume.</summary>
public sealed record SeatGone(string Identity) : RoomEvent;

/// <summary>The room stopped gathering players.</summary>
public sealed record GatheringEnded : RoomEvent;

/// <summary>Commit the result; the frames after it go out only once it is stored.</summary>
public sealed record ResultReady(string GameId, IReadOnlyList<SeatResult> Seats, DateTimeOffset FinishedAt) : RoomEvent;

/// <summary>The room is done and can be forgotten.</summary>
public sealed record RoomClosed : RoomEvent;

/// <summary>A command that changed nothing, and why; the host logs it.</summary>
public sealed record Refused(string Identity, string Command, string Reason) : RoomEvent;

/// <summary>
/// The finished game's final state, kept by the host for these seats for a while, so a player who was away
/// when it ended still learns how it ended when it comes back.
/// </summary>
public sealed record GameKept(IReadOnlyList<string> For, byte[] Utf8) : RoomEvent;

/// <summary>
/// A rematch the room's ended game agreed on: these players, in seat order (the ended game's ranks), want a new
/// room of this board. The host seats those still free in a new room and tells the room with
/// <see cref="Room.RematchSettled"/>.
/// </summary>
public sealed record RematchAgreed(IReadOnlyList<SeatProfile> Players, int Rows, int Columns, bool AllowPreview) : RoomEvent;

/// <summary>The identity no longer watches this room.</summary>
public sealed record WatchEnded(string Identity) : RoomEvent;
