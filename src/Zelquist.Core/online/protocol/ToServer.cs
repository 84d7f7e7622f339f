using System.Text.Json;

namespace Zelquist.Core.online.protocol;

/// <summary>
/// Messages from the client to the server. Each writes itself as a compact frame, "Procedure" first, every
/// payload value a JSON string (integers as digits, flags as "1"/"0"), members in their fixed order.
/// </summary>
public static partial class ToServer
{
    public abstract record Message
    {
        public abstract string Procedure { get; }

        /// <summary>The frame text, ready to send.</summary>
        public string ToFrame() => Frames.Client(Procedure, WritePayload);

        internal abstract void WritePayload(Utf8JsonWriter w);
    }

    /// <summary>
    /// Enter a room: public, a new private room, or the private room named in roomJoineName. AllowPreview, written
    /// last and only when set, lets the players of a private room the sender creates preview their moves.
    /// </summary>
    public sealed record Did(
        string did, string serverRelease, int totalPlayer, string name, bool IsFB, string ProfileLink,
        bool readyToStartNew, bool isPrivate, int Rows, int Columns, bool isCreator, string roomJoineName,
        int Wins, int Losses, string Country, string Token, bool AllowPreview = false) : Message
    {
        public override string Procedure => Procedures.did;

        /// <summary>The room to join as sent: "0" for a creator, else the room's name.</summary>
        public static string RoomToJoin(bool isCreator, string roomName) => isCreator ? "0" : roomName;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("did", did);
            w.WriteString("serverRelease", serverRelease);
            w.Digits("totalPlayer", totalPlayer);
            w.WriteString("name", name);
            w.Flag("IsFB", IsFB);
            w.WriteString("ProfileLink", ProfileLink);
            w.Flag("readyToStartNew", readyToStartNew);
            w.Flag("isPrivate", isPrivate);
            w.Digits("Rows", Rows);
            w.Digits("Columns", Columns);
            w.Flag("isCreator", isCreator);
            w.WriteString("roomJoineName", roomJoineName);
            w.Digits("Wins", Wins);
            w.Digits("Losses", Losses);
            w.WriteString("Country", Country);
            w.WriteString("Token", Token);
            if (AllowPreview) w.Flag("AllowPreview", true);
        }

        internal static Did Read(Payload p) => new(
            p.Text("did"), p.Text("serverRelease"), p.Int("totalPlayer"), p.Text("name"), p.Flag("IsFB"),
            p.Text("ProfileLink"), p.Flag("readyToStartNew"), p.Flag("isPrivate"), p.Int("Rows"), p.Int("Columns"),
            p.Flag("isCreator"), p.Text("roomJoineName"), p.Int("Wins"), p.Int("Losses"), p.Text("Country"),
            p.Text("Token"), p.Flag("AllowPreview"));
    }

    /// <summary>After "resume": continue the game in progress (resume) or drop it and start anew.</summary>
    public sealed record Start(
        string did, int totalPlayer, string name, bool IsFB, string ProfileLink, bool readyToStartNew,
        bool isPrivate, int Wins, int Losses, int Rows, int Columns, bool resume, bool isCreator,
        string roomJoineName, string Country) : Message
    {
        public override string Procedure => Procedures.start;

        /// <summary>A start as the client sends it: isCreator is the opposite of resuming, roomJoineName "0".</summary>
        public static Start Create(
            string did, int totalPlayer, string name, bool IsFB, string ProfileLink, bool readyToStartNew,
            bool isPrivate, int Wins, int Losses, int Rows, int Columns, bool resuming, string Country) =>
            new(did, totalPlayer, name, IsFB, ProfileLink, readyToStartNew, isPrivate, Wins, Losses, Rows, Columns,
                resuming, !resuming, "0", Country);

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("did", did);
            w.Digits("totalPlayer", totalPlayer);
            w.WriteString("name", name);
            w.Flag("IsFB", IsFB);
            w.WriteString("ProfileLink", ProfileLink);
            w.Flag("readyToStartNew", readyToStartNew);
            w.Flag("isPrivate", isPrivate);
            w.Digits("Wins", Wins);
            w.Digits("Losses", Losses);
            w.Digits("Rows", Rows);
            w.Digits("Columns", Columns);
            w.Flag("resume", resume);
            w.Flag("isCreator", isCreator);
            w.WriteString("roomJoineName", roomJoineName);
            w.WriteString("Country", Country);
        }

        internal static Start Read(Payload p) => new(
            p.Text("did"), p.Int("totalPlayer"), p.Text("name"), p.Flag("IsFB"), p.Text("ProfileLink"),
            p.Flag("readyToStartNew"), p.Flag("isPrivate"), p.Int("Wins"), p.Int("Losses"), p.Int("Rows"),
            p.Int("Columns"), p.Flag("resume"), p.Flag("isCreator"), p.Text("roomJoineName"), p.Text("Country"));
    }

    /// <summary>A move: the cell and the seat whose turn it is (PlayerID), in room key.</summary>
    public sealed record Play(int Row, int Column, string key, int PlayerID) : Message
    {
        public override string Procedure => Procedures.play;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.Digits("Row", Row);
            w.Digits("Column", Column);
            w.WriteString("key", key);
            w.Digits("PlayerID", PlayerID);
        }

        internal static Play Read(Payload p) => new(p.Int("Row"), p.Int("Column"), p.Text("key"), p.Int("PlayerID"));
    }

    public sealed record Chat(string key, int turnID, string message) : Message
    {
        public override string Procedure => Procedures.chat;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.Digits("turnID", turnID);
            w.WriteString("message", message);
        }

        internal static Chat Read(Payload p) => new(p.Text("key"), p.Int("turnID"), p.Text("message"));
    }

    /// <summary>Emoji number num (1 to <see cref="Protocol.EmojiCount"/>) from seat from to seat to.</summary>
    public sealed record Emoji(int from, int to, int num, string key) : Message
    {
        public override string Procedure => Procedures.emoji;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.Digits("from", from);
            w.Digits("to", to);
            w.Digits("num", num);
            w.WriteString("key", key);
        }

        internal static Emoji Read(Payload p) => new(p.Int("from"), p.Int("to"), p.Int("num"), p.Text("key"));
    }

    public sealed record Leave(string key, string did) : Message
    {
        public override string Procedure => Procedures.leave;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.WriteString("did", did);
        }

        internal static Leave Read(Payload p) => new(p.Text("key"), p.Text("did"));
    }

    public sealed record StartGame(string key) : Message
    {
        public override string Procedure => Procedures.startGame;

        internal override void WritePayload(Utf8JsonWriter w) => w.WriteString("key", key);

        internal static StartGame Read(Payload p) => new(p.Text("key"));
    }
}
