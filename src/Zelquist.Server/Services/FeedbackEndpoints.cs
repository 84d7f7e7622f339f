/*
 * Takes one piece of player feedback by POST, checks its size and form, and stores the text with
 * an id and a time made here. The answer is a fixed JSON acknowledgement, sent after the store
 * call has finished.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelquist.Core.online.services;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Services;

/// <summary>The players' feedback: one ASCII JSON object of at most 16 KB, stored exactly as sent.</summary>
public static class FeedbackEndpoints
{
    public static IEndpointRouteBuilder MapFeedback(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServicePaths.Feedback, async (HttpContext context, IGameStore store, TimeProvider clock) =>
        {
            var body = await ServiceLimits.ReadBodyAsync(context.Request, FeedbackBody.MaxBytes, context.RequestAborted);
            if (body is null) return ServiceLimits.TooLarge(FeedbackBody.MaxBytes);
            if (FeedbackBody.CheckedText(body) is not { } text)
                return ServiceEndpoints.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "the body must be one JSON object in ASCII");
            // One clock reading serves both the id and the stored time. A version 7 GUID begins
            // with its timestamp in milliseconds, so ids written as 32 hex digits sort by arrival
            // down to the millisecond.
            var now = clock.GetUtcNow();
            await store.AddFeedbackAsync(new StoredFeedback(Guid.CreateVersion7(now).ToString("N"), text, now), context.RequestAborted);
            return Results.Text("{\"received\":true}", "application/json", System.Text.Encoding.UTF8);
        }).RequireRateLimiting(ServiceLimits.Policy);
        return app;
    }
}
