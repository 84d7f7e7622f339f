/*
 * Takes a batch of analytics events by POST and passes it through three steps: a size-capped read,
 * parsing, and storing. A failure in either of the first two is answered before the store is
 * touched.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelquist.Core.online.services;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Services;

/// <summary>Analytics ingestion: the app's batches of events, each stored once.</summary>
public static class AnalyticsEndpoints
{
    public static IEndpointRouteBuilder MapAnalytics(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServicePaths.Analytics, async (HttpContext context, IGameStore store, TimeProvider clock) =>
        {
            var body = await ServiceLimits.ReadBodyAsync(context.Request, AnalyticsBatch.MaxBytes, context.RequestAborted);
            if (body is null) return ServiceLimits.TooLarge(AnalyticsBatch.MaxBytes);
            // A null batch is the failure signal; problem then carries the reason, which is sent
            // back in the 400.
            var batch = AnalyticsBatch.Read(body, out var problem);
            if (batch is null) return ServiceEndpoints.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, problem);
            // The time stored comes from the server's clock, and the receipt reports what the
            // store returned.
            var stored = await store.AddAnalyticsAsync(batch.Batch, batch.Events, clock.GetUtcNow(), context.RequestAborted);
            return Results.Text(new AnalyticsReceipt(stored).ToJson(), "application/json", System.Text.Encoding.UTF8);
        }).RequireRateLimiting(ServiceLimits.Policy);
        return app;
    }
}
