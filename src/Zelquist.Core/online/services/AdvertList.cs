using System.Text.Json;

namespace Zelquist.Core.online.services;

/// <summary>
/// One house advert: a title and line of text on a card of a colour ("#RRGGBB"), or a picture, the http(s) link it
/// opens, and its weight (an advert of weight 2 shows twice as often as one of weight 1).
/// </summary>
public sealed record Advert(string Title, string Text, string Colour, string Picture, string Link, int Weight)
{
    /// <summary>Whether the app may show it: a title or a picture, web links only, a weight of at least 1.</summary>
    public bool IsShowable =>
        (Title.Length > 0 || Picture.Length > 0) && IsWebLink(Link) && (Picture.Length == 0 || IsWebLink(Picture)) && Weight >= 1;

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}

/// <summary>The house adverts the server serves: {"banner": [advert...], "interstitial": [advert...]}.</summary>
public sealed record AdvertList(IReadOnlyList<Advert> Banner, IReadOnlyList<Advert> Interstitial)
{
    public string ToJson() => Json.Object(w =>
    {
        Write(w, "banner", Banner);
        Write(w, "interstitial", Interstitial);
    });

    /// <summary>The list's showable adverts; null when the text is not a JSON object.</summary>
    public static AdvertList? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            return o.ValueKind == JsonValueKind.Object ? new AdvertList(ReadKind(o, "banner"), ReadKind(o, "interstitial")) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Write(Utf8JsonWriter w, string kind, IReadOnlyList<Advert> adverts)
    {
        w.WriteStartArray(kind);
        foreach (var a in adverts)
        {
            w.WriteStartObject();
            w.WriteString("title", a.Title);
            w.WriteString("text", a.Text);
            w.WriteString("colour", a.Colour);
            w.WriteString("picture", a.Picture);
            w.WriteString("link", a.Link);
            w.WriteNumber("weight", a.Weight);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static List<Advert> ReadKind(JsonElement o, string kind)
    {
        var adverts = new List<Advert>();
        if (!o.TryGetProperty(kind, out var list) || list.ValueKind != JsonValueKind.Array) return adverts;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) continue;
            var weight = e.TryGetProperty("weight", out _) ? ConfigMembers.Number(e, "weight") : 1;
            var advert = new Advert(ConfigMembers.Text(e, "title"), ConfigMembers.Text(e, "text"), ConfigMembers.Text(e, "colour"),
                ConfigMembers.Text(e, "picture"), ConfigMembers.Text(e, "link"), weight);
            if (advert.IsShowable) adverts.Add(advert);
        }
        return adverts;
    }
}
