/*
 * Keeps the caller's wish to see the banner apart from the view itself: Show and Hide record it,
 * and Loaded applies it to the view it is given, so Show also works before there is a view. Taps
 * on the view that Build makes go to Click.
 */
using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.adverts;

/// <summary>A house banner across the top of the screen; a tap opens its link.</summary>
public sealed class HouseBanner : HouseAdBase, IBannerAd
{
    /// <summary>
    /// HouseAdLayer.Fit finds the banner by this name; under another name the view would not be
    /// sized or placed.
    /// </summary>
    public const string ViewName = "HouseBanner";

    private bool showRequested;

    internal HouseBanner(HouseAdvertising service, HouseAdLayer layer, AdPosition position)
        : base(service, layer, banner: true)
    {
        this.position = position;
    }

    public AdPosition position { get; }

    public bool isVisible => adView is { activeSelf: true, isDestroyed: false };

    public void Show()
    {
        showRequested = true;
        adView?.SetActive(true);
    }

    public void Hide()
    {
        showRequested = false;
        adView?.SetActive(false);
    }

    private protected override void Loaded(View view)
    {
        view.SetActive(showRequested);
        // Sizes the banner now rather than at the layer's next Update; on a screen 1920 high its
        // local y becomes 960 - 85 = 875.
        layer.Fit();
    }

    private protected override View Build(HouseAd ad)
    {
        var v = new View(ViewName, layer.view);
        v.AddComponent(new Image { color = ad.colour });
        v.AddComponent<Button>().onClick.AddListener(Click);
        // Fit replaces the width of both text views with the screen width less 80.
        var title = new View("Title", v) { size = new Vector2(1000, 70), localPosition = new Vector2(0, 32) };
        title.AddComponent(new Text { text = ad.title, fontSize = 54, bold = true, color = Color.white, wrap = false });
        var line = new View("Text", v) { size = new Vector2(1000, 60), localPosition = new Vector2(0, -40) };
        line.AddComponent(new Text { text = ad.text, fontSize = 38, color = new Color(1, 1, 1, 0.9f), wrap = false });
        return v;
    }

    private void Click()
    {
        if (advert == null) return;
        RaiseOpened();
        service.OpenLink(advert.link);
        // The link opens outside the game; the player is back at once on a desktop.
        RaiseClosed();
    }
}
