namespace Zelquist.Server.Edge;

/// <summary>Up to <c>size</c> new connections at once, refilled at <c>perSecond</c>; time comes in as seconds from any origin.</summary>
public sealed class TokenBucket(int size, double perSecond, double now)
{
    private double tokens = size;
    private double updated = now;

    public bool TryTake(double now)
    {
        Refill(now);
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }

    /// <summary>True once the bucket has refilled, so forgetting it changes nothing.</summary>
    public bool IsFull(double now)
    {
        Refill(now);
        return tokens >= size;
    }

    /// <summary>Seconds until the next token.</summary>
    public double SecondsToNext(double now)
    {
        Refill(now);
        return tokens >= 1 || perSecond <= 0 ? 0 : (1 - tokens) / perSecond;
    }

    private void Refill(double now)
    {
        if (now > updated) tokens = Math.Min(size, tokens + (now - updated) * perSecond);
        updated = Math.Max(updated, now);
    }
}
