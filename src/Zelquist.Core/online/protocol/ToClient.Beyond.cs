using System.Text.Json;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Core.online.protocol;

public static partial class ToClient
{
    /// <summary>
    /// A rematch offer after the room with key ended: the seats (the ended game's seat numbers) that accepted so
    /// far, the seconds left to accept, and once settled the new room's key ("" while open, or when too few
    /// accepted). open is false once the offer is settled either way.
    /// </summary>
    public sealed record Rematch(string key, IReadOnlyList<int> accepted, int seconds, string room, bool open) : Structured
    {
        public override string Procedure => Procedures.rematch;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.WriteStartArray("accepted");
            foreach (int seat in accepted) w.WriteNumberValue(seat);
            w.WriteEndArray();
            w.WriteNumber("seconds", seconds);
            w.WriteString("room", room);
            w.WriteBoolean("open", open);
        }

        internal static Rematch Read(Payload p)
        {
            var seats = new List<int>();
            // Entries that are not seat numbers are skipped; a missing list reads as nobody yet.
            if (p.TryGet("accepted", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    if (JsonReading.TryInt(entry, out int seat) && seat >= 0) seats.Add(seat);
                }
            }
            bool open = p.TryGet("open", out var flag) && flag.ValueKind == JsonValueKind.True;
            return new Rematch(p.Text("key"), seats, p.Int("seconds"), p.Text("room"), open);
        }
    }

    /// <summary>
    /// What the room with key says of itself beyond its game: how many watch it and whether its players may
    /// preview moves. Sent after a join or watch and whenever it changes.
    /// </summary>
    public sealed record RoomInfo(string key, int watchers, bool preview) : Structured
    {
        public override string Procedure => Procedures.roomInfo;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.WriteNumber("watchers", watchers);
            w.WriteBoolean("preview", preview);
        }

        internal static RoomInfo Read(Payload p)
        {
            bool preview = p.TryGet("preview", out var flag) && flag.ValueKind == JsonValueKind.True;
            return new RoomInfo(p.Text("key"), Math.Max(0, p.Int("watchers")), preview);
        }
    }

    /// <summary>A "watch" the server refused, with why (<see cref="WatchRefusals"/>).</summary>
    public sealed record WatchRefused(string key, string reason) : Structured
    {
        public override string Procedure => Procedures.watchRefused;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.WriteString("reason", reason);
        }

        internal static WatchRefused Read(Payload p) => new(p.Text("key"), p.Text("reason"));
    }
}

/// <summary>The "reason" values of "watchRefused".</summary>
public static class WatchRefusals
{
    /// <summary>No room with that key is open.</summary>
    public const string notFound = "notFound";
    /// <summary>The room is still gathering players (join it instead) or has ended.</summary>
    public const string notRunning = "notRunning";
    /// <summary>The room already has the most watchers it takes.</summary>
    public const string full = "full";
    /// <summary>The watcher holds a seat in a running game.</summary>
    public const string seated = "seated";
}
