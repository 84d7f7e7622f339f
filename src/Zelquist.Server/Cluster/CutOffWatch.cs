namespace Zelquist.Server.Cluster;

/// <summary>
/// Whether this process is cut off from its cluster: the membership store out of reach for longer than the others
/// take to declare it dead. By then its rooms may run elsewhere, so its sockets are of no use to their players.
/// </summary>
public sealed class CutOffWatch(TimeSpan limit, DateTimeOffset start)
{
    private DateTimeOffset lastReached = start;

    public TimeSpan Limit { get; } = limit;

    public bool IsCutOff { get; private set; }

    /// <summary>How long the store has been out of reach as of the last look.</summary>
    public TimeSpan Unreached { get; private set; }

    /// <summary>Records one look at the store; true when that made the process cut off, or back.</summary>
    public bool Observe(bool reached, DateTimeOffset now)
    {
        if (reached) lastReached = now;
        Unreached = now - lastReached;
        bool cutOff = !reached && Unreached > Limit;
        if (cutOff == IsCutOff) return false;
        IsCutOff = cutOff;
        return true;
    }
}
