using System.Text.Json;

namespace Zelquist.Core.online.protocol;

public static partial class ToServer
{
    /// <summary>
    /// Who the player is. "Name" is written only when it is neither empty nor "-"; "Token" is the
    /// per-install secret that proves the claimed identity to the server. "IdToken", written last and only when
    /// present, is the sign-in provider's ID token that lets the server bind a social identity to this install.
    /// </summary>
    public sealed record Profile(
        string Uid, string FCMToken, string Name, string UserAuthID, string LoginType, string Email, string Token,
        string IdToken = "") : Message
    {
        public override string Procedure => Procedures.profile;

        /// <summary>True when a stored display name is worth sending.</summary>
        public static bool HasName(string? name) => !string.IsNullOrEmpty(name) && name != "-";

        /// <summary>A profile as the client sends it: "-" for a missing push token, "" for a missing e-mail.</summary>
        public static Profile Create(
            string myDeviceID, string? FCMToken, string? storedName, PlayerIdentity identity, string? myEmail, string token,
            string? idToken = null) =>
            new(myDeviceID, string.IsNullOrEmpty(FCMToken) ? "-" : FCMToken, storedName ?? "", identity.Id,
                identity.LoginType, myEmail ?? "", token, idToken ?? "");

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("Uid", Uid);
            w.WriteString("FCMToken", FCMToken);
            if (HasName(Name)) w.WriteString("Name", Name);
            w.WriteString("UserAuthID", UserAuthID);
            w.WriteString("LoginType", LoginType);
            w.WriteString("Email", Email);
            w.WriteString("Token", Token);
            if (!string.IsNullOrEmpty(IdToken)) w.WriteString("IdToken", IdToken);
        }

        internal static Profile Read(Payload p) => new(
            p.Text("Uid"), p.Text("FCMToken"), p.Text("Name"), p.Text("UserAuthID"), p.Text("LoginType"),
            p.Text("Email"), p.Text("Token"), p.Text("IdToken"));
    }

    public sealed record Leaderboard(string UserAuthID) : Message
    {
        public override string Procedure => Procedures.leaderboard;

        internal override void WritePayload(Utf8JsonWriter w) => w.WriteString("UserAuthID", UserAuthID);

        internal static Leaderboard Read(Payload p) => new(p.Text("UserAuthID"));
    }

    /// <summary>Delete everything the server keeps for this identity.</summary>
    public sealed record Wipeout(string UserAuthID) : Message
    {
        public override string Procedure => Procedures.wipeout;

        internal override void WritePayload(Utf8JsonWriter w) => w.WriteString("UserAuthID", UserAuthID);

        internal static Wipeout Read(Payload p) => new(p.Text("UserAuthID"));
    }

    public sealed record SendBuddyRequest(string MyId, string BuddyId) : Message
    {
        public override string Procedure => Procedures.sendBuddyRequest;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("MyId", MyId);
            w.WriteString("BuddyId", BuddyId);
        }

        internal static SendBuddyRequest Read(Payload p) => new(p.Text("MyId"), p.Text("BuddyId"));
    }

    /// <summary>Answer a buddy request; Action is "accept" or "reject".</summary>
    public sealed record RespondBuddyRequest(string MyId, string BuddyId, string Action) : Message
    {
        public const string Accept = "accept";
        public const string Reject = "reject";

        public override string Procedure => Procedures.respondBuddyRequest;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("MyId", MyId);
            w.WriteString("BuddyId", BuddyId);
            w.WriteString("Action", Action);
        }

        internal static RespondBuddyRequest Read(Payload p) => new(p.Text("MyId"), p.Text("BuddyId"), p.Text("Action"));
    }

    public sealed record SendInvite(string MyId, string BuddyId, string RoomName) : Message
    {
        public override string Procedure => Procedures.sendInvite;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("MyId", MyId);
            w.WriteString("BuddyId", BuddyId);
            w.WriteString("RoomName", RoomName);
        }

        internal static SendInvite Read(Payload p) => new(p.Text("MyId"), p.Text("BuddyId"), p.Text("RoomName"));
    }

    public sealed record DeleteBuddy(string MyId, string BuddyId) : Message
    {
        public override string Procedure => Procedures.deleteBuddy;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("MyId", MyId);
            w.WriteString("BuddyId", BuddyId);
        }

        internal static DeleteBuddy Read(Payload p) => new(p.Text("MyId"), p.Text("BuddyId"));
    }

    /// <summary>Keep-alive; the server answers with a "Pong" of the same id.</summary>
    public sealed record Ping(int id) : Message
    {
        public override string Procedure => Procedures.Ping;

        /// <summary>A ping with a fresh id from <paramref name="random"/>.</summary>
        public static Ping Next(Random random) => new(Protocol.NextPingId(random));

        internal override void WritePayload(Utf8JsonWriter w) => w.Digits("id", id);

        internal static Ping Read(Payload p) => new(p.Int("id"));
    }

    /// <summary>
    /// Reads a frame a client sent. Never throws: text that is not an envelope, or a known procedure
    /// whose "Data" is not an object, is refused; other procedures are unknown.
    /// </summary>
    public static Parsed<Message> Read(string? frame)
    {
        using var document = Envelope.Open(frame, out string procedure, out string reason);
        if (document is null) return Parsed<Message>.Refuse(procedure, reason);
        Func<Payload, Message>? reader = ReaderOf(procedure);
        if (reader is null) return Parsed<Message>.Unknown(procedure);
        if (!document.RootElement.TryGetProperty("Data", out var data) || data.ValueKind != JsonValueKind.Object)
            return Parsed<Message>.Refuse(procedure, "Data is not an object");
        try
        {
            return Parsed<Message>.Accept(reader(new Payload(data)), procedure);
        }
        catch (InvalidOperationException)
        {
            return Parsed<Message>.Refuse(procedure, "unreadable text in Data");
        }
    }

    private static Func<Payload, Message>? ReaderOf(string procedure) => procedure switch
    {
        Procedures.did => Did.Read,
        Procedures.start => Start.Read,
        Procedures.play => Play.Read,
        Procedures.chat => Chat.Read,
        Procedures.emoji => Emoji.Read,
        Procedures.leave => Leave.Read,
        Procedures.startGame => StartGame.Read,
        Procedures.profile => Profile.Read,
        Procedures.leaderboard => Leaderboard.Read,
        Procedures.wipeout => Wipeout.Read,
        Procedures.sendBuddyRequest => SendBuddyRequest.Read,
        Procedures.respondBuddyRequest => RespondBuddyRequest.Read,
        Procedures.sendInvite => SendInvite.Read,
        Procedures.deleteBuddy => DeleteBuddy.Read,
        Procedures.Ping => Ping.Read,
        Procedures.rematch => Rematch.Read,
        Procedures.watch => Watch.Read,
        _ => null,
    };
}
