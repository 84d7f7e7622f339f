/*
 * Turns the mouse wheel over menu views and checks how far the content moved and that nothing else
 * reacted. A test starts a menu host, sends wheel notches to one view, then compares the scroll
 * view's state with the menu's. Negative notches move towards the end of the content, and the
 * normalized position runs from 1 at the top to 0 at the bottom.
 */
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.menu;

public class MouseWheelTests
{
    private static MenuHost MenuWithManyCountries() =>
        MenuFixtures.BareMenu(beforeStart: app =>
        {
            // Thirty more flags make the country list longer than its window, so there is
            // something to scroll. They go in before the menu starts.
            for (var i = 0; i < 30; i++) ((MemoryResources)app.resources).Add($"flags/Land{i:00}");
        });

    [Fact]
    public void The_wheel_scrolls_the_rules_down_and_back_up_and_the_scroll_bar_follows()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenRulesPanel());
        m.Settle();
        var viewport = m.host.Find("Scalar/Panels/rulesPanel/Card/Viewport");
        var scroll = viewport.GetComponent<ScrollView>()!;
        var content = m.host.Find("Scalar/Panels/rulesPanel/Card/Viewport/Content");
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        var top = content.y;

        m.host.Wheel(viewport, -2);
        Assert.Equal(2 * scroll.wheelStep, content.y - top, 1);
        Assert.True(scroll.verticalNormalizedPosition < 1f);
        Assert.Equal(scroll.verticalNormalizedPosition, m.Read(x => x.rulesScrollbar!.value), 4);

        // Far more notches than the content is long, so the position has to stop at exactly 0
        // instead of running past it.
        m.host.Wheel(viewport, -1000);
        Assert.Equal(0f, scroll.verticalNormalizedPosition);

        m.host.Wheel(viewport, 1000);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        Assert.Equal(top, content.y, 1);
        Assert.True(m.Read(x => x.isRulesPanelOpen));
    }

    [Fact]
    public void The_wheel_scrolls_the_open_country_list_and_leaves_it_open()
    {
        using var m = MenuWithManyCountries();
        var dropdown = m.Read(x => x.ContryDropDown!);
        m.Tap(dropdown.view);
        var list = dropdown.listView!;
        var scroll = list.GetComponent<ScrollView>()!;
        Assert.True(scroll.scrollRange > 0);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // The wheel lands on a row, not on the list itself, so the scroll has to reach the
        // enclosing scroll view.
        m.host.Wheel(list.Find("Content/Item 3")!, -3);
        Assert.True(dropdown.isExpanded);
        Assert.Equal(3 * scroll.wheelStep, scroll.contentOffset, 1);

        // Row 10 lay below the nine rows shown at first; the wheel brought it into view and it can be chosen.
        m.Tap(list.Find("Content/Item 10")!);
        Assert.Equal(dropdown.options[10].text, m.host.Read(() => Zelquist.settings.GameManager.myCountry));
    }

    [Fact]
    public void The_wheel_over_a_view_that_does_not_scroll_changes_nothing_and_presses_nothing()
    {
        using var m = MenuFixtures.BareMenu();
        m.host.Wheel(m.host.Find("Scalar/Home/PassAndPlay"), -3);
        m.Settle();
        Assert.False(m.Read(x => x.isLocalModeOpen || x.isLocalModeVsComputerOpen || x.isExitPanelOPen));
    }
}
