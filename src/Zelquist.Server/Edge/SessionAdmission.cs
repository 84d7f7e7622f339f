using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Zelquist.Server.Edge;

/// <summary>
/// Before "/connect" upgrades: 503 with Retry-After when the server or the client's address holds its most
/// sessions. It is attached to that endpoint alone, so no other request is ever limited here.
/// </summary>
public sealed class SessionAdmission(SessionGate sessions, RefusalLog refusals, NetworkOptions network) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        if (!context.WebSockets.IsWebSocketRequest) return await next(invocation);
        var client = context.Connection.RemoteIpAddress;
        var refusal = sessions.TryEnter(client, out var counted);
        if (refusal != Refusal.None)
        {
            if (client is not null) refusals.Refused(client, refusal);
            context.Response.Headers.RetryAfter = network.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        try
        {
            return await next(invocation);
        }
        finally
        {
            sessions.Leave(counted);
        }
    }
}

public static class SessionAdmissionSetup
{
    /// <summary>Puts "/connect" behind the session limits.</summary>
    public static TBuilder WithSessionLimits<TBuilder>(this TBuilder endpoint) where TBuilder : IEndpointConventionBuilder =>
        endpoint.AddEndpointFilter<TBuilder, SessionAdmission>();
}
