using System.Net;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Cluster;

/// <summary>What the grains of this process use from it: room settings, the clock, where results go, and which addresses have no room quota.</summary>
public sealed class ClusterServices(RoomSettings settings, TimeProvider clock, Func<ResultReady, Task> commitResult, Func<IPAddress, bool>? isExempt = null)
{
    private int rooms;

    public RoomSettings Settings { get; } = settings;
    public TimeProvider Clock { get; } = clock;

    /// <summary>How often a room with a result still to hand on is woken, wherever it runs.</summary>
    public TimeSpan ResultReminder { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The durable outbox of this process: a result is on disk before its game-over state goes out.</summary>
    public Func<ResultReady, Task> CommitResult { get; } = commitResult;

    /// <summary>The quota key of a client address ("" for none: unknown or exempt, as the loopback the embedded server sees).</summary>
    public string QuotaKeyOf(IPAddress? address) =>
        address is null || (isExempt?.Invoke(address) ?? false) ? "" : Edge.AddressRules.Key(address).ToString();

    /// <summary>Rooms running in this process.</summary>
    public int RoomCount => Volatile.Read(ref rooms);

    internal void RoomStarted() => Interlocked.Increment(ref rooms);

    internal void RoomStopped() => Interlocked.Decrement(ref rooms);
}
