using Zelquist.Core.online.protocol;

namespace Zelquist.online;

/// <summary>
/// One received message, read once on arrival: its procedure, the typed message (null when its payload could not
/// be read or the procedure is unknown) and the frame text. <see cref="seen"/> marks a notice that has already
/// reacted, so a backlog handled over several frames never reacts to it twice.
/// </summary>
public sealed class Inbound
{
    public Inbound(string procedure, ToClient.Message? message, string frame)
    {
        this.procedure = procedure;
        this.message = message;
        this.frame = frame;
    }

    public string procedure { get; }
    public ToClient.Message? message { get; }
    public string frame { get; }
    public bool seen { get; set; }

    /// <summary>Reads a frame; null when the text is not a JSON object with a "Procedure".</summary>
    public static Inbound? Read(string frame, out string reason)
    {
        var parsed = ToClient.Read(frame);
        reason = parsed.Reason;
        if (parsed.Outcome == ParseOutcome.Refused && parsed.Procedure.Length == 0) return null;
        return new Inbound(parsed.Procedure, parsed.Message, frame);
    }
}
