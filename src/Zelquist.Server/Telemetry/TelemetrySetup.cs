using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Zelquist.Server.Telemetry;

/// <summary>OpenTelemetry's metrics pipeline with the Prometheus scrape endpoint, when the settings ask for it.</summary>
public static class TelemetrySetup
{
    public static IServiceCollection AddServerMetrics(this IServiceCollection services, TelemetryOptions options)
    {
        services.AddSingleton<ServerMetrics>();
        // Without a scraper nothing listens: the instruments cost a check each and the embedded server starts as fast as before.
        if (!options.Prometheus) return services;
        // Each process is its own instance of the service, so two servers on one machine stay apart on the scraper's side.
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("zelquist-server", serviceInstanceId: $"{Environment.MachineName}:{Environment.ProcessId}"))
            .WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName)
            .AddRuntimeInstrumentation()
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
        return services;
    }

    public static WebApplication MapMetrics(this WebApplication app, TelemetryOptions options)
    {
        if (options.Prometheus) app.MapPrometheusScrapingEndpoint(options.MetricsPath);
        return app;
    }
}
