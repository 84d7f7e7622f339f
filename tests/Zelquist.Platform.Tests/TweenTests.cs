/*
 * Checks the easing curves and the tweens that animate views, images and canvas groups. The usual
 * path is to build a tree inside TestApps.Single, start tweens inside host.Run, move time with
 * host.Frames or host.Advance, and compare the values reached with ones worked out by hand.
 * PanelHost supplies a closed panel to several tests, and RecordOpen turns its opening into one
 * sample per frame. No test shares a host with another.
 */
using System.Numerics;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class TweenTests
{
    /// <summary>
    /// BackOut is BackIn turned round, 1 - BackIn(1 - t), which the rows show at 0.5: 1 -
    /// (-0.0876975) = 1.0876975. Results are compared to five decimal places.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.BackOut, 0.5f, 1.0876975f)]
    [InlineData(Ease.BackOut, 0.25f, 0.8174098f)]
    [InlineData(Ease.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Ease.BackIn, 0.25f, -0.0641365f)]
    public void Easing_values_at_a_few_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.BackIn)]
    [InlineData(Ease.BackInOut)]
    [InlineData(Ease.SineInOut)]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Back_out_overshoots_above_1_and_back_in_pulls_below_0()
    {
        // The samples run from 0.01 to 0.99. Each back curve goes about 0.1 past its range, so the
        // 0.09 limits catch a weaker overshoot.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.BackOut, t)) > 1.09f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.BackIn, t)) < -0.09f);
        Assert.Equal(Ease.QuadOut, Easing.Default);
    }

    /// <summary>
    /// Builds a panel in its closed state, scale 0 and image alpha 0. The setup callback fills the
    /// locals, so TestApps.Single must have run it before it returns.
    /// </summary>
    private static (HeadlessHost host, View panel, Image background) PanelHost()
    {
        View? panel = null;
        Image? background = null;
        var host = TestApps.Single(s =>
        {
            panel = TestApps.Box(s.root, "Panel", 800, 1000);
            panel.localScale = Vector2.Zero;
            background = panel.image!;
            background.alpha = 0;
        });
        return (host, panel!, background!);
    }

    /// <summary>
    /// Starts both tweens in the same step, then samples after each of 20 frames. Entry i is
    /// therefore frame i + 1, and the trace outlasts the 0.3 s scale by two frames.
    /// </summary>
    private static List<(float scale, float alpha)> RecordOpen(HeadlessHost host, View panel, Image background)
    {
        host.Run(() =>
        {
            panel.ScaleTo(1, 0.3f, Ease.BackOut);
            background.FadeTo(0.9f, 0.2f, Ease.Linear);
        });
        var trace = new List<(float, float)>();
        for (var i = 0; i < 20; i++)
        {
            host.Frames();
            trace.Add((panel.localScale.X, background.alpha));
        }
        return trace;
    }

    [Fact]
    public void A_tweened_panel_opens_the_same_way_every_run_overshooting_then_resting_at_exactly_1()
    {
        var (hostA, panelA, bgA) = PanelHost();
        var (hostB, panelB, bgB) = PanelHost();
        var a = RecordOpen(hostA, panelA, bgA);
        var b = RecordOpen(hostB, panelB, bgB);

        // Frame k after the call shows k/60 s of the animation.
        Assert.Equal(a, b);
        Assert.True(a.Max(p => p.scale) > 1.05f, "the panel overshoots");
        // Entry 16 is frame 17 of the 18 that 0.3 s takes, so the panel is still settling from
        // above; entry 17 is the end and must be exactly 1. The 0.2 s fade ends at frame 12, entry
        // 11.
        Assert.True(a[16].scale > 1f);
        Assert.Equal(1f, a[17].scale);
        Assert.Equal(1f, a[19].scale);
        Assert.Equal(0.9f, a[11].alpha);
        Assert.Equal(0.45f, a[5].alpha, 4);
        Assert.Equal(Easing.Evaluate(Ease.BackOut, 9 / 18f), a[8].scale, 4);
    }

    [Fact]
    public void Closing_pulls_back_before_shrinking_to_0()
    {
        var (host, panel, background) = PanelHost();
        host.Run(() =>
        {
            panel.localScale = Vector2.One;
            background.alpha = 0.9f;
            background.FadeTo(0, 0.2f, Ease.Linear);
            // The scale follows 1 - BackIn, and BackIn first falls to about -0.1, so the panel
            // grows to about 1.1 before it shrinks.
            panel.ScaleTo(0, 0.3f, Ease.BackIn);
        });
        var scales = new List<float>();
        for (var i = 0; i < 19; i++)
        {
            host.Frames();
            scales.Add(panel.localScale.X);
        }
        Assert.True(scales.Max() > 1.05f, "back-in pulls the other way first");
        Assert.Equal(0f, scales[^1]);
        Assert.Equal(0f, background.alpha);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one_and_other_properties_keep_running()
    {
        var (host, panel, background) = PanelHost();
        var firstCompleted = false;
        host.Run(() =>
        {
            panel.ScaleTo(1, 1f, Ease.Linear).OnComplete(() => firstCompleted = true);
            background.FadeTo(1, 0.5f, Ease.Linear);
        });
        // The second ScaleTo arrives a quarter of the way through the first. Were the first still
        // alive, it would end within the next 1.5 s and run its callback.
        host.Advance(0.25f);
        host.Run(() => panel.ScaleTo(0, 0.25f, Ease.Linear));
        host.Advance(1.5f);
        Assert.False(firstCompleted);
        Assert.Equal(Vector2.Zero, panel.localScale);
        Assert.Equal(1f, background.alpha);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end()
    {
        var (host, panel, background) = PanelHost();
        var completions = 0;
        Tween? scale = null, fade = null;
        host.Run(() =>
        {
            scale = panel.ScaleTo(1, 1f, Ease.Linear).OnComplete(() => completions++);
            fade = background.FadeTo(1, 1f, Ease.Linear).OnComplete(() => completions++);
        });
        host.Advance(0.5f);
        scale!.Kill();
        fade!.Kill(complete: true);
        var stoppedAt = panel.localScale.X;
        host.Advance(1);
        Assert.InRange(stoppedAt, 0.45f, 0.55f);
        Assert.Equal(stoppedAt, panel.localScale.X);
        Assert.Equal(1f, background.alpha);
        // The one completion is the fade's: a plain Kill drops the callback, while Kill with
        // complete set runs it.
        Assert.Equal(1, completions);
        Assert.False(scale.isActive);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_the_start_is_read_when_the_delay_ends()
    {
        var (host, panel, _) = PanelHost();
        host.Run(() => panel.MoveXTo(100, 0.5f, Ease.Linear).SetDelay(0.5f));
        host.Advance(0.25f);
        // Moves the view while the delay still runs, so the tween must start from 50. Halfway
        // through the move x is then 50 + (100 - 50) / 2 = 75.
        host.Run(() => panel.x = 50);
        host.Advance(0.25f);
        Assert.Equal(50, panel.x, 3);
        host.Advance(0.25f);
        Assert.Equal(75, panel.x, 1);
        host.Advance(0.3f);
        Assert.Equal(100, panel.x);
    }

    [Fact]
    public void Fill_tween_empties_a_turn_clock_linearly_and_kill_tweens_stops_it()
    {
        Image? clock = null;
        var host = TestApps.Single(s =>
        {
            clock = TestApps.Box(s.root, "Timer", 100, 100).image!;
            clock.type = ImageType.Filled;
        });
        host.Run(() =>
        {
            // Starts at 0.8 and loses 0.8 / 12 each second, so 6 s leave 0.4. A tween that
            // survived KillTweens would lose about 0.067 more.
            clock!.fillAmount = 12 / 15f;
            clock.FillTo(0, 12, Ease.Linear);
        });
        host.Advance(6);
        Assert.Equal(0.4f, clock!.fillAmount, 3);
        host.Run(() => Assert.Equal(1, clock.KillTweens()));
        host.Advance(1);
        Assert.Equal(0.4f, clock.fillAmount, 3);
    }

    [Fact]
    public void Killing_one_targets_tweens_leaves_the_others_running_and_a_tween_started_on_completion_stays()
    {
        View? a = null, b = null;
        var host = TestApps.Single(s =>
        {
            a = TestApps.Box(s.root, "A", 10, 10);
            b = TestApps.Box(s.root, "B", 10, 10);
        });
        host.Run(() =>
        {
            a!.MoveTo(new Vector2(100, 0), 1, Ease.Linear);
            // The callback starts a tween on the same target while KillTweens is completing that
            // target's tweens. The new move must be neither counted nor killed, so the count below
            // is 2.
            a!.ScaleTo(2, 1, Ease.Linear).OnComplete(() => a!.MoveTo(new Vector2(0, 50), 1, Ease.Linear));
            b!.MoveTo(new Vector2(100, 0), 1, Ease.Linear);
        });
        host.Advance(0.5f);
        host.Run(() => Assert.Equal(2, a!.KillTweens(complete: true)));
        Assert.Equal(2f, a!.localScale.X, 3);
        Assert.Equal(new Vector2(100, 0), a.localPosition);
        host.Advance(0.5f);
        // The move started on completion runs from (100, 0) to (0, 50): halfway now.
        Assert.Equal(50f, a.localPosition.X, 0);
        Assert.Equal(25f, a.localPosition.Y, 0);
        Assert.Equal(100f, b!.localPosition.X, 1);
        host.Run(() =>
        {
            // The follow-up move has half a second left, so the first call finds it and the second
            // finds none. The move of b has already ended by itself.
            Assert.Equal(1, a.KillTweens());
            Assert.Equal(0, a.KillTweens());
            Assert.Equal(0, b.KillTweens());
        });
    }

    [Fact]
    public void Tweens_of_a_destroyed_view_stop_and_never_complete()
    {
        var (host, panel, background) = PanelHost();
        var completed = false;
        host.Run(() =>
        {
            // The fade belongs to the image on the panel, so destroying the panel ends it before a
            // frame has moved alpha from 0.
            background.FadeTo(1, 0.2f).OnComplete(() => completed = true);
            panel.Destroy();
        });
        host.Advance(1);
        Assert.False(completed);
        Assert.Equal(0f, background.alpha);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_in_the_draw_list()
    {
        Image? inner = null;
        CanvasGroup? group = null;
        var host = TestApps.Single(s =>
        {
            var outer = TestApps.Box(s.root, "Panel", 500, 500);
            group = outer.AddComponent<CanvasGroup>();
            inner = TestApps.Box(outer, "Inner", 100, 100).image!;
            inner.alpha = 0.5f;
        });
        host.Run(() => group!.FadeTo(0.4f, 0.1f, Ease.Linear));
        host.Advance(0.2f);
        var item = host.drawList.Items.Single(i => i.view.name == "Inner");
        // The draw item holds two values: 0.4 comes from the group, and the image's own 0.5 times
        // 0.4 gives 0.2.
        Assert.Equal(0.4f, item.alpha, 5);
        Assert.Equal(0.2f, item.imageAlpha, 5);
    }
}
