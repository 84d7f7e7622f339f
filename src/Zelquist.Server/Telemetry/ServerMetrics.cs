using System.Diagnostics.Metrics;

namespace Zelquist.Server.Telemetry;

/// <summary>
/// The server's own instruments, on one meter. The counts taken on the way (sockets, moves, store calls) are
/// recorded here; what is read when scraped (rooms, the outbox, the last young collection) is observed.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Zelquist.Server";

    // Relay and store times in seconds, from a tenth of a millisecond (a relay on an idle machine) to seconds.
    private static readonly double[] LatencyBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private readonly Meter meter;
    private readonly UpDownCounter<int> connections;
    private readonly Counter<long> moves;
    private readonly Histogram<double> relayLatency;
    private readonly Histogram<double> storeLatency;

    public ServerMetrics(IMeterFactory factory)
    {
        meter = factory.Create(new MeterOptions(MeterName));
        connections = meter.CreateUpDownCounter<int>("zelquist.connections", "{connection}", "Open game sockets");
        moves = meter.CreateCounter<long>("zelquist.moves", "{move}", "Moves played");
        relayLatency = meter.CreateHistogram("zelquist.relay.latency", "s",
            "From a move reaching its room to its frames queued on the seats' sockets",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = LatencyBuckets });
        storeLatency = meter.CreateHistogram("zelquist.store.latency", "s",
            "From a store call being asked to its answer, by operation",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = LatencyBuckets });
        meter.CreateObservableGauge("zelquist.gc.last_young_pause", LastYoungPause, "s",
            "The pause of the last young collection");
    }

    public void ConnectionOpened() => connections.Add(1);

    public void ConnectionClosed() => connections.Add(-1);

    /// <summary>Moves one room command made, and how long from the command's arrival to its frames going out.</summary>
    public void MovesRelayed(int count, TimeSpan latency)
    {
        moves.Add(count);
        relayLatency.Record(latency.TotalSeconds);
    }

    public void StoreCall(string operation, TimeSpan took) =>
        storeLatency.Record(took.TotalSeconds, new KeyValuePair<string, object?>("operation", operation));

    /// <summary>Rooms per phase and results waiting for the store, read whenever the metrics are collected.</summary>
    public void Observe(Func<RoomCounts> rooms, Func<int> outboxBacklog)
    {
        meter.CreateObservableGauge("zelquist.rooms", () =>
        {
            var counts = rooms();
            return new[]
            {
                new Measurement<int>(counts.Gathering, new KeyValuePair<string, object?>("phase", "gathering")),
                new Measurement<int>(counts.Playing, new KeyValuePair<string, object?>("phase", "playing")),
            };
        }, "{room}", "Rooms gathering players and rooms playing");
        meter.CreateObservableGauge("zelquist.outbox.backlog", outboxBacklog, "{result}",
            "Finished games' results on disk, not stored yet");
    }

    private static double LastYoungPause()
    {
        var young = GC.GetGCMemoryInfo(GCKind.Ephemeral);
        return young.PauseDurations.Length > 0 ? young.PauseDurations[0].TotalSeconds : 0;
    }

    public void Dispose() => meter.Dispose();
}

/// <summary>Rooms by phase at one moment.</summary>
public readonly record struct RoomCounts(int Gathering, int Playing);
