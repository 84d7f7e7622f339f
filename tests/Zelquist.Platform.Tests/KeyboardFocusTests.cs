using Zelquist.Platform.Headless;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class KeyboardFocusTests
{
    // A list of ten rows in a viewport that shows about three, a button above it and one below.
    private static (HeadlessHost host, ScrollView list, List<Button> rows, Button above, Button below) LongList()
    {
        ScrollView? list = null;
        var rows = new List<Button>();
        Button? above = null, below = null;
        var host = TestApps.Single(s =>
        {
            above = TestApps.Box(s.root, "Above", 300, 100, y: 700).AddComponent<Button>();
            var viewport = TestApps.Box(s.root, "List", 600, 1000);
            var content = new View("Content", viewport) { size = new System.Numerics.Vector2(600, 3000) };
            for (int i = 0; i < 10; i++) rows.Add(TestApps.Box(content, "Row" + i, 600, 200, y: 1400 - 300 * i).AddComponent<Button>());
            below = TestApps.Box(s.root, "Below", 300, 100, y: -700).AddComponent<Button>();
            list = viewport.AddComponent<ScrollView>();
            list.content = content;
            list.verticalNormalizedPosition = 1;
        });
        host.Frames();
        return (host, list!, rows, above!, below!);
    }

    private static bool Seen(HeadlessHost host, Component c) =>
        host.Read(() => host.app.HitTest(c.view.worldCenter) is { } hit && hit.IsChildOf(c.view));

    [Fact]
    public void Tab_walks_every_row_of_a_list_in_its_place_and_scrolls_each_into_view()
    {
        var (host, list, rows, above, below) = LongList();
        Assert.False(Seen(host, rows[6]));
        var order = host.Read(() => host.app.keyboardFocus.Order());
        Assert.Equal([above, .. rows, below], order);

        for (int i = 0; i < 10; i++)
        {
            host.Press(Key.Tab);
            if (i == 0) host.Press(Key.Tab); // the first Tab lands on the button above
            Assert.Same(rows[i], host.Read(() => host.app.keyboardFocus.focused));
            Assert.True(Seen(host, rows[i]), $"row {i} is not in view");
        }
        // The least scroll that shows the last row whole: its bottom 100 above the content's.
        Assert.Equal(1900, list.contentOffset, 1);

        // Back up the list: it scrolls up again, only as far as each row needs.
        host.Press(Key.BackTab);
        Assert.Same(rows[8], host.Read(() => host.app.keyboardFocus.focused));
        float atEight = list.contentOffset;
        for (int i = 7; i >= 0; i--) host.Press(Key.BackTab);
        Assert.Same(rows[0], host.Read(() => host.app.keyboardFocus.focused));
        Assert.Equal(0, list.contentOffset, 1);
        Assert.Equal(1900, atEight, 1); // row 8 was already in view: nothing moved

        var taps = 0;
        rows[5].onClick.AddListener(() => taps++);
        for (int i = 0; i < 5; i++) host.Press(Key.Tab);
        host.Press(Key.Enter);
        host.Frames();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_list_under_another_panel_is_not_walked()
    {
        var (host, _, rows, _, _) = LongList();
        host.Run(() =>
        {
            var cover = TestApps.Box(host.app.root, "Cover", 1080, 2160);
            cover.AddComponent<Button>();
        });
        host.Frames();
        var order = host.Read(() => host.app.keyboardFocus.Order());
        Assert.DoesNotContain(rows[0], order);
        Assert.DoesNotContain(rows[6], order);
    }
}
