namespace Zelquist.adverts;

public enum AdSize { SmartBanner }

public enum AdPosition { Top, Bottom }

/// <summary>A plain advert request: no targeting, no extras.</summary>
public sealed record AdRequest;

/// <summary>The events both kinds of advert raise, on the main thread.</summary>
public interface IAdEvents
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpened;
    event Action? OnAdClosed;
}

public interface IBannerAd : IAdEvents
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();

    /// <summary>Loaded and asked to show: the banner is on screen.</summary>
    bool isVisible { get; }
}

public interface IInterstitialAd : IAdEvents
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();

    /// <summary>On screen, covering everything.</summary>
    bool isShowing { get; }

    /// <summary>Closes it as its close button would (the back key).</summary>
    void Close();
}

/// <summary>An advertising service: a top banner and a full-screen interstitial.</summary>
public interface IAdvertising
{
    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the main thread when it is ready.</summary>
    void Initialize(Action onComplete);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}
