/*
 * Checks how pointer and key input reaches views: taps, drags, hit testing, draw order, clipping
 * at the screen edge and the back key. Tests build a one-screen headless app with TestApps.Single,
 * whose build callback fills local variables before the call returns, and then drive it through
 * the host or through app.input. Events sent straight to app.input are followed by host.Frames()
 * before the result is read. At the default 1080 x 2160 size one design unit is one screen unit,
 * so the offsets below can be compared directly with box sizes.
 */
using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

/// <summary>A cell of a small board: it takes taps for itself and for the orbs it holds.</summary>
internal sealed class CellProbe : Behaviour, ITapHandler
{
    public int taps;

    public void OnTap(PointerEvent e) => taps++;
}

public class InputTests
{
    private sealed class Board
    {
        public required HeadlessHost host;
        public required View panel;
        public required CellProbe cell;
        public required View orb;
        public required Button closeButton;
    }

    /// <summary>A board with one cell holding an orb, and a closed panel (scale 0) over it.</summary>
    private static Board BoardWithPanel()
    {
        // The build callback below assigns these while Single runs, which is why the
        // null-forgiving operators at the return hold.
        View? panel = null, orb = null;
        CellProbe? cell = null;
        Button? close = null;
        var host = TestApps.Single(s =>
        {
            var board = new View("Board", s.root) { size = new(600, 600) };
            var cellView = TestApps.Box(board, "Cell", 120, 120);
            cell = cellView.AddComponent<CellProbe>();
            orb = TestApps.Box(cellView, "Orb", 60, 60);
            // Built after the board, so it draws over it. Its image has alpha 0 yet still takes
            // hits once the panel has a size, and at 900 x 1400 it covers the whole 600 x 600
            // board.
            panel = TestApps.Box(s.root, "Panel", 900, 1400, color: Color.black.WithAlpha(0));
            // At scale 0 the panel has no area to hit, so taps fall through to the board until a
            // test scales it up.
            panel.localScale = Vector2.Zero;
            var button = TestApps.Box(panel, "Close", 200, 100, y: -500);
            close = button.AddComponent<Button>();
        });
        return new Board { host = host, panel = panel!, cell = cell!, orb = orb!, closeButton = close! };
    }

    [Fact]
    public void A_tap_on_an_orb_reaches_its_cell()
    {
        var b = BoardWithPanel();
        // The orb has an image but no tap handler, so the count of 1 shows that the tap climbed to
        // its parent cell and was handled there once.
        b.host.Tap(b.orb);
        Assert.Equal(1, b.cell.taps);
    }

    [Fact]
    public void A_tap_on_an_open_panels_background_does_not_reach_the_board_beneath()
    {
        var b = BoardWithPanel();
        b.host.Tap("Board/Cell");
        Assert.Equal(1, b.cell.taps);

        // The tween lasts 0.3 s, or 18 frames, and the clock is advanced by exactly that, so the
        // panel stands at full scale for the next taps.
        b.host.Run(() => b.panel.ScaleTo(1, 0.3f, Ease.BackOut));
        b.host.Advance(0.3f);
        b.host.Tap("Board/Cell");
        b.host.Tap(b.orb);
        // Still 1: the panel takes both hits, and since it is a sibling of the board, not a child,
        // the tap cannot climb from it to the cell.
        Assert.Equal(1, b.cell.taps);

        b.host.Run(() => b.panel.ScaleTo(0, 0.3f, Ease.BackIn));
        b.host.Advance(0.3f);
        b.host.Tap("Board/Cell");
        Assert.Equal(2, b.cell.taps);
    }

    [Fact]
    public void A_drag_does_not_tap_but_a_small_jitter_still_does()
    {
        var b = BoardWithPanel();
        var c = b.cell.view.worldCenter;
        // The cell reaches 60 units from its centre, so the moves of 40 here and 50 below stay
        // inside it. Distance from the press, not leaving the cell, is what cancels the tap; the
        // jitter of (6, -5) is about 7.8 units and stays within the slop.
        b.host.Drag(c, c + new Vector2(40, 0), steps: 4);
        Assert.Equal(0, b.cell.taps);
        b.host.Drag(c, c + new Vector2(6, -5), steps: 2);
        Assert.Equal(1, b.cell.taps);
        // Moving away and back still cancels: the press left the tap's neighbourhood.
        b.host.app.input.PointerDown(c);
        b.host.app.input.PointerMove(c + new Vector2(0, 50));
        b.host.app.input.PointerUp(c);
        // Gives the raw events a frame to be handled; otherwise an unchanged count could just mean
        // that the tap was still waiting.
        b.host.Frames();
        Assert.Equal(1, b.cell.taps);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        Button? left = null, right = null;
        var host = TestApps.Single(s =>
        {
            left = TestApps.Box(s.root, "Left", 100, 100, x: -60).AddComponent<Button>();
            right = TestApps.Box(s.root, "Right", 100, 100, x: 60).AddComponent<Button>();
        });
        var clicks = 0;
        left!.onClick.AddListener(() => clicks++);
        right!.onClick.AddListener(() => clicks++);
        // The button centres are 120 units apart. A slop of 1000 rules out distance as the reason
        // for a missing click, leaving only the change of target.
        host.app.tapSlop = 1000;
        host.app.input.PointerDown(left.view.worldCenter);
        host.app.input.PointerUp(right.view.worldCenter);
        host.Frames();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Button_listeners_can_be_removed_and_a_non_interactable_button_swallows_the_tap()
    {
        Button? button = null;
        CellProbe? beneath = null;
        var host = TestApps.Single(s =>
        {
            // A sibling under the button rather than its parent, so it could get a tap only if the
            // hit test passed through the button.
            beneath = TestApps.Box(s.root, "Beneath", 400, 400).AddComponent<CellProbe>();
            button = TestApps.Box(s.root, "Button", 200, 200).AddComponent<Button>();
        });
        var a = 0;
        var b = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was added; a
        // second lambda with the same body would not match it.
        Action countA = () => a++;
        button!.onClick.AddListener(countA);
        button.onClick.AddListener(() => b++);
        host.Tap(button.view);
        button.onClick.RemoveListener(countA);
        host.Tap(button.view);
        // The first tap calls both listeners and the second only the one still attached, giving a
        // = 1 and b = 2.
        Assert.Equal((1, 2), (a, b));

        button.interactable = false;
        host.Tap(button.view);
        Assert.Equal(2, b);
        // A disabled button still takes the hit, so the larger view behind it hears nothing.
        Assert.Equal(0, beneath!.taps);
    }

    [Fact]
    public void Hit_testing_follows_scale_and_rotation()
    {
        View? target = null;
        var host = TestApps.Single(s =>
        {
            var parent = new View("Parent", s.root) { localScale = new Vector2(2, 2), rotation = 90 };
            target = TestApps.Box(parent, "Bar", 200, 20, x: 100);
        });
        // The points are built from the root's position and the design scale, so they name the
        // same design-unit spots whatever the window size.
        var origin = host.app.activeScreen!.root.position;
        var k = host.app.designScale;
        // Rotated a quarter turn and doubled: the bar stands upright, its centre 200 design units above the centre.
        Assert.Equal(target, host.app.HitTest(origin + new Vector2(0, 200 * k)));
        // Doubled and turned, the 200 x 20 bar covers x from -20 to 20 and y from 0 to 400. This
        // point is just inside the far end, while (25, 200) below is 5 units past the long side.
        Assert.Equal(target, host.app.HitTest(origin + new Vector2(15 * k, 390 * k)));
        // This would be the bar's centre if the parent's scale were applied without its rotation.
        Assert.Null(host.app.HitTest(origin + new Vector2(200 * k, 0)));
        Assert.Null(host.app.HitTest(origin + new Vector2(25 * k, 200 * k)));
    }

    [Fact]
    public void The_top_most_view_in_draw_order_takes_the_hit_and_sorting_order_raises_a_view()
    {
        View? first = null, second = null;
        var host = TestApps.Single(s =>
        {
            first = TestApps.Box(s.root, "First", 100, 100);
            second = TestApps.Box(s.root, "Second", 100, 100);
        });
        var p = first!.worldCenter;
        Assert.Equal(second, host.app.HitTest(p));
        // The hit test follows the new order at once, without a frame in between; the draw list
        // needs the frame run below.
        first.sortingOrder = 5;
        Assert.Equal(first, host.app.HitTest(p));
        host.Frames();
        // The list runs from back to front, so the raised view comes last.
        Assert.Equal(new[] { "Second", "First" }, host.drawList.Items.Select(i => i.view.name));

        first.SetActive(false);
        Assert.Equal(second, host.app.HitTest(p));
        second!.image!.raycastTarget = false;
        // Nothing is left to hit: the first view is inactive and the second no longer takes
        // raycasts.
        Assert.Null(host.app.HitTest(p));
    }

    [Fact]
    public void Children_inherit_their_parents_sorting_order_unless_they_set_their_own()
    {
        var host = TestApps.Single(s =>
        {
            var board = TestApps.Box(s.root, "Board", 500, 500);
            var cell = TestApps.Box(board, "Cell", 100, 100);
            TestApps.Box(cell, "Orb0", 50, 50).sortingOrder = 4;
            TestApps.Box(cell, "Orb1", 50, 50).sortingOrder = 5;
            TestApps.Box(s.root, "Box", 100, 100).sortingOrder = 7;
            TestApps.Box(s.root, "Overlay", 100, 100);
        });
        host.Frames();
        // Board, Cell and Overlay set no order and keep their tree order. The orbs (4 and 5) and
        // Box (7) follow by number, so Overlay is drawn before them although it was built last.
        Assert.Equal(new[] { "Board", "Cell", "Overlay", "Orb0", "Orb1", "Box" }, host.drawList.Items.Select(i => i.view.name));
    }

    [Fact]
    public void Pointer_listeners_hear_presses_and_releases_wherever_they_land()
    {
        var downs = new List<Vector2>();
        var ups = new List<double>();
        // The view has neither size nor image, so no hit test could find it; the probe hears the
        // pointer only as a listener.
        var host = TestApps.Single(s => new View("Swipe", s.root).AddComponent(new SwipeProbe(downs, ups)));
        host.PointerDown(new Vector2(-30, 0));
        host.Advance(0.2f);
        host.PointerMove(new Vector2(20, 0));
        host.PointerUp(new Vector2(30, 0));
        Assert.Equal(new[] { new Vector2(-30, 0) }, downs);
        Assert.Single(ups);
        // The clock starts at zero and 0.2 s pass before the release; the upper bound leaves room
        // for frames run by the pointer calls.
        Assert.InRange(ups[0], 0.2, 0.3);
    }

    /// <summary>
    /// Writes into lists owned by the test, which can then compare positions and times after the
    /// pointer calls.
    /// </summary>
    private sealed class SwipeProbe(List<Vector2> downs, List<double> ups) : Behaviour, IPointerListener
    {
        public void OnPointerDown(PointerEvent e) => downs.Add(e.position);
        public void OnPointerUp(PointerEvent e) => ups.Add(e.time - 0);
    }

    [Fact]
    public void The_back_key_is_seen_by_updates_in_its_frame_only()
    {
        var seen = new List<long>();
        Probe? probe = null;
        var host = TestApps.Single(s => probe = new View("Menu", s.root).AddComponent<Probe>());
        // Set after Single returns because the hook reads host, which is not assigned until then.
        probe!.onUpdate = _ =>
        {
            if (Input.backPressed) seen.Add(host.frameCount);
        };
        host.Frames(2);
        host.PressBack();
        host.Frames(2);
        // Two frames pass before the press, so it shows up in frame 3; the later frames must add
        // nothing.
        Assert.Equal(new long[] { 3 }, seen);
    }

    [Fact]
    public void A_failing_click_listener_is_reported_and_the_frame_goes_on()
    {
        Button? button = null;
        Probe? probe = null;
        var host = TestApps.Single(s =>
        {
            button = TestApps.Box(s.root, "Broken", 100, 100).AddComponent<Button>();
            probe = new View("After", s.root).AddComponent<Probe>();
        });
        var errors = new List<string>();
        // With rethrowing off, the listener's exception goes to errorLog instead of failing the
        // test from inside the tap.
        host.app.rethrowErrors = false;
        host.app.errorLog = (e, where) => errors.Add(where + ": " + e.Message);
        button!.onClick.AddListener(() => throw new InvalidOperationException("broken"));
        host.Tap(button.view);
        Assert.Equal(new[] { "a tap on App/Test/Broken: broken" }, errors);
        // The probe's update ran in the frame of the failed tap, so the exception did not cut that
        // frame short.
        Assert.Equal(1, probe!.updates);
    }

    [Fact]
    public void A_button_shows_pressed_while_held_and_not_once_the_press_moves_away()
    {
        Button? button = null;
        var host = TestApps.Single(s => button = TestApps.Box(s.root, "Play", 300, 120).AddComponent<Button>());
        var c = button!.view.worldCenter;
        host.PointerDown(c);
        Assert.True(button.isPressed);
        host.PointerUp(c);
        Assert.False(button.isPressed);
        host.PointerDown(c);
        // The button is 120 high, so 80 units up is 20 past its top edge.
        host.PointerMove(c + new Vector2(0, 80));
        Assert.False(button.isPressed);
        host.PointerUp(c);
    }

    /// <summary>
    /// A button half off the right edge of a 1080 x 2160 screen (a side menu parked outside): the part beyond the
    /// edge is not drawn, so a press there (a mouse in the window's bar) taps nothing and scrolls nothing.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 1)]   // on screen, the button's visible half
    [InlineData(560f, 0f, 0)]   // beyond the right edge
    [InlineData(500f, 1100f, 0)] // above the top edge
    public void Points_outside_the_screen_hit_nothing(float x, float y, int clicks)
    {
        var clicked = 0;
        var host = TestApps.Single(s =>
        {
            // Spans x from 440 to 640 and y from -1200 to 1200, while the screen ends at 540 and
            // 1080. All three test points lie inside this box, so only the screen bounds can tell
            // them apart.
            var edge = TestApps.Box(s.root, "Edge", 200, 2400, x: 540);
            edge.AddComponent<Button>().onClick.AddListener(() => clicked++);
        });
        host.TapAt(new Vector2(x, y));
        Assert.Equal(clicks, clicked);
        // The hit test must agree with the click: a view is found exactly in the row that expects
        // one.
        Assert.Equal(clicks == 1, host.Read(() => host.app.HitTest(new Vector2(x, y))) != null);
    }
}
