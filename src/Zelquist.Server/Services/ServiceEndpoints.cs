using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelquist.Core.online.services;

namespace Zelquist.Server.Services;

/// <summary>The HTTP services the app calls beside its game connection.</summary>
public static class ServiceEndpoints
{
    /// <summary>
    /// The remote configuration: no per-address limit, since every app asks before each connection attempt and
    /// a refused answer would keep players out.
    /// </summary>
    public static IEndpointRouteBuilder MapConfiguration(this IEndpointRouteBuilder app)
    {
        app.MapGet(ServicePaths.Configuration, (HttpContext context, RemoteConfiguration configuration) =>
        {
            var asked = context.Request.Query[ServicePaths.VersionParameter].ToString();
            if (!int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out var versionCode))
                return Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "version must be a build's decimal version code");
            return Results.Text(configuration.AnswerFor(versionCode), "application/json", System.Text.Encoding.UTF8);
        });
        return app;
    }

    /// <summary>A refusal with the JSON error body.</summary>
    public static IResult Refusal(int status, string error, string detail) =>
        Results.Text(new ServiceError(error, detail).ToJson(), "application/json", System.Text.Encoding.UTF8, status);
}
