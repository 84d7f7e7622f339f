/*
 * Measures the laid-out rules panel and checks that its parts stay inside the scrolled content and
 * do not run into each other.
 */
using Zelquist.Platform.Views;

namespace Zelquist.Tests.menu;

public class RulesPanelTests
{
    [Fact]
    public void Every_rule_and_picture_lies_inside_the_scrolled_content_without_overlapping_the_next()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenRulesPanel());
        m.Settle();
        var content = m.host.Find("Scalar/Panels/rulesPanel/Card/Viewport/Content");
        // All bounds are taken in one read, so they describe the same moment of the layout.
        var (outer, parts) = m.host.Read(() => (content.worldBounds,
            Enumerable.Range(0, content.childCount).Select(i => (content.GetChild(i).name, content.GetChild(i).worldBounds)).ToList()));
        foreach (var (name, r) in parts)
        {
            // Half a unit of slack allows for rounding in the layout, here and in the checks
            // below.
            Assert.True(r.xMin >= outer.xMin - 0.5f && r.xMax <= outer.xMax + 0.5f, $"{name} sticks out sideways");
            Assert.True(r.yMin >= outer.yMin - 0.5f && r.yMax <= outer.yMax + 0.5f, $"{name} sticks out of the scrolled content");
        }
        // Top to bottom, each part keeps clear of the next one.
        var ordered = parts.OrderBy(p => p.worldBounds.yMin).ToList();
        // Starts at 1 because each part is compared with the one above it.
        for (var i = 1; i < ordered.Count; i++)
            Assert.True(ordered[i].worldBounds.yMin >= ordered[i - 1].worldBounds.yMax - 0.5f,
                $"{ordered[i - 1].name} runs into {ordered[i].name}");
    }
}
