using System.Diagnostics;

namespace Zelquist.LoadGen;

/// <summary>Counters shared by every simulated client; latencies are kept per client and merged at the end.</summary>
public sealed class LoadStats
{
    private long sent;
    private long received;
    private int connected;
    private int failed;
    private readonly List<List<int>> latencies = new();
    private readonly List<List<int>> pings = new();

    public volatile bool Measuring;

    public long Sent => Interlocked.Read(ref sent);
    public long Received => Interlocked.Read(ref received);
    public int Connected => Volatile.Read(ref connected);
    public int Failed => Volatile.Read(ref failed);
    public int GamesFinished;

    /// <summary>When a client first saw each room's game-over state, by room key.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> GameOverAt = new();

    public void CountSent() => Interlocked.Increment(ref sent);
    public void CountReceived() => Interlocked.Increment(ref received);
    public void CountConnected() => Interlocked.Increment(ref connected);
    public void CountDisconnected() => Interlocked.Decrement(ref connected);
    public void CountFailed() => Interlocked.Increment(ref failed);

    /// <summary>A list one client appends its latencies (microseconds) to, from its own receive loop only.</summary>
    public List<int> LatencyList()
    {
        var list = new List<int>();
        lock (latencies) latencies.Add(list);
        return list;
    }

    /// <summary>A list one client appends its ping round trips (microseconds) to.</summary>
    public List<int> PingList()
    {
        var list = new List<int>();
        lock (pings) pings.Add(list);
        return list;
    }

    public (int Count, double P50, double P99, double Max) PingPercentiles() => Percentiles(pings);

    public static int MicrosecondsSince(long timestamp) =>
        (int)Math.Min(int.MaxValue, Stopwatch.GetElapsedTime(timestamp).Ticks / 10);

    public (int Count, double P50, double P99, double Max) Percentiles() => Percentiles(latencies);

    public int[] AllLatencies() => All(latencies);
    public int[] AllPings() => All(pings);

    private static int[] All(List<List<int>> lists)
    {
        lock (lists) return lists.SelectMany(l => l).ToArray();
    }

    private static (int Count, double P50, double P99, double Max) Percentiles(List<List<int>> lists) => Percentiles(All(lists));

    /// <summary>Count, median, 99th percentile and largest of microsecond samples, in milliseconds.</summary>
    public static (int Count, double P50, double P99, double Max) Percentiles(int[] all)
    {
        if (all.Length == 0) return (0, 0, 0, 0);
        Array.Sort(all);
        double At(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))] / 1000.0;
        return (all.Length, At(0.50), At(0.99), all[^1] / 1000.0);
    }
}
