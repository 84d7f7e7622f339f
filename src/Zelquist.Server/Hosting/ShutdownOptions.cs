namespace Zelquist.Server.Hosting;

/// <summary>How the server stops when asked to (SIGTERM; section "Zelquist:Shutdown").</summary>
public sealed record ShutdownOptions
{
    /// <summary>How long running games may go on once no new ones are taken; 0 stops at once.</summary>
    public double DrainSeconds { get; init; } = 120;

    /// <summary>How long finished games' results may take to reach the store before the server closes.</summary>
    public double FlushSeconds { get; init; } = 10;
}
