/*
 * Accepts a push WebSocket, proves who is on it, and then hands it to a PushChannel for the rest
 * of its life. The order is fixed: hello, proof, token frame, registration with the hub, delivery
 * loop. The request stays open as long as that loop runs, and the hub entry is removed when it
 * ends. Before the upgrade a refusal is an HTTP answer; afterwards it can only be a close status,
 * so the handler returns an empty result.
 */
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zelquist.Core.online.protocol;
using Zelquist.Core.online.services;
using Zelquist.Server.Edge;
using Zelquist.Server.Identity;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Services.Push;

/// <summary>
/// The push channel: a WebSocket the app holds open, behind the same per-address session limits as "/connect".
/// The app speaks first with its identity and install token; an identity the token does not prove (or one the
/// server has never seen) is closed with the "identity not proven" status. The first frame back is the install's
/// push token.
/// </summary>
public static class PushEndpoints
{
    /// <summary>
    /// Covers the whole hello, not each receive, so sending it in slow fragments does not extend
    /// the wait.
    /// </summary>
    private static readonly TimeSpan HelloWithin = TimeSpan.FromSeconds(10);

    public static IEndpointRouteBuilder MapPush(this IEndpointRouteBuilder app)
    {
        app.Map(ServicePaths.Push, async (HttpContext context, IdentityVerifier verifier, IGameStore store, PushHub hub, TimeProvider clock,
            ILoggerFactory loggers) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return ServiceEndpoints.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "the push channel is a WebSocket");
            var logger = loggers.CreateLogger("Zelquist.Server.Push");
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var hello = await ReadHelloAsync(socket, context.RequestAborted);
            // A missing or unreadable hello is closed with the same status as a failed proof, and
            // the verifier is not called for it.
            if (hello is null || await verifier.ProveAsync(hello.Identity, hello.Token, () => false, context.RequestAborted) != Proof.Proven)
            {
                logger.LogInformation("Push channel from {Remote} refused: identity not proven", context.Connection.RemoteIpAddress);
                await CloseAsync(socket, (WebSocketCloseStatus)Protocol.IdentityNotProvenStatus, Protocol.IdentityNotProvenReason);
                return Results.Empty;
            }
            // The new token is only offered to the store; what the store returns is what the app
            // is sent.
            var token = await store.IssuePushTokenAsync(hello.Identity, NewPushToken(), clock.GetUtcNow(), context.RequestAborted);
            // Sent before the channel exists, because a WebSocket allows one send at a time and
            // the delivery loop would otherwise compete for it. This also keeps the token the
            // first frame.
            await socket.SendAsync(Encoding.UTF8.GetBytes(new PushFrame.TokenIssued(token).ToJson()), WebSocketMessageType.Text, true, context.RequestAborted);
            var channel = new PushChannel(socket, hello.Identity, store, hub, clock, logger);
            // Registered before the loop starts: a wake arriving in between is held by the
            // channel's semaphore, and the first pass reads the queue anyway.
            hub.Open(channel);
            logger.LogInformation("Push channel of {Identity} opened", hello.Identity);
            try
            {
                await channel.RunAsync(context.RequestAborted);
            }
            finally
            {
                // Runs on failure too, so the hub does not keep a channel whose socket is about to
                // be disposed.
                hub.Close(channel);
                logger.LogInformation("Push channel of {Identity} closed", hello.Identity);
            }
            return Results.Empty;
        }).WithSessionLimits();
        return app;
    }

    /// <summary>
    /// 24 bytes divide evenly into groups of three, giving 32 Base64 characters with no padding.
    /// The two replacements make the text usable in URLs.
    /// </summary>
    private static string NewPushToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Gathers the fragments of one text message. Timeout, a broken socket, a close or binary
    /// frame, and an oversized message all come back as null.
    /// </summary>
    private static async Task<PushHello?> ReadHelloAsync(WebSocket socket, CancellationToken aborted)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        limit.CancelAfter(HelloWithin);
        var buffer = new byte[PushHello.MaxBytes];
        var length = 0;
        try
        {
            while (true)
            {
                // Reached with a full buffer only if the message has not ended, so it is too long.
                // A hello of exactly MaxBytes whose last fragment ends the message has already
                // returned below.
                if (length == buffer.Length) return null;
                var result = await socket.ReceiveAsync(buffer.AsMemory(length), limit.Token);
                if (result.MessageType != WebSocketMessageType.Text) return null;
                length += result.Count;
                if (result.EndOfMessage) return PushHello.Read(buffer.AsSpan(0, length));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            return null;
        }
    }

    private static async Task CloseAsync(WebSocket socket, WebSocketCloseStatus status, string reason)
    {
        // CloseAsync waits for the other side's close frame, so the limit keeps a silent client
        // from holding the request. A failure is ignored because the caller disposes the socket
        // next.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await socket.CloseAsync(status, reason, limit.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
    }
}
