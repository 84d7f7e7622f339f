using Zelquist.Platform.Interaction;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.platform;

/// <summary>The views a click would reach, as the window tests see them: shown, usable, uncovered, on the screen.</summary>
public class ClickableViewsTests
{
    private static List<string> Paths(MenuHost m) => m.host.Read(() => ClickableViews.Find(m.host.app).Select(v => v.path).ToList());

    [Fact]
    public void A_panel_covers_the_menu_and_its_own_buttons_take_the_place()
    {
        using var m = MenuFixtures.BareMenu();
        var home = "App/Menu/Scalar/Home/Shortcuts/Buddies";
        Assert.Contains(home, Paths(m));
        var rect = m.host.Read(() => ClickableViews.Find(m.host.app).Single(v => v.path == home).screen);
        // Screen pixels from the top left: the shortcut row sits in the lower half of the screen.
        Assert.InRange(rect.y, m.host.app.screenHeight / 2f, m.host.app.screenHeight);

        m.Do(x => x.OpenRulesPanel());
        m.Settle();
        var covered = Paths(m);
        Assert.DoesNotContain(home, covered);
        Assert.Contains(covered, p => p.StartsWith("App/Menu/Scalar/Panels/rulesPanel/", StringComparison.Ordinal));
        // Closed panels (scale 0) offer nothing.
        Assert.DoesNotContain(covered, p => p.Contains("/leaderbaordPanel/", StringComparison.Ordinal));
    }
}
