namespace Zelquist.Core.online.protocol;

public enum ParseOutcome
{
    /// <summary>A known message, read.</summary>
    Accepted,
    /// <summary>A well-formed envelope with a procedure nobody handles; ignored.</summary>
    Unknown,
    /// <summary>Not an envelope, or a known procedure whose payload cannot be read; dropped.</summary>
    Refused,
}

/// <summary>What reading one frame gave: a typed message, or why there is none.</summary>
public readonly record struct Parsed<T>(ParseOutcome Outcome, T? Message, string Procedure, string Reason)
    where T : class
{
    public bool IsAccepted => Outcome == ParseOutcome.Accepted;

    public static Parsed<T> Accept(T message, string procedure) => new(ParseOutcome.Accepted, message, procedure, "");

    public static Parsed<T> Unknown(string procedure) => new(ParseOutcome.Unknown, null, procedure, "unknown procedure");

    public static Parsed<T> Refuse(string procedure, string reason) => new(ParseOutcome.Refused, null, procedure, reason);
}
