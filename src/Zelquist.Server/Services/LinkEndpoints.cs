/*
 * Makes short links for rooms and resolves them again, with the room directory deciding whether a
 * link still works. A POST turns a long link into a random code stored with its room key and
 * creation time. A GET on the code looks that record up, while a GET on the root works from the
 * request's own address without the store. Both GETs end in the same choice: an HTML page for a
 * browser, JSON for other clients.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelquist.Core.online.services;
using Zelquist.Server.Node;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Services;

/// <summary>
/// Short links, for the long links of live rooms only (anything else would make the link domain an open
/// redirect). A link dies with its room: a later room with the same key is another room.
/// </summary>
public static class LinkEndpoints
{
    /// <summary>
    /// Used both to make codes and to check incoming ones, so changing it makes codes already
    /// handed out answer 404.
    /// </summary>
    public const int CodeLength = 10;
    private const string CodeLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>No room lives this long; older links are deleted as new ones are made.</summary>
    private static readonly TimeSpan KeptAtMost = TimeSpan.FromDays(2);

    public static IEndpointRouteBuilder MapLinks(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServicePaths.Links, async (HttpContext context, IGameStore store, IRoomDirectory node, ServicesOptions options, PublicAddress address,
            TimeProvider clock) =>
        {
            var body = await ServiceLimits.ReadBodyAsync(context.Request, ShortLinkRequest.MaxBytes, context.RequestAborted);
            if (body is null) return ServiceLimits.TooLarge(ShortLinkRequest.MaxBytes);
            if (ShortLinkRequest.Read(body) is not { } request)
                return ServiceEndpoints.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "the body must be {\"longLink\": text}");
            // Two steps can fail here: the text may not be a long link of this domain, or its deep
            // link may name no room. Both leave room null and share the refusal below.
            var room = RoomLinks.DeepLinkOf(request.LongLink, Domain(options, address)) is { } deep ? RoomLinks.RoomOf(deep) : null;
            // With the current time as the limit, a room that is already open passes the age test,
            // so its phase decides.
            if (room is null || !await IsLiveAsync(node, room, clock.GetUtcNow()))
                return ServiceEndpoints.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "only the long link of a live room is shortened");
            var now = clock.GetUtcNow();
            // Each letter is drawn evenly from 62 by the cryptographic generator, which gives
            // 62^10, about 8.4 × 10^17, possible codes.
            var code = new string(RandomNumberGenerator.GetItems<char>(CodeLetters, CodeLength));
            // The second argument is the deletion cutoff: a link made now sets it to two days ago.
            // Old links are therefore cleared by new ones being made, without a timer here.
            await store.AddShortLinkAsync(new StoredShortLink(code, request.LongLink, room, now), now - KeptAtMost, context.RequestAborted);
            return Results.Text(new ShortLinkAnswer(ShortLink(options, address, code), []).ToJson(), "application/json", System.Text.Encoding.UTF8);
        }).RequireRateLimiting(ServiceLimits.Policy);

        app.MapGet(ServicePaths.ShortPath + "{code}", async (string code, IGameStore store, IRoomDirectory node, HttpContext context) =>
        {
            // The shape is tested before the store is asked, so a code of the wrong length or
            // alphabet costs no lookup and ends like an unknown one.
            var link = code.Length == CodeLength && code.All(CodeLetters.Contains) ? await store.GetShortLinkAsync(code, context.RequestAborted) : null;
            // The same address answers a browser and the app differently.
            context.Response.Headers.Vary = "Accept";
            bool page = LinkPages.WantsPage(context.Request);
            // The link's creation time is the limit. For a link made at 12:00 whose room key is
            // opened again at 12:05, 12:05 <= 12:00 is false and the answer is 404.
            if (link is null || !await IsLiveAsync(node, link.RoomKey, link.CreatedAt))
                return page ? LinkPages.NotFound() : ServiceEndpoints.Refusal(StatusCodes.Status404NotFound, ServiceError.NotFound, "no such link, or its room has ended");
            return page
                ? LinkPages.Room(context, link.LongLink, link.RoomKey)
                : Results.Text(new ShortLinkTarget(link.LongLink, RoomLinks.DeepLink(link.RoomKey)).ToJson(), "application/json", System.Text.Encoding.UTF8);
        }).RequireRateLimiting(ServiceLimits.Policy);

        // The long link itself, opened where the link domain points at this server: the same answers as its short link.
        app.MapGet("/", async (HttpContext context, IRoomDirectory node, ServicesOptions options, PublicAddress address, TimeProvider clock) =>
        {
            // The scheme is written as https whatever the request arrived on, so a proxy that ends
            // TLS in front of this server does not change the rebuilt link. The query string value
            // brings its own question mark.
            var longLink = "https://" + context.Request.Host.Value + "/" + context.Request.QueryString.Value;
            var domain = Domain(options, address);
            // The Host header, port included, must equal the link domain ignoring case before the
            // link is parsed; any other host leaves room null and gets the 404.
            var room = context.Request.Host.Value is { } host && host.Equals(domain, StringComparison.OrdinalIgnoreCase)
                && RoomLinks.DeepLinkOf(longLink, domain) is { } deep ? RoomLinks.RoomOf(deep) : null;
            // The same address answers a browser and the app differently.
            context.Response.Headers.Vary = "Accept";
            bool page = LinkPages.WantsPage(context.Request);
            if (room is null || !await IsLiveAsync(node, room, clock.GetUtcNow()))
                return page ? LinkPages.NotFound() : ServiceEndpoints.Refusal(StatusCodes.Status404NotFound, ServiceError.NotFound, "no such link, or its room has ended");
            return page
                ? LinkPages.Room(context, longLink, room)
                : Results.Text(new ShortLinkTarget(longLink, RoomLinks.DeepLink(room)).ToJson(), "application/json", System.Text.Encoding.UTF8);
        }).RequireRateLimiting(ServiceLimits.Policy);
        return app;
    }

    /// <summary>
    /// A room that is not found fails the pattern just as one that is over or closed does. The
    /// opening time must not be later than madeAt, which tells a room from a later one with the
    /// same key.
    /// </summary>
    private static async Task<bool> IsLiveAsync(IRoomDirectory node, string room, DateTimeOffset madeAt) =>
        await node.FindRoomAsync(room) is { Phase: RoomPhase.Gathering or RoomPhase.Playing } host && host.OpenedAt <= madeAt;

    /// <summary>
    /// Without a configured domain, the authority of the public address is used. Uri leaves out a
    /// scheme's default port, so port 443 under https disappears while 8080 stays, as in the Host
    /// header browsers send.
    /// </summary>
    private static string Domain(ServicesOptions options, PublicAddress address) =>
        options.LinkDomain.Length > 0 ? options.LinkDomain : new Uri(address.HttpAddress("/")).Authority;

    /// <summary>
    /// A configured domain gets https and no added port; otherwise scheme, host and port come from
    /// PublicAddress.
    /// </summary>
    private static string ShortLink(ServicesOptions options, PublicAddress address, string code) =>
        options.LinkDomain.Length > 0 ? "https://" + options.LinkDomain + ServicePaths.ShortPath + code : address.HttpAddress(ServicePaths.ShortPath + code);
}
