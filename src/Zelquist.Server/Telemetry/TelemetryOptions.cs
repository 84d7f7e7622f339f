namespace Zelquist.Server.Telemetry;

/// <summary>The metrics endpoint (section "Zelquist:Telemetry").</summary>
public sealed record TelemetryOptions
{
    /// <summary>Serves the server's metrics for a Prometheus scraper; the app's embedded server turns it off.</summary>
    public bool Prometheus { get; init; } = true;

    /// <summary>Where the scraper reads them.</summary>
    public string MetricsPath { get; init; } = "/metrics";
}
