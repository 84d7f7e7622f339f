using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>
/// The desktop advertising service: house adverts from a list shipped with the app, drawn as views in the
/// process-wide root (a banner across the top, a full-screen interstitial with a close button). Loading and
/// initialisation finish on the next frame, as a network service would, and every event is raised on the
/// main thread.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    private readonly App app;
    private IReadOnlyList<HouseAd> banners;
    private IReadOnlyList<HouseAd> interstitials;
    private int nextBanner;
    private int nextInterstitial;
    private HouseAdLayer? layer;

    public HouseAdvertising(App app, IReadOnlyList<HouseAd> ads)
    {
        this.app = app;
        banners = ads;
        interstitials = ads;
    }

    /// <summary>Whether the list now comes from the server rather than the shipped file.</summary>
    public bool fromServer { get; private set; }

    /// <summary>Replaces the shipped list with the server's (main thread); an empty kind keeps its shipped list.</summary>
    public void UseServerList(IReadOnlyList<HouseAd> serverBanners, IReadOnlyList<HouseAd> serverInterstitials)
    {
        if (serverBanners.Count > 0) banners = serverBanners;
        if (serverInterstitials.Count > 0) interstitials = serverInterstitials;
        fromServer = true;
    }

    public static HouseAdvertising FromFile(App app, string listPath) => new(app, HouseAdList.Load(listPath));

    public int bannersCreated { get; private set; }
    public int interstitialsCreated { get; private set; }

    /// <summary>The views' container under the process-wide root (created with the first advert).</summary>
    public View? root => layer?.view;

    public void Initialize(Action onComplete) => app.mainThread.Post(onComplete);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        bannersCreated++;
        return new HouseBanner(this, Layer(), position);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        interstitialsCreated++;
        return new HouseInterstitial(this, Layer());
    }

    internal App owner => app;

    /// <summary>The next advert of a kind, in list order and round again; null when the list is empty.</summary>
    internal HouseAd? NextAd(bool banner)
    {
        var ads = banner ? banners : interstitials;
        if (ads.Count == 0) return null;
        return banner ? ads[nextBanner++ % ads.Count] : ads[nextInterstitial++ % ads.Count];
    }

    internal void OpenLink(string link) => app.device.OpenUrl(link);

    private HouseAdLayer Layer()
    {
        if (layer != null && !layer.isDestroyed) return layer;
        var view = new View("HouseAdverts", app.processRoot) { sortingOrder = HouseAdLayer.SortingOrder };
        layer = view.AddComponent<HouseAdLayer>();
        return layer;
    }
}
