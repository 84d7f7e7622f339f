using System.Text.Json;

namespace Zelquist.Core.online.protocol;

/// <summary>
/// Messages from the server to the client. Structured messages carry "Data" as a string holding the
/// payload's JSON text; "timer" carries a bare number; notices carry an empty "Data".
/// </summary>
public static partial class ToClient
{
    public abstract record Message
    {
        public abstract string Procedure { get; }

        /// <summary>The frame text, ready to send.</summary>
        public abstract string ToFrame();
    }

    /// <summary>A message whose payload is encoded twice: an object's JSON text inside the string "Data".</summary>
    public abstract record Structured : Message
    {
        public override string ToFrame() => Frames.ServerPayload(Procedure, WritePayload);

        internal abstract void WritePayload(Utf8JsonWriter w);
    }

    /// <summary>A message that carries nothing; its "Data" is not read.</summary>
    public abstract record Notice : Message
    {
        public override string ToFrame() => Frames.ServerNotice(Procedure);
    }

    public sealed record First : Notice
    {
        public override string Procedure => Procedures.First;
    }

    public sealed record ProfileUpdate : Notice
    {
        public override string Procedure => Procedures.profileUpdate;
    }

    public sealed record ResponseRequestSent : Notice
    {
        public override string Procedure => Procedures.responseRequestSent;
    }

    public sealed record Timeout : Notice
    {
        public override string Procedure => Procedures.timeout;
    }

    public sealed record ServerMismatch : Notice
    {
        public override string Procedure => Procedures.ServerMismatch;
    }

    public sealed record NoPrevGameActive : Notice
    {
        public override string Procedure => Procedures.NoPrevGameActive;
    }

    public sealed record LateToJoin : Notice
    {
        public override string Procedure => Procedures.LateToJoin;
    }

    public sealed record SendCantStartNewGameToSocket : Notice
    {
        public override string Procedure => Procedures.SendCantStartNewGameToSocket;
    }

    /// <summary>The turn clock in seconds; "Data" is the number itself.</summary>
    public sealed record Timer(int Seconds) : Message
    {
        public override string Procedure => Procedures.timer;

        public override string ToFrame() => Frames.ServerNumber(Procedure, Seconds);
    }

    /// <summary>Another player's move: the seat that moved and the cell.</summary>
    public sealed record Play(int player, int Row, int Column) : Structured
    {
        public override string Procedure => Procedures.play;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteNumber("player", player);
            w.WriteNumber("Row", Row);
            w.WriteNumber("Column", Column);
        }

        internal static Play Read(Payload p) => new(p.Int("player"), p.Int("Row"), p.Int("Column"));
    }

    /// <summary>The player has a game in progress; the payload is an object nobody reads.</summary>
    public sealed record Resume : Structured
    {
        public override string Procedure => Procedures.resume;

        internal override void WritePayload(Utf8JsonWriter w) { }
    }

    public sealed record Chat(string message, int turnID) : Structured
    {
        public override string Procedure => Procedures.chat;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("message", message);
            w.WriteNumber("turnID", turnID);
        }

        internal static Chat Read(Payload p) => new(p.Text("message"), p.Int("turnID"));
    }

    public sealed record Emoji(int from, int to, int num) : Structured
    {
        public override string Procedure => Procedures.emoji;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteNumber("from", from);
            w.WriteNumber("to", to);
            w.WriteNumber("num", num);
        }

        internal static Emoji Read(Payload p) => new(p.Int("from"), p.Int("to"), p.Int("num"));
    }

    /// <summary>The answer to a "Ping", with its id.</summary>
    public sealed record Pong(int id) : Structured
    {
        public override string Procedure => Procedures.Pong;

        internal override void WritePayload(Utf8JsonWriter w) => w.WriteNumber("id", id);

        internal static Pong Read(Payload p) => new(p.Int("id"));
    }
}
