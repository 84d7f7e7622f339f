/*
 * Answers a rate-limited GET with the configured adverts as JSON. The list is built from the
 * options anew on each request, so no state is kept between calls.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelquist.Core.online.services;

namespace Zelquist.Server.Services;

/// <summary>The house adverts from the settings; entries the app may not show are left out.</summary>
public static class AdvertEndpoints
{
    public static AdvertList ListOf(AdvertOptions options) => new(Showable(options.Banner), Showable(options.Interstitial));

    public static IEndpointRouteBuilder MapAdverts(this IEndpointRouteBuilder app)
    {
        app.MapGet(ServicePaths.Adverts, (ServicesOptions options) =>
            Results.Text(ListOf(options.Adverts).ToJson(), "application/json", System.Text.Encoding.UTF8))
            .RequireRateLimiting(ServiceLimits.Policy);
        return app;
    }

    /// <summary>
    /// The check runs on the built Advert rather than the raw setting, so the rule for what may be
    /// shown stays in that type. Settings order is kept, and a list with nothing showable comes out
    /// empty.
    /// </summary>
    private static List<Advert> Showable(List<AdvertSetting> settings) =>
        settings.Select(s => new Advert(s.Title, s.Text, s.Colour, s.Picture, s.Link, s.Weight)).Where(a => a.IsShowable).ToList();
}
