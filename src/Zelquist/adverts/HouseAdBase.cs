using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>
/// What both house adverts share: loading on the next frame from the house list, the four events, and
/// teardown. A subclass builds its view and decides what a fresh load does with it.
/// </summary>
public abstract class HouseAdBase : IAdEvents
{
    private readonly bool banner;
    private bool loading;

    private protected HouseAdBase(HouseAdvertising service, HouseAdLayer layer, bool banner)
    {
        this.service = service;
        this.layer = layer;
        this.banner = banner;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpened;
    public event Action? OnAdClosed;

    public HouseAd? advert { get; private set; }

    private protected HouseAdvertising service { get; }
    private protected HouseAdLayer layer { get; }
    private protected View? adView { get; private set; }
    private protected bool destroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (destroyed || loading) return;
        loading = true;
        service.owner.mainThread.Post(FinishLoad);
    }

    public virtual void Destroy()
    {
        destroyed = true;
        adView?.Destroy();
        adView = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpened = null;
        OnAdClosed = null;
    }

    private protected abstract View Build(HouseAd ad);

    /// <summary>Runs once the fresh view stands, just before <see cref="OnAdLoaded"/>.</summary>
    private protected abstract void Loaded(View view);

    private protected void RaiseOpened() => OnAdOpened?.Invoke();
    private protected void RaiseClosed() => OnAdClosed?.Invoke();

    private void FinishLoad()
    {
        loading = false;
        if (destroyed) return;
        var ad = service.NextAd(banner);
        if (ad == null)
        {
            OnAdFailedToLoad?.Invoke("No fill: the house advert list is empty");
            return;
        }
        advert = ad;
        adView?.Destroy();
        adView = Build(ad);
        Loaded(adView);
        OnAdLoaded?.Invoke();
    }
}
