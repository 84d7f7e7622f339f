using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.adverts;

/// <summary>
/// Owns the top banner and the interstitial. Screens only ask it to show or hide the banner and to show an
/// interstitial; nothing appears unless remote configuration allows adverts, though both are still loaded.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private static readonly AppSlot<AdsManager?> instanceSlot = new((AdsManager?)null);

    public static AdsManager? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    private IAdvertising advertising = null!;
    private AdsSettings settings = AdsSettings.Default;

    /// <summary>The current top banner (each request replaces it); null until the service is ready.</summary>
    public IBannerAd? bannerViewTop { get; private set; }

    /// <summary>The current interstitial; null until the service is ready.</summary>
    public IInterstitialAd? interstitial { get; private set; }

    public bool isInitialized { get; private set; }

    /// <summary>The advertising service the adverts come from.</summary>
    public IAdvertising service => advertising;

    public void Configure(IAdvertising service, AdsSettings adsSettings)
    {
        advertising = service;
        settings = adsSettings;
    }

    protected override void Awake() => instance ??= this;

    protected override void Start()
    {
        if (advertising == null) throw new InvalidOperationException("AdsManager needs its advertising service (Configure) before it starts");
        advertising.Initialize(() =>
        {
            isInitialized = true;
            RequestTopBanner();
            RequestInterstitial();
        });
    }

    public void RequestTopBanner()
    {
        // The replaced banner is hidden and no longer reachable: release it rather than leave it loaded.
        bannerViewTop?.Destroy();
        var banner = advertising.CreateBanner(settings.bannerAdUnitId, AdSize.SmartBanner, AdPosition.Top);
        Attach(banner, closed: null);
        banner.Hide();
        bannerViewTop = banner;
        banner.LoadAd(new AdRequest());
    }

    public void ShowBannerAd()
    {
        if (!GameManager.isAdsAllowed) return;
        bannerViewTop?.Show();
    }

    /// <summary>Hides the banner and loads a fresh hidden one.</summary>
    public void HideBannerAd()
    {
        // Before the service is ready there is nothing to hide; its ready call requests the first banner.
        if (!isInitialized) return;
        bannerViewTop?.Hide();
        RequestTopBanner();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = advertising.CreateInterstitial(settings.interstitialAdUnitId);
        Attach(ad, closed: () => OnInterstitialClosed(ad));
        interstitial = ad;
        ad.LoadAd(new AdRequest());
    }

    public void ShowInterstitial()
    {
        if (!GameManager.isAdsAllowed) return;
        HideBannerAd();
        if (interstitial == null) return;
        if (interstitial.IsLoaded())
        {
            interstitial.Show();
            interstitialShownAtFrame = runtime.time.frameCount;
        }
        else RequestInterstitial();
    }

    private long backKeyTakenAtFrame = -1;
    private long interstitialShownAtFrame = -1;

    /// <summary>
    /// The back key went down this frame and belongs to the interstitial (it is showing, or that key just closed
    /// it): the screens beneath leave it alone, whichever behaviour runs first this frame.
    /// </summary>
    public bool tookBackKey =>
        Input.backPressed && (interstitial is { isShowing: true } || backKeyTakenAtFrame == runtime.time.frameCount);

    // The back key closes a showing interstitial, as the phone's back key closes a full-screen advert.
    protected override void Update(float dt)
    {
        if (!Input.backPressed || interstitial is not { isShowing: true } shown) return;
        // Shown by this very key (the exit panel opening): it is the next press that closes it.
        if (interstitialShownAtFrame == runtime.time.frameCount) return;
        backKeyTakenAtFrame = runtime.time.frameCount;
        shown.Close();
    }

    private void OnInterstitialClosed(IInterstitialAd closed)
    {
        if (!ReferenceEquals(closed, interstitial)) return;
        closed.Destroy();
        interstitial = null;
        RequestInterstitial();
    }

    private static void Attach(IAdEvents ad, Action? closed)
    {
        ad.OnAdLoaded += () => AppLog.Line("HandleAdLoaded event received");
        ad.OnAdFailedToLoad += message => AppLog.Line("HandleFailedToReceiveAd event received with message: " + message);
        ad.OnAdOpened += () => AppLog.Line("HandleAdOpened event received");
        ad.OnAdClosed += () =>
        {
            AppLog.Line("HandleAdClosed event received");
            closed?.Invoke();
        };
    }
}
