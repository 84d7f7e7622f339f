namespace Zelquist.Server.Cluster;

/// <summary>
/// Cluster mode (section "Zelquist:Cluster"): rooms, matchmaking and players as Orleans grains shared by every
/// server process of one cluster. Off by default: one process hosts its rooms itself.
/// </summary>
public sealed record ClusterSettings
{
    public bool Enabled { get; init; }

    /// <summary>Redis for membership, the grain directory and room state; empty for loopback development clustering with rooms in memory.</summary>
    public string Redis { get; init; } = "";

    public string ClusterId { get; init; } = "zelquist";
    public string ServiceId { get; init; } = "zelquist";

    /// <summary>The address other processes reach this one at.</summary>
    public string AdvertisedAddress { get; init; } = "127.0.0.1";

    public int SiloPort { get; init; } = 11111;
    public int GatewayPort { get; init; } = 30000;

    /// <summary>Development clustering only: the silo port of the first process (0: this one is the first).</summary>
    public int PrimarySiloPort { get; init; }

    // Failure detection: a silent process is suspected after MissedProbes probes of ProbeSeconds each
    // and declared dead on Votes votes (see the server README for the figures and the time they add up to).
    public double ProbeSeconds { get; init; } = 2;
    public int MissedProbes { get; init; } = 3;
    public int Votes { get; init; } = 1;
    public double VoteExpirySeconds { get; init; } = 20;
    public double IAmAliveSeconds { get; init; } = 5;
    public double TableRefreshSeconds { get; init; } = 5;

    /// <summary>
    /// Where new grains activate: "resources" (Orleans' default, the process with the most room to spare, with a
    /// preference for the calling one) or "random" (any process alike, so each room is as likely anywhere).
    /// </summary>
    public string Placement { get; init; } = "resources";

    /// <summary>How often a room whose game's result waits in its state is woken to hand it on, wherever it runs.</summary>
    public double ResultReminderSeconds { get; init; } = 60;

    /// <summary>
    /// How long the membership store may be out of reach before this process takes itself out: the others declare
    /// it dead after its missed probes, and one probe more is the margin.
    /// </summary>
    public TimeSpan CutOffAfter => TimeSpan.FromSeconds(ProbeSeconds * (MissedProbes + 1));
}
