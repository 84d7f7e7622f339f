/*
 * Builds a full-screen advert that stays hidden after loading until Show is called. Show and Close
 * switch the same view on and off and raise the opened and closed events, while Destroy ends its
 * use.
 */
using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>A full-screen house advert over everything, closed by its close button.</summary>
public sealed class HouseInterstitial : HouseAdBase, IInterstitialAd
{
    public const string ViewName = "HouseInterstitial";

    /// <summary>
    /// Set by Loaded and cleared only by Destroy, so an advert that was closed can be shown again
    /// without another load.
    /// </summary>
    private bool loaded;

    internal HouseInterstitial(HouseAdvertising service, HouseAdLayer layer)
        : base(service, layer, banner: false)
    {
    }

    public bool isShowing => adView is { activeSelf: true, isDestroyed: false };

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        // A second Show while the advert is up is ignored, so it raises no second opened event.
        if (!IsLoaded() || adView == null || isShowing) return;
        adView.SetActive(true);
        // Fits the backdrop to the current screen before the opened event is raised.
        layer.Fit();
        RaiseOpened();
    }

    public override void Destroy()
    {
        loaded = false;
        base.Destroy();
    }

    private protected override void Loaded(View view)
    {
        // Loading must not cover the screen; the view waits here until Show.
        view.SetActive(false);
        loaded = true;
    }

    private protected override View Build(HouseAd ad)
    {
        // The dimmed backdrop is an image, so taps never reach the screen beneath the advert.
        var v = new View(ViewName, layer.view);
        v.AddComponent(new Image { color = new Color(0, 0, 0, 0.85f) });
        // Fit resizes only the outer view, so the card keeps this size on every screen.
        var card = new View("Card", v) { size = new Vector2(1000, 1300) };
        card.AddComponent(new Image { color = ad.colour, cornerRadius = 60 });
        var title = new View("Title", card) { size = new Vector2(880, 260), localPosition = new Vector2(0, 330) };
        title.AddComponent(new Text { text = ad.title, fontSize = 88, bold = true, color = Color.white });
        var body = new View("Text", card) { size = new Vector2(880, 400), localPosition = new Vector2(0, 0) };
        body.AddComponent(new Text { text = ad.text, fontSize = 56, color = new Color(1, 1, 1, 0.92f) });
        var open = new View("Open", card) { size = new Vector2(600, 160), localPosition = new Vector2(0, -440) };
        open.AddComponent(new Image { color = Color.white, cornerRadius = 80 });
        // Uses the link of the advert this card was built from. Opening it leaves the interstitial
        // up; only Close hides it.
        open.AddComponent<Button>().onClick.AddListener(() => service.OpenLink(ad.link));
        var openLabel = new View("Label", open) { size = new Vector2(560, 140) };
        openLabel.AddComponent(new Text { text = "Open", fontSize = 64, bold = true, color = ad.colour });
        // Sits at the card's top right corner: 430 + 65 = 495 of the half width 500, and 590 + 65
        // = 655 against the half height 650.
        var close = new View("Close", card) { size = new Vector2(130, 130), localPosition = new Vector2(430, 590) };
        close.AddComponent(new Image { color = new Color(0, 0, 0, 0.55f), cornerRadius = 65 });
        close.AddComponent<Button>().onClick.AddListener(Close);
        var closeLabel = new View("Label", close) { size = new Vector2(120, 120) };
        closeLabel.AddComponent(new Text { text = "×", fontSize = 80, color = Color.white });
        return v;
    }

    public void Close()
    {
        // Both the button and outside callers come here; when nothing is showing, no closed event
        // is raised.
        if (!isShowing) return;
        adView!.SetActive(false);
        RaiseClosed();
    }
}
