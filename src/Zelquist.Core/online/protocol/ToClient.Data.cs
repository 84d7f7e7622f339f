using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Core.online.protocol;

/// <summary>
/// One entry of a player's buddy list. PlayingIn, sent only when set, is the key of the running room an accepted
/// buddy plays in, for watching it.
/// </summary>
public sealed record BuddyEntry(string BuddyId, string BuddyStatus, string RoomName, string BuddyName, string PlayingIn = "")
{
    /// <summary>The local player asked this player.</summary>
    public const string Sent = "sent";
    /// <summary>This player asked the local player.</summary>
    public const string Received = "received";
    public const string Accepted = "accepted";
}

/// <summary>One half of the leaderboard: names best first, their scores, and the local player's place and score, all as shown.</summary>
public sealed record LeaderboardSection(
    IReadOnlyList<string> Name, IReadOnlyList<string> Score, string MyRank, string MyScore)
{
    public static readonly LeaderboardSection Empty = new([], [], "", "");
}

public static partial class ToClient
{
    /// <summary>The game-state JSON text of a room, read with the game-state reader.</summary>
    public sealed record State(string GameJson) : Message
    {
        public override string Procedure => Procedures.state;

        /// <summary>The state the server sends for a room's game.</summary>
        public static State Of(Game game) => new(GameStateJson.GetStateJson(game));

        /// <summary>Reads the game; false when the text is no game state (the state is then dropped).</summary>
        public bool TryGetGame(out Game game) => GameStateJson.TryGetGame(GameJson, out game);

        public override string ToFrame() => Frames.ServerText(Procedure, GameJson);
    }

    /// <summary>The player's record: wins, losses, buddies, and the stored name (read for Apple users).</summary>
    public sealed record Profile(int Wins, int Losses, IReadOnlyList<BuddyEntry> Buddies, string Name) : Structured
    {
        public override string Procedure => Procedures.profile;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteNumber("Wins", Wins);
            w.WriteNumber("Losses", Losses);
            w.WriteStartArray("Buddies");
            foreach (var buddy in Buddies)
            {
                w.WriteStartObject();
                w.WriteString("BuddyId", buddy.BuddyId);
                w.WriteString("BuddyStatus", buddy.BuddyStatus);
                w.WriteString("RoomName", buddy.RoomName);
                w.WriteString("BuddyName", buddy.BuddyName);
                if (buddy.PlayingIn.Length > 0) w.WriteString("PlayingIn", buddy.PlayingIn);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("Name", Name);
        }

        internal static Profile Read(Payload p)
        {
            var buddies = new List<BuddyEntry>();
            // A "Buddies" that is not an array reads as no buddies; entries that are not objects are skipped.
            if (p.TryGet("Buddies", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    if (entry.ValueKind != JsonValueKind.Object) continue;
                    buddies.Add(new BuddyEntry(
                        JsonReading.Text(entry, "BuddyId"), JsonReading.Text(entry, "BuddyStatus"),
                        JsonReading.Text(entry, "RoomName"), JsonReading.Text(entry, "BuddyName"),
                        JsonReading.Text(entry, "PlayingIn")));
                }
            }
            return new Profile(p.Int("Wins"), p.Int("Losses"), buddies, p.Text("Name"));
        }
    }

    public sealed record Leaderboard(LeaderboardSection AllTime, LeaderboardSection Today) : Structured
    {
        public override string Procedure => Procedures.leaderboard;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            WriteSection(w, "AllTime", AllTime);
            WriteSection(w, "Today", Today);
        }

        internal static Leaderboard Read(Payload p) => new(ReadSection(p, "AllTime"), ReadSection(p, "Today"));

        private static void WriteSection(Utf8JsonWriter w, string name, LeaderboardSection section)
        {
            w.WriteStartObject(name);
            w.WriteStartArray("Name");
            foreach (var entry in section.Name) w.WriteStringValue(entry);
            w.WriteEndArray();
            w.WriteStartArray("Score");
            foreach (var entry in section.Score) w.WriteStringValue(entry);
            w.WriteEndArray();
            w.WriteString("MyRank", section.MyRank);
            w.WriteString("MyScore", section.MyScore);
            w.WriteEndObject();
        }

        private static LeaderboardSection ReadSection(Payload p, string name)
        {
            if (!p.TryGet(name, out var section) || section.ValueKind != JsonValueKind.Object)
                return LeaderboardSection.Empty;
            return new LeaderboardSection(
                Texts(section, "Name"), Texts(section, "Score"),
                JsonReading.Text(section, "MyRank"), JsonReading.Text(section, "MyScore"));
        }

        private static List<string> Texts(JsonElement section, string name)
        {
            var texts = new List<string>();
            if (section.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray()) texts.Add(JsonReading.Text(entry));
            }
            return texts;
        }
    }

    /// <summary>
    /// Reads a frame the server sent. Never throws: text that is not an envelope, a structured message
    /// whose "Data" is not a string holding an object, or a "timer" without a number, is refused;
    /// procedures outside the catalogue are unknown.
    /// </summary>
    public static Parsed<Message> Read(string? frame)
    {
        using var document = Envelope.Open(frame, out string procedure, out string reason);
        if (document is null) return Parsed<Message>.Refuse(procedure, reason);
        bool hasData = document.RootElement.TryGetProperty("Data", out var data);
        Message? notice = NoticeOf(procedure);
        if (notice is not null) return Parsed<Message>.Accept(notice, procedure);
        if (procedure == Procedures.timer)
        {
            return hasData && JsonReading.TryInt(data, out int seconds)
                ? Parsed<Message>.Accept(new Timer(seconds), procedure)
                : Parsed<Message>.Refuse(procedure, "timer without a number");
        }
        Func<Payload, string, Message>? reader = ReaderOf(procedure);
        if (reader is null) return Parsed<Message>.Unknown(procedure);
        string text = "";
        using var inner = hasData ? Envelope.OpenInner(data, out text) : null;
        if (inner is null) return Parsed<Message>.Refuse(procedure, "Data is not a string holding an object");
        try
        {
            return Parsed<Message>.Accept(reader(new Payload(inner.RootElement), text), procedure);
        }
        catch (InvalidOperationException)
        {
            return Parsed<Message>.Refuse(procedure, "unreadable text in Data");
        }
    }

    /// <summary>Reads a payload text as the "Data" of a <paramref name="procedure"/> frame.</summary>
    public static Parsed<Message> ReadPayload(string procedure, string? payloadJson) =>
        Read(Frames.ServerText(procedure, payloadJson ?? ""));

    private static Message? NoticeOf(string procedure) => procedure switch
    {
        Procedures.First => new First(),
        Procedures.profileUpdate => new ProfileUpdate(),
        Procedures.responseRequestSent => new ResponseRequestSent(),
        Procedures.timeout => new Timeout(),
        Procedures.ServerMismatch => new ServerMismatch(),
        Procedures.NoPrevGameActive => new NoPrevGameActive(),
        Procedures.LateToJoin => new LateToJoin(),
        Procedures.SendCantStartNewGameToSocket => new SendCantStartNewGameToSocket(),
        _ => null,
    };

    private static Func<Payload, string, Message>? ReaderOf(string procedure) => procedure switch
    {
        Procedures.state => (_, text) => new State(text),
        Procedures.profile => (p, _) => Profile.Read(p),
        Procedures.leaderboard => (p, _) => Leaderboard.Read(p),
        Procedures.play => (p, _) => Play.Read(p),
        Procedures.resume => (_, _) => new Resume(),
        Procedures.chat => (p, _) => Chat.Read(p),
        Procedures.emoji => (p, _) => Emoji.Read(p),
        Procedures.Pong => (p, _) => Pong.Read(p),
        Procedures.rematch => (p, _) => Rematch.Read(p),
        Procedures.roomInfo => (p, _) => RoomInfo.Read(p),
        Procedures.watchRefused => (p, _) => WatchRefused.Read(p),
        _ => null,
    };
}
