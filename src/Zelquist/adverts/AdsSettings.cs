namespace Zelquist.adverts;

/// <summary>The build's advert settings: the two ad unit identifiers and the house-advert list.</summary>
public sealed record AdsSettings(string bannerAdUnitId, string interstitialAdUnitId)
{
    public static AdsSettings Default { get; } = new("house-banner-top", "house-interstitial");

    /// <summary>The house-advert list shipped beside the app.</summary>
    public static string ShippedListPath => Path.Combine(AppContext.BaseDirectory, "adverts", "house-ads.json");
}
