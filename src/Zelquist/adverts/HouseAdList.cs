using System.Text.Json;
using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>One house advert: a title, a line of text, a card colour and the link it opens.</summary>
public sealed record HouseAd(string title, string text, Color colour, string link);

/// <summary>
/// Reads the house-advert list: {"adverts": [{"title", "text", "colour": "#RRGGBB", "link": "https://..."}]}.
/// Entries without a title or with a link other than http or https are left out; a bad colour takes the
/// default. A missing or unreadable file gives an empty list (adverts then fail to load), never an error.
/// </summary>
public static class HouseAdList
{
    public static readonly Color DefaultColour = Color.FromHex("#3949AB");

    public static IReadOnlyList<HouseAd> Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            AppLog.Line($"house adverts: cannot read {path}: {e.Message}");
            return [];
        }
    }

    /// <summary>The valid entries of a list text; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static IReadOnlyList<HouseAd> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object ||
            !doc.RootElement.TryGetProperty("adverts", out var list) || list.ValueKind != JsonValueKind.Array)
            return [];
        var ads = new List<HouseAd>();
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) continue;
            var title = Text(entry, "title");
            var link = Text(entry, "link");
            if (title.Length == 0 || !IsWebLink(link)) continue;
            ads.Add(new HouseAd(title, Text(entry, "text"), Colour(Text(entry, "colour")), link));
        }
        return ads;
    }

    /// <summary>
    /// The server's adverts of one kind as house adverts: each repeated by its weight (at most 10), those without a
    /// title left out (the house views draw text cards).
    /// </summary>
    public static IReadOnlyList<HouseAd> FromServer(IReadOnlyList<Zelquist.Core.online.services.Advert> adverts)
    {
        var ads = new List<HouseAd>();
        foreach (var a in adverts)
        {
            if (a.Title.Length == 0 || !IsWebLink(a.Link)) continue;
            var ad = new HouseAd(a.Title, a.Text, Colour(a.Colour), a.Link);
            for (var i = 0; i < Math.Clamp(a.Weight, 1, 10); i++) ads.Add(ad);
        }
        return ads;
    }

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static Color Colour(string hex)
    {
        try
        {
            return hex.Length == 0 ? DefaultColour : Color.FromHex(hex);
        }
        catch (FormatException)
        {
            return DefaultColour;
        }
    }
}
