using System.Net;
using Microsoft.Extensions.Logging;

namespace Zelquist.Server.Edge;

/// <summary>
/// Logs a refused socket or session at most once per address a minute, and at most a few dozen lines a minute in
/// all, with how many went unlogged: an attack from many addresses must not become a flood of log lines.
/// </summary>
public sealed class RefusalLog(ILogger<RefusalLog> logger, TimeProvider clock)
{
    private const double MinuteSeconds = 60;
    private const int LinesPerMinute = 40;
    private readonly Dictionary<IPAddress, double> lastLogged = new();
    private double minuteStart = double.NegativeInfinity;
    private int linesThisMinute;
    private long unlogged;

    /// <summary>Refusals seen since start, logged or not.</summary>
    public long Count { get; private set; }

    public void Refused(IPAddress address, Refusal why)
    {
        var key = AddressRules.Key(address);
        double now = clock.GetTimestamp() / (double)clock.TimestampFrequency;
        long skipped;
        lock (lastLogged)
        {
            Count++;
            if (now - minuteStart >= MinuteSeconds)
            {
                minuteStart = now;
                linesThisMinute = 0;
                foreach (var (old, when) in lastLogged)
                {
                    if (now - when >= MinuteSeconds) lastLogged.Remove(old);
                }
            }
            if (linesThisMinute >= LinesPerMinute || (lastLogged.TryGetValue(key, out var at) && now - at < MinuteSeconds))
            {
                unlogged++;
                return;
            }
            lastLogged[key] = now;
            linesThisMinute++;
            skipped = unlogged;
            unlogged = 0;
        }
        logger.LogWarning("Refused {Address}: {Why} (further refusals of this address are not logged for a minute; {Skipped} went unlogged before this)",
            key, why, skipped);
    }
}
