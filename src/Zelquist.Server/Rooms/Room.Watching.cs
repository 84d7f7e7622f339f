using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Rooms;

public sealed partial class Room
{
    // Identities watching the running game, in the order they came; they hold no seat.
    private readonly List<string> watchers = new();

    public int WatcherCount => watchers.Count;

    public bool IsWatching(string identity) => watchers.Contains(identity);

    /// <summary>
    /// "watch": the identity follows the running game without a seat. Null when it watches now (it got what the
    /// room says of itself, the state and the timer), else the refusal's reason (<see cref="WatchRefusals"/>).
    /// </summary>
    public string? Watch(string identity)
    {
        string? reason =
            Phase != RoomPhase.Playing ? WatchRefusals.notRunning
            : SeatOf(identity) != 0 ? WatchRefusals.seated
            : !watchers.Contains(identity) && watchers.Count >= Protocol.MaxWatchers ? WatchRefusals.full
            : null;
        if (reason is not null)
        {
            Refuse(identity, "watch", reason);
            return reason;
        }
        bool fresh = !watchers.Contains(identity);
        if (fresh) watchers.Add(identity);
        var only = new[] { identity };
        ToWatcher(only, Info());
        int left = TurnSecondsLeft(Now);
        game.seconds = left;
        events.Add(new SendFrame(Array.Empty<string>(), StateFrame()) { Watchers = only });
        ToWatcher(only, relayFrames.Timer(left));
        if (fresh) CountChanged(except: identity);
        return null;
    }

    /// <summary>The identity stops watching ("leave", a new "did" or "watch", its socket gone); nothing when it did not watch.</summary>
    public void Unwatch(string identity)
    {
        if (!watchers.Remove(identity)) return;
        events.Add(new WatchEnded(identity));
        CountChanged(except: null);
    }

    /// <summary>What the room says of itself beyond its game: its watchers and whether its players may preview moves.</summary>
    private ToClient.RoomInfo Info() => new(Key, watchers.Count, AllowPreview);

    /// <summary>The new watcher count, to the seats still listening and every watcher but the one named.</summary>
    private void CountChanged(string? except)
    {
        var frame = System.Text.Encoding.UTF8.GetBytes(Info().ToFrame());
        var others = except is null ? Watching() : watchers.Where(w => w != except).ToArray();
        var seats = Listeners();
        if (seats.Count > 0 || others.Count > 0) events.Add(new SendFrame(seats, frame) { Watchers = others });
    }

    private void ToWatcher(string[] to, ToClient.Message message) =>
        events.Add(new SendFrame(Array.Empty<string>(), System.Text.Encoding.UTF8.GetBytes(message.ToFrame())) { Watchers = to });

    private void ToWatcher(string[] to, byte[] frame) => events.Add(new SendFrame(Array.Empty<string>(), frame) { Watchers = to });

    /// <summary>The watchers as of now, copied, so a later change does not reach a frame already made.</summary>
    private IReadOnlyList<string> Watching() => watchers.Count == 0 ? Array.Empty<string>() : watchers.ToArray();
}
