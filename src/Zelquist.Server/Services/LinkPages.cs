using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zelquist.Server.Services;

/// <summary>Which answer a link's reader gets: the page for a browser, the JSON target for the app and everyone else.</summary>
public static class LinkPages
{
    /// <summary>
    /// True when the request asks for HTML at least as much as for JSON: browsers list text/html first, the app sends
    /// no Accept at all, and a client that names application/json keeps its JSON.
    /// </summary>
    public static bool WantsPage(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParseList(request.Headers.Accept, out var accepted)) return false;
        double html = 0, json = 0;
        foreach (var type in accepted)
        {
            double quality = type.Quality ?? 1;
            if (type.MediaType.Equals("text/html", StringComparison.OrdinalIgnoreCase)) html = Math.Max(html, quality);
            else if (type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)) json = Math.Max(json, quality);
        }
        return html > 0 && html >= json;
    }

    public static IResult Room(HttpContext context, string longLink, string roomId)
    {
        var host = context.Request.Host.Value ?? "";
        var pageAddress = context.Request.Scheme + "://" + host + context.Request.Path + context.Request.QueryString;
        return new HtmlPage(StatusCodes.Status200OK, LinkPage.Room(LinkPreview.From(longLink, host), roomId, pageAddress));
    }

    public static IResult NotFound() => new HtmlPage(StatusCodes.Status404NotFound, LinkPage.NotFound());

    private sealed class HtmlPage(int status, string html) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            var response = context.Response;
            response.StatusCode = status;
            response.ContentType = "text/html; charset=utf-8";
            response.Headers.ContentSecurityPolicy = LinkPage.ContentSecurityPolicy;
            response.Headers.XContentTypeOptions = "nosniff";
            response.Headers["Referrer-Policy"] = "no-referrer";
            response.Headers.CacheControl = "no-store";
            return response.WriteAsync(html, context.RequestAborted);
        }
    }
}
