namespace Zelquist.Desktop;

/// <summary>
/// Plain log lines of the desktop side on stderr. <see cref="Once"/> reports a recurring problem (a store that
/// cannot be written, no audio device) a single time per process, so a broken environment never floods the log.
/// </summary>
public sealed class HostLog
{
    private readonly HashSet<string> reported = new();
    private readonly object gate = new();
    private readonly Action<string> sink;

    public HostLog(Action<string>? sink = null)
    {
        this.sink = sink ?? (line => Console.Error.WriteLine(line));
    }

    public static HostLog Shared { get; } = new();

    public void Line(string message)
    {
        lock (gate) sink($"zelquist: {message}");
    }

    /// <summary>Logs the message the first time <paramref name="topic"/> comes up; true when it was logged.</summary>
    public bool Once(string topic, string message)
    {
        lock (gate)
        {
            if (!reported.Add(topic)) return false;
            sink($"zelquist: {message}");
            return true;
        }
    }
}
