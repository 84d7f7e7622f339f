/*
 * Checks the view tree: lookup, order and re-parenting of children, world transforms, activity,
 * component lookup, clipping and the order of layout steps. Several tests use bare views with no
 * app; those that need frames, drawing or hit tests build a host through TestApps.Single. There,
 * the tree is changed in the setup callback, in host.Run or in a probe's coroutine, and
 * host.Frames then runs the layout and drawing that the assertions read.
 */
using System.Collections;
using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class ViewTreeTests
{
    [Fact]
    public void A_destroyed_orb_view_is_gone_from_its_cell_before_the_end_of_frame_layout()
    {
        View? cell = null;
        Probe? controller = null;
        var destroyedAtRelease = false;
        var host = TestApps.Single(s =>
        {
            cell = TestApps.Box(s.root, "Cell", 120, 120);
            for (var i = 0; i < 3; i++) TestApps.Box(cell, "Orb" + i, 50, 50).AddComponent<Probe>();
            controller = new View("Controller", s.root).AddComponent<Probe>();
        });
        // Watches the middle orb alone. The flag separates the moment the view leaves the tree
        // from the later one when its component is told.
        cell!.GetChild(1).GetComponent<Probe>()!.onDestroy = () => destroyedAtRelease = true;
        var childCountsSeen = new List<int>();
        IEnumerator BurstThenLayout()
        {
            var orb = cell.GetChild(1);
            orb.Destroy();
            childCountsSeen.Add(cell.childCount);
            Assert.False(destroyedAtRelease);
            yield return Wait.EndOfFrame;
            // The layout at the end of the frame sees only the two orbs that remain, in order.
            childCountsSeen.Add(cell.childCount);
            Assert.Equal(new[] { "Orb0", "Orb2" }, cell.children.Select(c => c.name));
            Assert.True(orb.isDestroyed);
            Assert.Null(orb.parent);
        }

        controller!.onUpdate = _ =>
        {
            // The frame check starts the coroutine once, from inside an update, so the destroy
            // happens in the middle of a frame.
            if (host.frameCount == 2) controller.Run(BurstThenLayout());
        };
        host.Frames(2);
        // Two entries also prove that the coroutine got past its yield; had it not run, the
        // assertions inside it would have been skipped without a failure.
        Assert.Equal(new[] { 2, 2 }, childCountsSeen);
        Assert.True(destroyedAtRelease);
    }

    [Fact]
    public void Find_by_path_child_order_and_sibling_moves()
    {
        var root = new View("Root");
        var panel = root.AddChild("Panel");
        var a = panel.AddChild("Button");
        var b = panel.AddChild("Label");
        Assert.Same(a, root.Find("Panel/Button"));
        Assert.Null(root.Find("Panel/Missing"));
        Assert.Same(b, root.FindDeep("Label"));
        b.SetAsFirstSibling();
        Assert.Same(b, panel.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        var c = new View("Row");
        c.SetParent(panel, 1);
        Assert.Equal(new[] { "Label", "Row", "Button" }, panel.children.Select(v => v.name));
        Assert.Equal("Root/Panel/Row", c.path);
        // The button a lies below root, so this move would close a cycle and is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    [Fact]
    public void World_transform_composes_position_scale_rotation_and_pivot()
    {
        var root = new View("Root");
        var parent = new View("Parent", root) { localPosition = new Vector2(100, 50), localScale = new Vector2(2, 2) };
        var child = new View("Child", parent) { localPosition = new Vector2(10, 0), size = new Vector2(40, 20), pivot = new Vector2(0, 0) };
        // The parent's scale applies to the child's offset: 100 + 2 * 10 = 120. With the pivot at
        // a corner, the centre lies half the size further on, also scaled: 120 + 2 * 20 = 160 and
        // 50 + 2 * 10 = 70.
        Assert.Equal(new Vector2(120, 50), child.position);
        Assert.Equal(new Vector2(160, 70), child.worldCenter);
        parent.rotation = 90;
        // The scaled offset (20, 0) turns by 90 degrees to (0, 20), so a positive angle turns x
        // towards y.
        var p = child.position;
        Assert.Equal(100, p.X, 4);
        Assert.Equal(70, p.Y, 4);
        child.position = new Vector2(100, 50);
        Assert.Equal(Vector2.Zero, child.localPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), new View().pivot);
    }

    /// <summary>
    /// Writes down the name of its view each time its layout runs, which makes the order visible.
    /// The log must be set before the first layout.
    /// </summary>
    private sealed class LayoutLog : LayoutStep
    {
        public List<string>? log;
        public override void Layout() => log!.Add(view.name);
    }

    [Fact]
    public void Layout_steps_run_deepest_first_and_follow_moves_and_switches_between_frames()
    {
        var log = new List<string>();
        View? a = null, b = null, c = null;
        var host = TestApps.Single(s =>
        {
            a = new View("A", s.root);
            b = new View("B", a);
            c = new View("C", s.root);
            foreach (var v in new[] { a, b, c }) v.AddComponent(new LayoutLog { log = log });
        });
        host.Frames();
        // B is deepest; A and C share a depth and come in tree order. The exact match also needs a
        // host that runs no layout while it is built.
        Assert.Equal(new[] { "B", "A", "C" }, log);
        log.Clear();
        // C moves below B: now the deepest. A switched off takes B with it.
        host.Run(() => c!.SetParent(b));
        host.Frames();
        Assert.Equal(new[] { "C", "B", "A" }, log);
        log.Clear();
        host.Run(() => a!.SetActive(false));
        host.Frames();
        Assert.Empty(log);
        host.Run(() =>
        {
            a!.SetActive(true);
            c!.Destroy();
        });
        host.Frames();
        Assert.Equal(new[] { "B", "A" }, log);
    }

    [Fact]
    public void Activity_in_hierarchy_follows_every_ancestor()
    {
        var root = new View("Root");
        var mid = root.AddChild("Mid");
        var leaf = mid.AddChild("Leaf");
        mid.SetActive(false);
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
    }

    // The answer is kept between changes: each case reads it first, then changes the tree one way.
    public static TheoryData<string, bool> TreeChanges => new()
    {
        { "ancestor switched off", false },
        { "moved under a switched-off view", false },
        { "moved under a switched-off view that never joined an app", false },
        { "switched-off view moved out from above it", true },
        { "switched-off ancestor switched back on", true },
        { "copied under a switched-off view", false },
    };

    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void Activity_in_hierarchy_is_never_stale_after_a_change(string change, bool activeAfter)
    {
        View? watched = null;
        TestApps.Single(s =>
        {
            var top = s.root.AddChild("Top");
            var mid = top.AddChild("Mid");
            var leaf = mid.AddChild("Leaf");
            var off = s.root.AddChild("Off");
            off.SetActive(false);
            var loose = new View("Loose");
            loose.SetActive(false);
            // The two cases that end active must begin inactive, or the check below that the
            // answer changes would fail.
            if (change == "switched-off view moved out from above it" || change == "switched-off ancestor switched back on")
                mid.SetActive(false);
            watched = leaf;
            // Reading here makes the view keep its answer, so a change that fails to drop it shows
            // up as a stale value below.
            var before = leaf.activeInHierarchy;
            Assert.NotEqual(activeAfter, before);
            switch (change)
            {
                case "ancestor switched off": top.SetActive(false); break;
                case "moved under a switched-off view": mid.SetParent(off); break;
                case "moved under a switched-off view that never joined an app": mid.SetParent(loose); break;
                case "switched-off view moved out from above it": leaf.SetParent(top); break;
                case "switched-off ancestor switched back on": mid.SetActive(true); break;
                // Here the copy is watched instead: the leaf itself stays active, and its kept
                // answer must not travel with the copy.
                case "copied under a switched-off view": watched = leaf.Clone(off); break;
            }
            Assert.Equal(activeAfter, watched.activeInHierarchy);
        }).Frames(1);
        // Asked again after a frame, since the first check ran while the screen was still being
        // set up.
        Assert.Equal(activeAfter, watched!.activeInHierarchy);
    }

    [Fact]
    public void Components_are_found_on_the_view_its_children_and_its_parents()
    {
        var root = new View("Root");
        var img = root.AddComponent<Image>();
        var child = root.AddChild("Child");
        var text = new Text(child);
        Assert.Same(img, root.image);
        Assert.Same(text, root.GetComponentInChildren<Text>());
        Assert.Same(img, child.GetComponentInParent<Image>());
        Assert.Same(child, text.view);
        Assert.Throws<InvalidOperationException>(() => child.AddComponent(img));
    }

    [Fact]
    public void Clipping_views_clip_draws_and_hits_of_their_children()
    {
        View? inside = null;
        var host = TestApps.Single(s =>
        {
            var viewport = TestApps.Box(s.root, "Viewport", 200, 200);
            viewport.clipsChildren = true;
            // The row spans 90 to 190 while the viewport ends at 100, so a strip of 10 units
            // shows. The point at -45 lies at 95, inside the strip; the point at 30 lies at 170,
            // outside it.
            inside = TestApps.Box(viewport, "Row", 100, 100, y: 140);
        });
        host.Frames();
        var item = host.drawList.Items.Single(i => i.view == inside);
        Assert.NotNull(item.clip);
        Assert.Equal(inside, host.app.HitTest(inside!.LocalToWorld(new Vector2(0, -45))));
        Assert.NotEqual(inside, host.app.HitTest(inside.LocalToWorld(new Vector2(0, 30))));
    }

    [Fact]
    public void Children_can_be_destroyed_while_walking_them()
    {
        var list = new View("List");
        for (var i = 0; i < 4; i++) list.AddChild("Row" + i);
        // Each Destroy takes the row out of its parent at once, so walking children must survive
        // the list shrinking under it; otherwise rows would be skipped or the loop would throw.
        foreach (var row in list.children) row.Destroy();
        Assert.Equal(0, list.childCount);
        for (var i = 0; i < 3; i++) list.AddChild("Row" + i);
        list.DestroyChildren();
        Assert.Equal(0, list.childCount);
    }
}
