using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>A house banner across the top of the screen; a tap opens its link.</summary>
public sealed class HouseBanner : IBannerAd
{
    public const string ViewName = "HouseBanner";

    private readonly HouseAdvertising service;
    private readonly HouseAdLayer layer;
    private View? bannerView;
    private bool showRequested;
    private bool destroyed;
    private bool loading;

    internal HouseBanner(HouseAdvertising service, HouseAdLayer layer, AdPosition position)
    {
        this.service = service;
        this.layer = layer;
        this.position = position;
    }

    public AdPosition position { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpened;
    public event Action? OnAdClosed;

    public HouseAd? advert { get; private set; }
    public bool isVisible => bannerView is { activeSelf: true, isDestroyed: false };

    public void LoadAd(AdRequest request)
    {
        if (destroyed || loading) return;
        loading = true;
        service.owner.mainThread.Post(FinishLoad);
    }

    public void Show()
    {
        showRequested = true;
        bannerView?.SetActive(true);
    }

    public void Hide()
    {
        showRequested = false;
        bannerView?.SetActive(false);
    }

    public void Destroy()
    {
        destroyed = true;
        bannerView?.Destroy();
        bannerView = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpened = null;
        OnAdClosed = null;
    }

    private void FinishLoad()
    {
        loading = false;
        if (destroyed) return;
        var ad = service.NextAd(banner: true);
        if (ad == null)
        {
            OnAdFailedToLoad?.Invoke("No fill: the house advert list is empty");
            return;
        }
        advert = ad;
        bannerView?.Destroy();
        bannerView = Build(ad);
        bannerView.SetActive(showRequested);
        layer.Fit();
        OnAdLoaded?.Invoke();
    }

    private View Build(HouseAd ad)
    {
        var v = new View(ViewName, layer.view);
        v.AddComponent(new Image { color = ad.colour });
        v.AddComponent<Button>().onClick.AddListener(Click);
        var title = new View("Title", v) { size = new Vector2(1000, 70), localPosition = new Vector2(0, 32) };
        title.AddComponent(new Text { text = ad.title, fontSize = 54, bold = true, color = Color.white, wrap = false });
        var line = new View("Text", v) { size = new Vector2(1000, 60), localPosition = new Vector2(0, -40) };
        line.AddComponent(new Text { text = ad.text, fontSize = 38, color = new Color(1, 1, 1, 0.9f), wrap = false });
        return v;
    }

    private void Click()
    {
        if (advert == null) return;
        OnAdOpened?.Invoke();
        service.OpenLink(advert.link);
        // The link opens outside the game; the player is back at once on a desktop.
        OnAdClosed?.Invoke();
    }
}
