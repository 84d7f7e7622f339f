using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>
/// A room's invitation links: the deep link that carries the room ID, and the long link that wraps it with the
/// apps' identifiers and the preview (https://domain/?link=...&amp;ibi=...&amp;apn=...&amp;st=...&amp;sd=...&amp;si=...).
/// </summary>
public static class RoomLinks
{
    public const string DeepLinkPrefix = "http://PrivateRoomLink/";
    public const string IosBundle = "com.Quorvane.Zelquist";
    public const string AndroidPackage = "com.quorvane.plimsett";
    public const string PreviewTitle = "Zelquist";
    public const string PreviewDescription = "Brace for utter excitement. Play the game of uncertainty with friends. \nYou are invited to play !!!";

    public static string DeepLink(string roomId) => DeepLinkPrefix + roomId;

    /// <summary>The room ID a deep link carries; null when it is not a room link (the prefix's case counts).</summary>
    public static string? RoomOf(string deepLink) =>
        deepLink.StartsWith(DeepLinkPrefix, StringComparison.Ordinal) ? deepLink[DeepLinkPrefix.Length..] : null;

    public static string LongLink(string linkDomain, string roomId, string previewImage) =>
        "https://" + linkDomain + "/?link=" + Uri.EscapeDataString(DeepLink(roomId))
        + "&ibi=" + Uri.EscapeDataString(IosBundle) + "&apn=" + Uri.EscapeDataString(AndroidPackage)
        + "&st=" + Uri.EscapeDataString(PreviewTitle) + "&sd=" + Uri.EscapeDataString(PreviewDescription)
        + "&si=" + Uri.EscapeDataString(previewImage);

    /// <summary>The scheme of the addresses that open the desktop app (its desktop entry handles it).</summary>
    public const string AppScheme = "zelquist";

    /// <summary>The address a link page's button opens: the app, handed the deep link.</summary>
    public static string AppAddress(string deepLink) => AppScheme + "://open?link=" + Uri.EscapeDataString(deepLink);

    /// <summary>
    /// The deep link an app address carries, exactly as it was escaped into it; null when the text is no app
    /// address. What the deep link says is checked where it is used.
    /// </summary>
    public static string? DeepLinkOfAppAddress(string address)
    {
        const string prefix = AppScheme + "://open?";
        if (!address.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var pair in address[prefix.Length..].Split('&'))
        {
            var at = pair.IndexOf('=');
            if (at > 0 && pair[..at] == "link") return Uri.UnescapeDataString(pair[(at + 1)..]);
        }
        return null;
    }

    /// <summary>The deep link inside a long link; null when the text is no https long link under the domain.</summary>
    public static string? DeepLinkOf(string longLink, string linkDomain)
    {
        if (!Uri.TryCreate(longLink, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || !uri.Authority.Equals(linkDomain, StringComparison.OrdinalIgnoreCase) || uri.AbsolutePath != "/")
            return null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&'))
        {
            var at = pair.IndexOf('=');
            if (at > 0 && pair[..at] == "link") return Uri.UnescapeDataString(pair[(at + 1)..]);
        }
        return null;
    }
}

/// <summary>The body of a short-link request: {"longLink": ...}.</summary>
public sealed record ShortLinkRequest(string LongLink)
{
    public const int MaxBytes = 4096;

    public string ToJson() => Json.Object(w => w.WriteString("longLink", LongLink));

    public static ShortLinkRequest? Read(ReadOnlySpan<byte> body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("longLink", out var l) && l.ValueKind == JsonValueKind.String
                ? new ShortLinkRequest(l.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The answer to a short-link request: the short link and the service's warnings (none so far).</summary>
public sealed record ShortLinkAnswer(string ShortLink, IReadOnlyList<string> Warnings)
{
    public string ToJson() => Json.Object(w =>
    {
        w.WriteString("shortLink", ShortLink);
        w.WriteStartArray("warnings");
        foreach (var warning in Warnings) w.WriteStringValue(warning);
        w.WriteEndArray();
    });

    public static ShortLinkAnswer? Read(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("shortLink", out var s) || s.ValueKind != JsonValueKind.String) return null;
            var warnings = o.TryGetProperty("warnings", out var w) && w.ValueKind == JsonValueKind.Array
                ? w.EnumerateArray().Select(e => e.GetString() ?? "").ToList()
                : [];
            return new ShortLinkAnswer(s.GetString()!, warnings);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>What a short link's GET answers: the long link and the deep link it carries.</summary>
public sealed record ShortLinkTarget(string LongLink, string DeepLink)
{
    public string ToJson() => Json.Object(w =>
    {
        w.WriteString("longLink", LongLink);
        w.WriteString("deepLink", DeepLink);
    });

    public static ShortLinkTarget? Read(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var o = doc.RootElement;
            return o.ValueKind == JsonValueKind.Object && o.TryGetProperty("longLink", out var l) && l.ValueKind == JsonValueKind.String
                   && o.TryGetProperty("deepLink", out var d) && d.ValueKind == JsonValueKind.String
                ? new ShortLinkTarget(l.GetString()!, d.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
