/*
 * Walks through the rating request: a star or the rate button records the rating, closes the panel
 * and leads to the store page or to the feedback panel. Most tests start from one helper that
 * brings the request up at start-up, then read star alphas, opened addresses, toasts and logged
 * events. Feedback opens after a delay, so the host clock has to be advanced before it is checked.
 */
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class RatingTests
{
    private static MenuHost RateRequestOpen()
    {
        var store = MenuFixtures.NamedPlayer();
        // Not yet rated, with a counter of 1, is a state in which the menu asks on its own at
        // start. The returned host belongs to the caller, which disposes it.
        store.SetInt(PrefKeys.RateUsDone, 0);
        store.SetInt(PrefKeys.RateUsCounter, 1);
        var m = new MenuHost(store, firstScreen: ScreenNames.Menu);
        m.host.Frames(2);
        m.Settle();
        Assert.True(m.Read(x => x.isRateUSOpen));
        return m;
    }

    private static float[] StarAlphas(MenuHost m) =>
        m.Read(x => Enumerable.Range(0, 5).Select(i => x.startParent!.GetChild(i).image!.alpha).ToArray());

    [Fact]
    public void Opening_fades_all_five_stars()
    {
        using var m = RateRequestOpen();
        Assert.All(StarAlphas(m), a => Assert.Equal(0.25f, a, 3));
    }

    [Fact]
    public void Three_stars_fill_three_and_lead_to_feedback_shortly_after()
    {
        using var m = RateRequestOpen();
        m.Tap(m.host.Find("Scalar/Panels/rateUS/Card/Stars/Star3"));
        // Star3 fills the children at 0 to 2 with alpha 1 and leaves 3 and 4 at the faded 0.25.
        Assert.Equal([1f, 1f, 1f, 0.25f, 0.25f], StarAlphas(m));
        Assert.Equal(1, m.store.GetInt(PrefKeys.RateUsDone));
        Assert.False(m.Read(x => x.isRateUSOpen));
        Assert.Equal("You are free to provide us some feedback if you like!", m.host.Read(() => Toast.instance!.messageText.text));
        // Still closed at 0.25 s and open at 0.35 s, so the delay lies between the two.
        m.host.Advance(0.25f);
        Assert.False(m.Read(x => x.isFeedbackOpen));
        m.host.Advance(0.1f);
        Assert.True(m.Read(x => x.isFeedbackOpen));
        Assert.Empty(m.device.openedUrls);
    }

    [Fact]
    public void Five_stars_open_the_store_page_and_not_the_feedback()
    {
        using var m = RateRequestOpen();
        m.Tap(m.host.Find("Scalar/Panels/rateUS/Card/Stars/Star5"));
        Assert.All(StarAlphas(m), a => Assert.Equal(1f, a, 3));
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.quorvane.plimsett"], m.device.openedUrls);
        Assert.Equal("Thanks, Hope you give 5 stars on play store as well!", m.host.Read(() => Toast.instance!.messageText.text));
        // Past the 0.35 s by which three stars would have opened the feedback, so none is pending.
        m.host.Advance(0.5f);
        Assert.False(m.Read(x => x.isFeedbackOpen));
        Assert.Equal(0, m.Count("On_Open_Feedback"));
    }

    [Fact]
    public void The_rate_button_logs_once_opens_the_store_and_counts_as_rated()
    {
        using var m = RateRequestOpen();
        m.Tap(m.host.Find("Scalar/Panels/rateUS/Card/RateUs"));
        Assert.Equal(1, m.Count("On_Rate_Us_Click"));
        Assert.Single(m.device.openedUrls);
        Assert.Equal(1, m.store.GetInt(PrefKeys.RateUsDone));
        Assert.False(m.Read(x => x.isRateUSOpen));
    }

    [Fact]
    public void The_like_shortcut_logs_once_and_opens_the_store()
    {
        using var m = MenuFixtures.BareMenu();
        m.Tap(m.host.Find("Scalar/Home/Shortcuts/Like"));
        Assert.Equal(1, m.Count("On_Like_Button"));
        Assert.Single(m.device.openedUrls);
    }

    [Fact]
    public void A_star_number_outside_one_to_five_does_nothing()
    {
        using var m = RateRequestOpen();
        // Six matches no star, so neither the panel nor the stored flag may change.
        m.Do(x => x.OnClickStar(6));
        Assert.True(m.Read(x => x.isRateUSOpen));
        Assert.Equal(0, m.store.GetInt(PrefKeys.RateUsDone));
    }
}
