using Zelquist.Core.online.protocol;
using Zelquist.Platform.Runtime;

namespace Zelquist.online;

/// <summary>
/// What the app knows of its online room beyond the game state: the room it watches without a seat, the room's
/// last "roomInfo" (watchers, preview), the room a settled rematch moves to, and whether a room about to be
/// created lets its players preview moves.
/// </summary>
public static class OnlineRoom
{
    private static readonly AppSlot<string> watchingSlot = new("");
    private static readonly AppSlot<ToClient.RoomInfo?> infoSlot = new((ToClient.RoomInfo?)null);
    private static readonly AppSlot<string> rematchRoomSlot = new("");
    private static readonly AppSlot<bool> allowPreviewSlot = new(false);

    /// <summary>The key of the room watched (asked for or entered), "" when not watching.</summary>
    public static string watching { get => watchingSlot.Value; set => watchingSlot.Value = value ?? ""; }

    public static bool isWatching => watching.Length > 0;

    /// <summary>The newest "roomInfo", of whichever room sent it.</summary>
    public static ToClient.RoomInfo? info { get => infoSlot.Value; set => infoSlot.Value = value; }

    /// <summary>The new room a settled rematch named; its first state starts the game there.</summary>
    public static string rematchRoom { get => rematchRoomSlot.Value; set => rematchRoomSlot.Value = value ?? ""; }

    /// <summary>The private-room panel's choice for the room it creates next.</summary>
    public static bool allowPreview { get => allowPreviewSlot.Value; set => allowPreviewSlot.Value = value; }

    /// <summary>The watcher count the room with <paramref name="key"/> last told, 0 for any other room.</summary>
    public static int Watchers(string key) => info is { } i && i.key == key && key.Length > 0 ? i.watchers : 0;

    /// <summary>True only when the room with <paramref name="key"/> said its players may preview moves.</summary>
    public static bool PreviewAllowed(string key) => info is { } i && i.key == key && key.Length > 0 && i.preview;

    /// <summary>The toast for each reason a watch is refused.</summary>
    public static string RefusalText(string reason) => reason switch
    {
        WatchRefusals.notFound => "No room with that ID is open",
        WatchRefusals.notRunning => "That room's game is not running: join it before it starts, or it has ended",
        WatchRefusals.full => "That room already has as many watchers as it takes",
        WatchRefusals.seated => "You are seated in a running game: finish it before watching another",
        _ => "The room cannot be watched",
    };
}
