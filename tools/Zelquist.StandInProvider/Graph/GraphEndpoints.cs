/*
 * Serves a small imitation of a social network's graph API from the provider's list of users. A
 * profile request is authenticated by its access token, whose subject selects the user, and the
 * reply holds just the requested fields that are known and permitted. A picture request is first
 * redirected to a file address on the same host, where the user's configured behaviour decides
 * what comes back: a proper image, a web page, an oversized body or a late answer.
 */
using System.Collections.Concurrent;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using OpenIddict.Validation.AspNetCore;
using Zelquist.StandInProvider.Oidc;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Zelquist.StandInProvider.Graph;

/// <summary>
/// The social network's graph: "/me" for the access token's user, and each user's picture, which redirects to
/// the picture file on the same host.
/// </summary>
internal static class GraphEndpoints
{
    public const string GraphPath = "/graph";
    public const string PicturesPath = "/pictures";

    /// <summary>The size a <see cref="PictureBehaviour.TooLarge"/> picture answers with.</summary>
    public const int TooLargeBytes = 6 * 1024 * 1024;

    /// <summary>
    /// Acts as the list of permitted fields and sets their order in the reply; a requested name
    /// that is not here is ignored without an error.
    /// </summary>
    private static readonly string[] MeFields = ["id", "name", "first_name", "last_name", "email"];

    public static void MapGraph(this IEndpointRouteBuilder app, ProviderContext provider)
    {
        // Keyed by the whole record, so a user added again under another name gets new initials.
        var pictures = new ConcurrentDictionary<StandInUser, byte[]>();
        app.MapGet(GraphPath + "/me", Me);
        app.MapGet(GraphPath + "/{id}/picture", (string id) =>
            provider.Users.Find(id) is null
                ? Results.NotFound()
                : Results.Redirect($"{PicturesPath}/{Uri.EscapeDataString(id)}.png"));
        // The image is drawn on a user's first request and reused afterwards. Both tokens are
        // passed on so that a delayed answer can end early, when the client leaves or when the
        // host stops.
        app.MapGet(PicturesPath + "/{id}.png", (string id, HttpContext http, IHostApplicationLifetime lifetime) =>
            provider.Users.Find(id) is { } user
                ? Picture(user, pictures.GetOrAdd(user, PictureArt.Png), http.RequestAborted, lifetime.ApplicationStopping)
                : Task.FromResult(Results.NotFound()));
    }

    private static async Task<IResult> Me(HttpContext http, ProviderContext provider)

    {
        var principal = (await http.AuthenticateAsync(OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme)).Principal;
        // A missing or rejected token gives no principal, and a valid token may name a user who is
        // not in the list. Both cases end in the same 401 reply.
        var user = provider.Users.Find(principal?.GetClaim(Claims.Subject));
        if (principal is null || user is null)
            return Results.Json(new { error = new { message = "Invalid OAuth access token.", type = "OAuthException", code = 190 } },
                statusCode: StatusCodes.Status401Unauthorized);

        // Without the parameter the fields are id and name. An empty "fields=" is not null, so it
        // asks for nothing and yields the id alone. Names are trimmed and matched by exact case.
        var asked = ((string?)http.Request.Query["fields"] ?? "id,name")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The id goes in first, whether or not it was asked for.
        var reply = new Dictionary<string, string> { ["id"] = user.Subject };
        foreach (var field in MeFields.Where(f => asked.Contains(f, StringComparer.Ordinal)))
        {
            var value = FieldOf(field, user, principal);
            if (value is not null) reply[field] = value;
        }
        return Results.Json(reply);
    }

    /// <summary>
    /// A null result makes the caller leave the field out of the reply altogether. That happens to
    /// the email when the token lacks the email scope, even if the user has one.
    /// </summary>
    private static string? FieldOf(string field, StandInUser user, ClaimsPrincipal token) => field switch
    {
        "id" => user.Subject,
        "name" => user.Name,
        "first_name" => user.FirstName,
        "last_name" => user.LastName,
        "email" => token.HasScope(ScopeGrant.Email) ? user.Email : null,
        _ => null,
    };

    private static async Task<IResult> Picture(StandInUser user, byte[] png, CancellationToken aborted, CancellationToken stopping)
    {
        switch (user.Picture)
        {
            case PictureBehaviour.NotAnImage:
                return Results.Content("<!DOCTYPE html><html><body><p>This is not a picture.</p></body></html>",
                    "text/html; charset=utf-8");
            case PictureBehaviour.TooLarge:
                var large = new byte[TooLargeBytes];
                // The real image comes first and zero bytes fill the rest, so the body begins like
                // a normal PNG and only its length of 6,291,456 bytes is unusual.
                png.CopyTo(large, 0);
                return Results.Bytes(large, "image/png");
            case PictureBehaviour.TooSlow:
                // Linking the two tokens keeps a long delay from outliving its request or holding
                // up shutdown. When either fires, Task.Delay throws and the picture is not sent.
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted, stopping))
                    await Task.Delay(user.PictureDelay, wait.Token);
                return Results.Bytes(png, "image/png");
            default:
                return Results.Bytes(png, "image/png");
        }
    }
}
