using System.Text.Json;

namespace Zelquist.Core.online.protocol;

public static partial class ToServer
{
    /// <summary>
    /// After a room's "Gameover": this seat wants (accept) or no longer wants a rematch of the room with this key.
    /// </summary>
    public sealed record Rematch(string key, bool accept) : Message
    {
        public override string Procedure => Procedures.rematch;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.Flag("accept", accept);
        }

        internal static Rematch Read(Payload p) => new(p.Text("key"), p.Flag("accept"));
    }

    /// <summary>Watch the running room with this key without a seat; "leave" with the same key stops watching.</summary>
    public sealed record Watch(string key, string did) : Message
    {
        public override string Procedure => Procedures.watch;

        internal override void WritePayload(Utf8JsonWriter w)
        {
            w.WriteString("key", key);
            w.WriteString("did", did);
        }

        internal static Watch Read(Payload p) => new(p.Text("key"), p.Text("did"));
    }
}
