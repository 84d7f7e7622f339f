using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Connections;
using Zelquist.Server.Edge;
using Zelquist.Server.Node;

namespace Zelquist.Server.Hosting;

/// <summary>The feature groups the server maps.</summary>
public static class Endpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", (IRoomDirectory node) =>
        {
            var young = GC.GetGCMemoryInfo(GCKind.Ephemeral);
            return Results.Json(
                new HealthReport("ok", node.ConnectionCount, node.RoomCount, GC.GetTotalPauseDuration().TotalMilliseconds,
                    GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalAllocatedBytes(),
                    young.PauseDurations[0].TotalMilliseconds, young.PromotedBytes, young.PinnedObjectsCount, young.HeapSizeBytes),
                HealthJson.Default.HealthReport);
        });
        // Liveness: the process answers. Readiness: the store is open, the listener accepts and no stop has begun.
        app.MapGet("/health/live", () => Results.Json(new ProbeReport("live"), HealthJson.Default.ProbeReport));
        app.MapGet("/health/ready", (ServerReadiness readiness) => Results.Json(new ProbeReport(readiness.State), HealthJson.Default.ProbeReport,
            statusCode: readiness.IsReady ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable));
        return app;
    }

    /// <summary>"/connect": plain WebSocket, no subprotocol; the server speaks first with "First".</summary>
    public static WebApplication MapGameSocket(this WebApplication app)
    {
        var limits = app.Services.GetRequiredService<ConnectionLimits>();
        // The game socket's frames that leave together go out in one write: its upgrade hands over a stream that can gather them.
        app.Use((context, next) =>
        {
            if (context.Request.Path == Protocol.Path && context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
                context.Features.Set<IHttpUpgradeFeature>(new HoldingUpgrade(upgrade));
            return next(context);
        });
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        var metrics = app.Services.GetRequiredService<Telemetry.ServerMetrics>();
        app.Map(Protocol.Path, async (HttpContext context, MessageDispatcher dispatcher, IRoomDirectory node, IdleWatch idle, TimeProvider clock, ILoggerFactory loggers) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            metrics.ConnectionOpened();
            var held = (context.Features.Get<IHttpUpgradeFeature>() as HoldingUpgrade)?.Stream;
            var connection = new ClientConnection(socket, limits, loggers.CreateLogger<ClientConnection>(), held);
            var session = new ClientSession(connection, new RateLimiter(limits.RateLimitMessages, limits.RateLimitWindow, clock),
                context.Connection.RemoteIpAddress, limits.PendingMessages);
            var logger = loggers.CreateLogger("Zelquist.Server.Connect");
            logger.LogInformation("Connection {Connection} opened from {Remote}", connection.Id, context.Connection.RemoteIpAddress);
            connection.Enqueue(new ToClient.First().ToFrame());
            idle.Watch(connection);
            // The connection's messages are handled by a worker of their own, so the receive loop never waits.
            _ = dispatcher.RunQueueAsync(session);
            try
            {
                await connection.RunAsync(frame => dispatcher.HandleAsync(session, frame), context.RequestAborted);
            }
            finally
            {
                // The worker may still be waiting for the store; it drops what is left and seats nobody now.
                session.Close();
                idle.Forget(connection);
                if (session.Identity is { } identity) node.UnbindConnection(identity, connection);
                metrics.ConnectionClosed();
                logger.LogInformation("Connection {Connection} closed", connection.Id);
            }
        }).WithSessionLimits();
        return app;
    }
}

/// <summary>
/// What /health reports: bound identities, rooms, the garbage collector's pauses and counts so far, bytes allocated,
/// and what the last young collection paused, promoted and found pinned.
/// </summary>
public sealed record HealthReport(string Status, int Connections, int Rooms, double GcPauseMs, int Gen0, int Gen1, int Gen2,
    long AllocatedBytes, double LastYoungPauseMs, long LastYoungPromotedBytes, long LastYoungPinned, long HeapBytes);

/// <summary>What the liveness and readiness probes answer.</summary>
public sealed record ProbeReport(string Status);

[System.Text.Json.Serialization.JsonSerializable(typeof(HealthReport))]
[System.Text.Json.Serialization.JsonSerializable(typeof(ProbeReport))]
internal sealed partial class HealthJson : System.Text.Json.Serialization.JsonSerializerContext;
