/*
 * Builds the HTML for invitation links as strings, without touching the request or response.
 * LinkPreview first pulls title, description and picture out of the long link's query, and
 * LinkPage.Room then writes them into the page along with the app button and room ID.
 * LinkPage.NotFound writes the page for links that lead nowhere. Both pages share one head and one
 * style block, whose hash is part of the policy string that the caller must send as a header.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Zelquist.Core.online.services;

namespace Zelquist.Server.Services;

/// <summary>What a room's long link shows in a preview: its "st", "sd" and "si" parameters.</summary>
public sealed record LinkPreview(string Title, string Description, string? Picture)
{
    public static LinkPreview From(string longLink, string pageHost)
    {
        // An address that does not parse gives an empty query, so the preview falls back to its
        // defaults instead of failing.
        var query = Uri.TryCreate(longLink, UriKind.Absolute, out var uri) ? QueryHelpers.ParseQuery(uri.Query) : [];
        // A missing parameter reads as empty text, and a repeated one is joined with commas:
        // st=a&st=b gives "a,b".
        string Value(string name) => query.TryGetValue(name, out var values) ? values.ToString() : "";
        var title = Value("st");
        return new LinkPreview(title.Length > 0 ? title : RoomLinks.PreviewTitle, Value("sd"), PictureOf(Value("si"), pageHost));
    }

    /// <summary>Only an https address, or one on the page's own host, is shown: nothing else is fetched by a reader's browser.</summary>
    private static string? PictureOf(string address, string pageHost)
    {
        if (address.StartsWith('/') && !address.StartsWith("//", StringComparison.Ordinal)) return address;
        // Empty or relative text ends here as no picture, and so does an address carrying a user
        // name or password.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        // Plain http is accepted only when host and port match the page's own; other schemes give
        // null.
        return uri.Scheme == Uri.UriSchemeHttp && uri.Authority.Equals(pageHost, StringComparison.OrdinalIgnoreCase) ? uri.AbsoluteUri : null;
    }
}

/// <summary>
/// The page a browser gets for an invitation link: the preview (with Open Graph tags for link previews), a button
/// that opens the desktop app on the room and the room ID to type in by hand. No script; every text from the link
/// is HTML-encoded, and the one style block is allowed by its hash.
/// </summary>
public static class LinkPage
{
    /// <summary>
    /// The policy's hash is computed from this exact text, so an edit here updates both together.
    /// Browsers hash everything between the style tags, so Head must write it with nothing added,
    /// not even a newline.
    /// </summary>
    private const string Style =
        "*{box-sizing:border-box}" +
        "body{margin:0;min-height:100vh;display:flex;align-items:center;justify-content:center;background:#141826;" +
        "color:#F2F4FA;font:17px/1.5 system-ui,-apple-system,'Segoe UI',Roboto,sans-serif;padding:24px}" +
        "main{max-width:440px;width:100%;background:#222941;border:1px solid #3A4366;border-radius:20px;padding:32px;text-align:center;" +
        "box-shadow:0 12px 40px #070A12}" +
        "img{max-width:100%;border-radius:14px;margin-bottom:20px}" +
        "h1{margin:0 0 12px;font-size:30px;color:#FFB938;letter-spacing:.5px}" +
        "p{margin:0 0 20px;color:#AEB6CC}" +
        "a.open{display:inline-block;background:#FFB938;color:#1B1608;font-weight:700;text-decoration:none;border-radius:14px;padding:14px 28px}" +
        "a.open:hover{background:#FFC83D}" +
        ".room{margin:24px 0 0;color:#7F88A6;font-size:15px}" +
        "code{display:inline-block;margin-top:6px;background:#2D3553;color:#F2F4FA;border-radius:8px;padding:6px 12px;font-size:20px;" +
        "letter-spacing:2px;user-select:all}";

    /// <summary>The page's Content-Security-Policy: no script, no frames, no forms; the style block by its hash; pictures over https or from here.</summary>
    public static readonly string ContentSecurityPolicy =
        "default-src 'none'; style-src 'sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style))) + "'; " +
        "img-src https: 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>
    /// The page address must be absolute: with a picture present it is parsed as a Uri, which
    /// throws on anything else.
    /// </summary>
    public static string Room(LinkPreview preview, string roomId, string pageAddress)
    {
        var deepLink = RoomLinks.DeepLink(roomId);
        var html = new StringBuilder(2048);
        Head(html, preview.Title);
        Meta(html, "og:type", "website");
        Meta(html, "og:title", preview.Title);
        Meta(html, "og:description", OneLine(preview.Description));
        Meta(html, "og:url", pageAddress);
        // The picture may be only a path, but readers of Open Graph tags expect a full address, so
        // it is resolved against the page: "/a.png" takes the page's scheme and host. An absolute
        // picture keeps its own.
        if (preview.Picture is { } picture) Meta(html, "og:image", new Uri(new Uri(pageAddress), picture).AbsoluteUri);
        html.Append("<meta name=\"description\" content=\"").Append(Encode(OneLine(preview.Description))).Append("\">\n");
        // The large card is chosen only when there is a picture to fill it.
        html.Append("<meta name=\"twitter:card\" content=\"").Append(preview.Picture is null ? "summary" : "summary_large_image").Append("\">\n");
        html.Append("</head>\n<body>\n<main>\n");
        if (preview.Picture is { } shown) html.Append("<img src=\"").Append(Encode(shown)).Append("\" alt=\"\">\n");
        html.Append("<h1>").Append(Encode(preview.Title)).Append("</h1>\n");
        if (preview.Description.Length > 0) html.Append("<p>").Append(WithBreaks(preview.Description)).Append("</p>\n");
        html.Append("<a class=\"open\" href=\"").Append(Encode(RoomLinks.AppAddress(deepLink))).Append("\">Open in Zelquist</a>\n");
        html.Append("<p class=\"room\">Or type the room ID in the app:<br><code>").Append(Encode(roomId)).Append("</code></p>\n");
        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    public static string NotFound()
    {
        var html = new StringBuilder(1024);
        Head(html, "Link not found");
        html.Append("</head>\n<body>\n<main>\n<h1>This link has ended</h1>\n");
        html.Append("<p>The room it invited to is no longer open, or the link is not one of ours. Ask for a new invitation.</p>\n");
        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Leaves the head element open so that Room can add its meta tags; each caller has to write
    /// the closing tag itself.
    /// </summary>
    private static void Head(StringBuilder html, string title) =>
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(Encode(title)).Append("</title>\n")
            .Append("<style>").Append(Style).Append("</style>\n");

    /// <summary>
    /// Only the content is encoded. The property name goes in as it is, so it must stay a literal
    /// from this code.
    /// </summary>
    private static void Meta(StringBuilder html, string property, string content) =>
        html.Append("<meta property=\"").Append(property).Append("\" content=\"").Append(Encode(content)).Append("\">\n");

    private static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Lines are encoded one by one before joining, since encoding the joined text would show the
    /// br tags as words. "a\r\n&lt;b&gt;" becomes "a&lt;br&gt;&amp;lt;b&amp;gt;", and blank lines
    /// survive as extra breaks.
    /// </summary>
    private static string WithBreaks(string text) =>
        string.Join("<br>", text.Replace("\r\n", "\n").Split('\n').Select(line => Encode(line.Trim())));

    /// <summary>
    /// Flattens text for use in a meta attribute: blank lines vanish and each line is trimmed, so
    /// "a\r\n\r\n b" becomes "a b".
    /// </summary>
    private static string OneLine(string text) =>
        string.Join(" ", text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
