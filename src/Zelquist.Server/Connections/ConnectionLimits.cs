using Zelquist.Server.Hosting;

namespace Zelquist.Server.Connections;

/// <summary>The limits every connection lives under.</summary>
public sealed record ConnectionLimits(int MaxFrameBytes, int RateLimitMessages, TimeSpan RateLimitWindow, TimeSpan IdleTimeout,
    int OutgoingQueueLength, int PendingMessages = 256)
{
    public static ConnectionLimits From(GameServerOptions options) => new(
        options.MaxFrameBytes, options.RateLimitMessages, TimeSpan.FromSeconds(options.RateLimitWindowSeconds),
        TimeSpan.FromSeconds(options.IdleTimeoutSeconds), options.OutgoingQueueLength, options.PendingMessagesPerConnection);
}

/// <summary>At most a number of messages per window; the rest are dropped until the window turns.</summary>
public sealed class RateLimiter(int limit, TimeSpan window, TimeProvider clock)
{
    private DateTimeOffset windowStart = clock.GetUtcNow();
    private int count;

    /// <summary>True when this message may pass; <paramref name="firstRefusal"/> is true for the first one dropped in a window.</summary>
    public bool TryTake(out bool firstRefusal)
    {
        var now = clock.GetUtcNow();
        if (now - windowStart >= window)
        {
            windowStart = now;
            count = 0;
        }
        count++;
        firstRefusal = count == limit + 1;
        return count <= limit;
    }
}
