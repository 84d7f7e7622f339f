/*
 * Checks which views reach the draw list, in what order and with what geometry, and that hit
 * testing agrees with the drawing. Some tests build a DrawList straight from a bare view tree,
 * without an app; the others use a host where taps, text measuring or the clock matter. Particle
 * playback is tested here too, through the time each system reports.
 */
using System.Numerics;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class DrawListTests
{
    [Fact]
    public void The_draw_list_leaves_out_hidden_views_disabled_components_and_invisible_groups()
    {
        var root = new View("Root");
        TestApps.Box(root, "Shown", 10, 10);
        TestApps.Box(root, "Inactive", 10, 10).SetActive(false);
        var disabled = TestApps.Box(root, "Disabled", 10, 10);
        disabled.image!.enabled = false;
        var faded = TestApps.Box(root, "Faded", 10, 10);
        // Alpha 0 on the group hides its whole subtree, so UnderFaded is missing too although
        // nothing is set on it.
        faded.AddComponent(new CanvasGroup { alpha = 0 });
        TestApps.Box(faded, "UnderFaded", 10, 10);
        var destroyed = TestApps.Box(root, "Destroyed", 10, 10);
        // Build runs with no frame in between, so a destroyed view has to be left out at once.
        destroyed.Destroy();
        new View("TextOnly", root).AddComponent(new Text { text = "hi" });

        var list = new DrawList();
        list.Build(root);
        // Root is not listed either, as it has nothing to draw; TextOnly shows that text alone is
        // enough.
        Assert.Equal(new[] { "Shown", "TextOnly" }, list.Items.Select(i => i.view.name));
    }

    /// <summary>
    /// One zero axis is enough to flatten a panel to nothing, so each axis is tried alone as well
    /// as both together.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_closed_panel_at_scale_0_is_left_out_with_everything_under_it_for_drawing_and_for_taps(float sx, float sy)
    {
        View? button = null;
        var host = TestApps.Single(s =>
        {
            TestApps.Box(s.root, "Board", 400, 400);
            var panel = TestApps.Box(s.root, "Panel", 300, 300);
            panel.localScale = new Vector2(sx, sy);
            button = TestApps.Box(panel, "Button", 100, 100);
            button.AddComponent<Button>();
            // Not scaled itself: only its parent is at scale 0.
            button.localScale = new Vector2(5, 5);
        });
        var list = new DrawList();
        list.Build(host.app.root);
        Assert.DoesNotContain(list.Items, i => i.view.name is "Panel" or "Button");
        Assert.Contains(list.Items, i => i.view.name == "Board");
        // The tap falls through the closed panel to the Board beneath; otherwise an unseen button
        // would catch it.
        Assert.Equal("Board", host.app.HitTest(Vector2.Zero)?.name);

        // Only the parent's scale changes, and the same list is built again, so the earlier
        // exclusion must not stick.
        host.Run(() => button!.parent!.localScale = Vector2.One);
        list.Build(host.app.root);
        Assert.Contains(list.Items, i => i.view.name == "Button");
        Assert.Equal("Button", host.app.HitTest(Vector2.Zero)?.name);
    }

    [Fact]
    public void Items_carry_the_world_matrix_that_maps_the_local_rectangle_to_window_pixels()
    {
        var root = new View("Root");
        var parent = new View("Parent", root) { localPosition = new Vector2(100, 0), localScale = new Vector2(0.5f, 0.5f) };
        var card = TestApps.Box(parent, "Card", 200, 100);
        // Pivot (0, 1) puts the card's top left corner on the parent's origin at x 100. Half scale
        // makes 200 by 100 into 100 by 50, so it spans x 100 to 200 and y 0 down to -50.
        card.pivot = new Vector2(0, 1);
        var list = new DrawList();
        list.Build(root);
        var (bl, br, tr, tl) = list.Items.Single().worldCorners;
        Assert.Equal(new Vector2(100, -50), bl);
        Assert.Equal(new Vector2(200, -50), br);
        Assert.Equal(new Vector2(200, 0), tr);
        Assert.Equal(new Vector2(100, 0), tl);
    }

    [Fact]
    public void Preferred_text_size_comes_from_the_apps_measurer()
    {
        Text? text = null;
        var host = TestApps.Single(s =>
        {
            text = new View("Bubble", s.root) { size = new Vector2(220, 50) }.AddComponent(new Text { text = "0123456789A", fontSize = 40 });
        });
        var size = host.Read(() => text!.preferredSize);
        Assert.Equal(new EstimatingTextMeasurer().Measure("0123456789A", 40, false, 220), size);
        // Two lines of 48 each: the 11 characters do not fit in the width of 220 at size 40 and
        // wrap once.
        Assert.Equal(2 * 48, size.Y, 3);
    }

    [Fact]
    public void Process_wide_views_draw_and_take_hits_above_every_screen_view()
    {
        View? box = null;
        var host = TestApps.Single(s => box = TestApps.Box(s.root, "boxClick", 300, 300), boot: app =>
            TestApps.Box(app.processRoot, "Toast", 400, 100));
        // A raised sorting order still leaves the box under the process-wide Toast, in drawing and
        // in hits.
        box!.sortingOrder = 7;
        host.Frames();
        Assert.Equal(new[] { "boxClick", "Toast" }, host.drawList.Items.Select(i => i.view.name));
        Assert.Equal("Toast", host.app.HitTest(box.worldCenter)!.name);
    }

    [Fact]
    public void A_playing_particle_effect_advances_with_the_clock_and_simulate_jumps_ahead()
    {
        ParticleSystem? parent = null, child = null;
        var host = TestApps.Single(s =>
        {
            var v = new View("Confetti", s.root);
            parent = v.AddComponent<ParticleSystem>();
            child = new View("Sparks", v).AddComponent<ParticleSystem>();
        });
        host.Run(() =>
        {
            // Jumps the parent alone to 20 s, so half a second of play gives 20.5 while the child
            // stays at 0.
            parent!.Simulate(20, withChildren: false, restart: false);
            parent.Play();
        });
        host.Advance(0.5f);
        Assert.Equal(20.5f, parent!.time, 2);
        Assert.Equal(0f, child!.time);
        parent.Stop();
        host.Advance(0.5f);
        // Stop freezes the time where it was; it does not go back to zero.
        Assert.Equal(20.5f, parent.time, 2);
    }
}
