/*
 * Checks when AdsManager loads, shows, hides and replaces its banner and interstitial, using the
 * real app with the built-in house adverts. The tests call AdsManager inside the app through Run,
 * advance frames so that loading can finish, and then compare three views of the result: the
 * advert objects, the views under the service's root and the lines in the app log. Showing depends
 * on GameManager.isAdsAllowed, which is off unless a test sets it.
 */
using System.Numerics;
using Zelquist.adverts;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.adverts;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// Advert lists written by Game; xUnit calls Dispose after the test, when the game reading them
    /// has already been shut down.
    /// </summary>
    private readonly List<string> tempFiles = new();

    public void Dispose()
    {
        foreach (var f in tempFiles) File.Delete(f);
    }

    /// <summary>The real app with house adverts from the shipped list (or from <paramref name="listJson"/>).</summary>
    private TestGame Game(string? listJson = null)
    {
        if (listJson == null) return new TestGame();
        var path = Path.GetTempFileName();
        tempFiles.Add(path);
        File.WriteAllText(path, listJson);
        return new TestGame(options: o => o with { houseAdsPath = path });
    }

    private static AdsManager Ads(TestGame g) => g.Read(() => AdsManager.instance!);
    private static HouseAdvertising Service(TestGame g) => (HouseAdvertising)Ads(g).service;

    /// <summary>
    /// Null while the service has no root yet, or when no advert has a view under it.
    /// </summary>
    private static View? Banner(TestGame g) => Service(g).root?.Find(HouseBanner.ViewName);
    private static View? Interstitial(TestGame g) => Service(g).root?.Find(HouseInterstitial.ViewName);
    /// <summary>
    /// Matches whole log lines, so a message with extra text is not counted.
    /// </summary>
    private static int Count(TestGame g, string line) => g.Read(() => AppLog.recent.Count(l => l == line));

    [Fact]
    public void At_start_a_hidden_banner_and_an_interstitial_are_requested_and_load()
    {
        using var g = Game();
        // The service gets ready and the first adverts load over several frames; right after boot
        // there is no banner yet.
        g.host.Frames(3);
        var ads = Ads(g);
        Assert.NotNull(ads.bannerViewTop);
        Assert.NotNull(ads.interstitial);
        Assert.True(ads.interstitial!.IsLoaded());
        Assert.False(ads.bannerViewTop!.isVisible);
        Assert.False(Banner(g)!.activeSelf);
        Assert.False(Interstitial(g)!.activeSelf);
        // One line for the banner and one for the interstitial.
        Assert.Equal(2, Count(g, "HandleAdLoaded event received"));
    }

    [Fact]
    public void Without_isAdsAllowed_every_advert_stays_hidden_including_the_leave_and_exit_moments()
    {
        using var g = Game();
        g.host.Frames(3);
        // Kept for the comparison at the end, since an allowed ShowInterstitial replaces both
        // objects.
        var ads = Ads(g);
        var banner = ads.bannerViewTop;
        var interstitial = ads.interstitial;
        g.Run(() =>
        {
            ads.ShowBannerAd();
            ads.ShowInterstitial(); // leaving a game
            ads.ShowInterstitial(); // the exit panel
        });
        g.host.Frames(3);
        Assert.False(ads.bannerViewTop!.isVisible);
        Assert.False(Banner(g)!.activeSelf);
        Assert.False(Interstitial(g)!.activeSelf);
        // Nothing is replaced either: the calls did nothing at all.
        Assert.Same(banner, ads.bannerViewTop);
        Assert.Same(interstitial, ads.interstitial);
        Assert.Equal(0, Count(g, "HandleAdOpened event received"));
    }

    [Fact]
    public void The_configuration_shipped_with_the_app_keeps_adverts_off_until_the_server_allows_them()
    {
        using var g = new TestGame(options: o => o with { remoteConfigFile = DefaultRemoteConfig.ShippedPath });
        g.host.Frames(3);
        // The shipped entry for this build was read (it names the local server), and it allows no adverts.
        Assert.Equal("127.0.0.1", g.Read(() => GameManager.multiplayerLink));
        Assert.False(g.Read(() => GameManager.isAdsAllowed));
        var ads = Ads(g);
        g.Run(() =>
        {
            ads.ShowBannerAd();
            ads.ShowInterstitial();
        });
        g.host.Frames(3);
        Assert.False(Banner(g)!.activeSelf);
        Assert.False(Interstitial(g)!.activeSelf);
    }

    [Fact]
    public void With_adverts_allowed_the_banner_shows_across_the_top_and_a_tap_opens_its_link()
    {
        using var g = Game();
        g.host.Frames(3);
        var ads = Ads(g);
        g.Run(() =>
        {
            // Setting the flag shows nothing by itself; the call after it does.
            GameManager.isAdsAllowed = true;
            ads.ShowBannerAd();
        });
        g.host.Frames();
        var banner = Banner(g)!;
        Assert.True(ads.bannerViewTop!.isVisible);
        var bounds = banner.worldBounds;
        // World coordinates have their origin at the screen's centre, so the top edge is half the
        // height: 1080 on the default screen of 1080 by 2160.
        Assert.Equal(g.app.screenHeight / 2f, bounds.yMax, 1);
        Assert.Equal(g.app.screenWidth, bounds.width, 1);

        g.host.Tap(banner);
        Assert.Equal("https://zelquist.example/private-rooms", Assert.Single(g.device.openedUrls));
        Assert.Equal(1, Count(g, "HandleAdOpened event received"));
    }

    [Fact]
    public void Two_hides_in_a_row_create_two_fresh_banners_and_keep_only_the_last()
    {
        using var g = Game();
        g.host.Frames(3);
        var ads = Ads(g);
        var service = Service(g);
        var first = ads.bannerViewTop;
        // The banner made at start is already in this number, so only the difference is checked.
        var created = service.bannersCreated;
        g.Run(ads.HideBannerAd);
        var second = ads.bannerViewTop;
        g.Run(ads.HideBannerAd);
        var third = ads.bannerViewTop;
        Assert.Equal(created + 2, service.bannersCreated);
        Assert.NotSame(first, second);
        Assert.NotSame(second, third);
        g.host.Frames(2);
        // Replaced banners are gone; the last one loaded hidden.
        Assert.Single(service.root!.children, c => c.name == HouseBanner.ViewName);
        Assert.False(third!.isVisible);
        g.Run(() =>
        {
            GameManager.isAdsAllowed = true;
            ads.ShowBannerAd();
        });
        // Visible at once, with no frame in between, because this banner had already loaded while
        // hidden.
        Assert.True(third.isVisible);
    }

    [Fact]
    public void A_banner_shown_while_it_loads_appears_once_loaded()
    {
        using var g = Game();
        g.host.Frames(3);
        var ads = Ads(g);
        g.Run(() =>
        {
            GameManager.isAdsAllowed = true;
            // Hiding replaces the loaded banner with a fresh one that has not loaded, so the show
            // that follows comes too early and has to be remembered until the next frame.
            ads.HideBannerAd();
            ads.ShowBannerAd();
        });
        Assert.False(ads.bannerViewTop!.isVisible);
        g.host.Frames();
        Assert.True(ads.bannerViewTop.isVisible);
    }

    [Fact]
    public void A_loaded_interstitial_covers_the_screen_hides_the_banner_and_is_replaced_after_closing()
    {
        using var g = Game();
        g.host.Frames(3);
        var ads = Ads(g);
        var under = 0;
        g.Run(() =>
        {
            // A button on the screen beneath, whose counter shows whether a tap gets past the
            // interstitial.
            var button = new View("Under", g.app.activeScreen!.root) { size = new Vector2(400, 200) };
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(() => under++);
            GameManager.isAdsAllowed = true;
            ads.ShowBannerAd();
        });
        g.host.Frames();
        var shownBanner = ads.bannerViewTop!;
        var first = ads.interstitial!;

        g.Run(ads.ShowInterstitial);
        Assert.False(shownBanner.isVisible);
        // Showing the interstitial hides the banner, and hiding always means a new banner object.
        Assert.NotSame(shownBanner, ads.bannerViewTop);
        Assert.True(Interstitial(g)!.activeSelf);
        Assert.Equal(1, Count(g, "HandleAdOpened event received"));

        // The tap lands where the button is, but the interstitial lies on top and takes it.
        g.host.Tap(g.host.Find("Under"));
        Assert.Equal(0, under);

        g.host.Tap(Interstitial(g)!.Find("Card/Close")!);
        Assert.Equal(1, Count(g, "HandleAdClosed event received"));
        // An interstitial serves for one showing: closing it puts a new one in its place, which
        // needs a frame to load.
        Assert.NotSame(first, ads.interstitial);
        Assert.False(first.IsLoaded());
        g.host.Frames();
        Assert.True(ads.interstitial!.IsLoaded());
        Assert.False(Interstitial(g)!.activeSelf);
        // The same tap now gets through, so the closed interstitial no longer blocks the screen.
        g.host.Tap(g.host.Find("Under"));
        Assert.Equal(1, under);
    }

    [Fact]
    public void Leaving_a_game_with_no_interstitial_loaded_shows_nothing_and_starts_loading_one()
    {
        // With an empty list each request fails, which keeps the interstitial from ever being
        // loaded.
        using var g = Game("""{"adverts": []}""");
        g.host.Frames(3);
        var ads = Ads(g);
        var service = Service(g);
        Assert.Equal(2, Count(g, "HandleFailedToReceiveAd event received with message: No fill: the house advert list is empty"));
        var unloaded = ads.interstitial!;
        Assert.False(unloaded.IsLoaded());
        var created = service.interstitialsCreated;

        g.Run(() =>
        {
            GameManager.isAdsAllowed = true;
            ads.ShowInterstitial();
        });
        // The missing interstitial is requested again by the attempt to show it, so a later
        // attempt has a chance of finding one.
        Assert.Equal(created + 1, service.interstitialsCreated);
        Assert.NotSame(unloaded, ads.interstitial);
        // An advert that failed to load has no view at all, unlike a loaded one, whose view exists
        // but is inactive.
        Assert.Null(Interstitial(g));
        Assert.Equal(0, Count(g, "HandleAdOpened event received"));
        g.host.Frames();
        // The fresh banner (the show hid the old one) and the fresh interstitial failed too; nothing retries on its own.
        Assert.Equal(4, Count(g, "HandleFailedToReceiveAd event received with message: No fill: the house advert list is empty"));
        // Ten more frames leave the count at 4; a retry loop would raise it.
        g.host.Frames(10);
        Assert.Equal(4, Count(g, "HandleFailedToReceiveAd event received with message: No fill: the house advert list is empty"));
    }

    [Fact]
    public void Calls_before_the_service_is_ready_do_nothing()
    {
        using var g = Game();
        // No frame has run yet, so AdsManager exists but has not requested any advert.
        var ads = Ads(g);
        g.Run(() =>
        {
            GameManager.isAdsAllowed = true;
            ads.ShowBannerAd();
            ads.HideBannerAd();
            ads.ShowInterstitial();
        });
        Assert.Null(ads.bannerViewTop);
        g.host.Frames(3);
        // One of each, as in a normal start: the early calls were dropped, not saved up to run
        // once the service was ready.
        Assert.Equal(1, Service(g).bannersCreated);
        Assert.Equal(1, Service(g).interstitialsCreated);
    }

    [Fact]
    public void The_adverts_survive_a_screen_load()
    {
        using var g = Game();
        g.host.Frames(3);
        var ads = Ads(g);
        // Loading the screen replaces the active one; the adverts hang under the service's own
        // root and must not go with it.
        g.app.LoadScreen(ScreenNames.Loader);
        g.host.Frames();
        Assert.False(ads.isDestroyed);
        Assert.True(ads.interstitial!.IsLoaded());
        Assert.NotNull(Banner(g));
    }
}
