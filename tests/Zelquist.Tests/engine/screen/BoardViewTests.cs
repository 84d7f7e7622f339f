/*
 * Checks what the board screen shows and how it reacts: orb places, spin, tremble, blink, glow,
 * swipes, vibration and taps under an overlay. The usual path is to build a game, fill cells with
 * Put, hand it to a GameScreenHost that starts the real app headless, then step frames and read
 * the views. Cells are filled before the host is made, because the screen takes the game over as
 * it opens. One test needs no screen and feeds the blink rule directly.
 */
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.settings;

namespace Zelquist.Tests.engine.screen;

public class BoardViewTests
{
    /// <summary>
    /// Two orbs sit side by side; with three, the first drops 15 below the centre and the others
    /// stand 15 to each side, lifted by 7. The sorting order is 4 plus the orb's index in the cell.
    /// </summary>
    [Fact]
    public void Orbs_of_the_small_board_sit_15_apart_with_a_lift_of_7_drawn_in_order_4_5_6()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 4, 2, 1, 2);
        GameScreenHost.Put(ref g, 4, 4, 2, 3);
        using var s = new GameScreenHost(g);
        var two = s.Cell(4, 2).children;
        Assert.Equal(new Vector2(-15, 0), two[0].localPosition);
        Assert.Equal(new Vector2(15, 0), two[1].localPosition);
        Assert.Equal([4, 5], two.Select(o => o.sortingOrder));
        // These places are relative to the cell, so the trembling of a full cell, which moves the
        // cell itself, does not disturb them.
        var three = s.Cell(4, 4).children;
        Assert.Equal(new Vector2(0, -15), three[0].localPosition);
        Assert.Equal(new Vector2(15, 7), three[1].localPosition);
        Assert.Equal(new Vector2(-15, 7), three[2].localPosition);
        Assert.Equal([4, 5, 6], three.Select(o => o.sortingOrder));
        var s6 = s.Read(() => s.controller.ballScaleFor6X9);
        Assert.All(three, o => Assert.Equal(new Vector2(s6), o.localScale));
    }

    [Fact]
    public void A_spinning_orb_turns_1_5_degrees_clockwise_a_frame_while_ready_and_stops_for_good_otherwise()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        using var s = new GameScreenHost(g);
        var orb = s.Cell(0, 0).GetChild(0);
        var balls = orb.GetComponent<Balls>()!;
        // Switched on by hand, so the test does not depend on which orbs the screen sets spinning.
        s.Run(_ => balls.rotate = true);
        s.host.Frames(10);
        // Ten frames of 1.5 degrees; clockwise is negative.
        Assert.Equal(-15f, orb.rotation, 3);
        s.Run(c => c.game.currentState = GameState.Wait);
        // One frame outside Ready clears the flag itself and does not merely pause the spin.
        s.host.Frames(1);
        Assert.False(balls.rotate);
        s.Run(c => c.game.currentState = GameState.Ready);
        // Were the flag still set, five more frames would bring the angle to -22.5.
        s.host.Frames(5);
        Assert.Equal(-15f, orb.rotation, 3);
    }

    [Theory]
    [InlineData("chat")]
    [InlineData("emoji")]
    [InlineData("leave")]
    public void While_an_overlay_is_open_board_taps_are_ignored(string panel)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        s.Run(_ =>
        {
            var ui = Zelquist.gamescreen.GameControllerUIHandler.instance!;
            if (panel == "chat") ui.OpenChatPanel();
            else if (panel == "emoji") ui.OpenEmojiPanel();
            else ui.OpenLeavegamePanel();
        });
        s.Advance(0.4f);
        // Calls the controller directly and not through the pointer, so the refusal must come from
        // the controller and not from a panel that happens to cover the cell.
        s.Run(c => c.OnCellTapped(4, 4));
        Assert.Equal(0, s.Orbs(4, 4));
        Assert.Equal(GameState.Ready, s.state);
    }

    [Fact]
    public void A_critical_cell_trembles_only_while_shaking_is_on_and_returns_exactly_to_rest()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 4, 3, 1, 3);
        using var s = new GameScreenHost(g);
        var cell = s.Cell(4, 3);
        var places = cell.GetComponent<Places>()!;
        Assert.True(places.isShaking);
        s.Run(_ => GameManager.ShakeEffect = "0");
        s.host.Frames(3);
        // The tremble may have stopped away from rest, so the cell is put back by hand; the ten
        // frames after it then show that nothing moves it.
        cell.localPosition = places._startPos;
        s.host.Frames(10);
        Assert.Equal(places._startPos, cell.localPosition);
        s.Run(_ => GameManager.ShakeEffect = "1");
        s.host.Frames(3);
        Assert.NotEqual(places._startPos, cell.localPosition);
        // The offset is bounded by _distance in a straight line, with a little room for float
        // rounding.
        Assert.True(Vector2.Distance(places._startPos, cell.localPosition) <= places._distance + 1e-4f);
        s.Run(_ => places.StopShake());
        // Compared without tolerance: StopShake has to restore the stored position itself, or
        // repeated shakes would let the cell creep.
        Assert.Equal(places._startPos, cell.localPosition);
        // The setting is still "1" here, so it is the stop that keeps the cell still.
        s.host.Frames(10);
        Assert.Equal(places._startPos, cell.localPosition);
    }

    [Fact]
    public void Orbs_of_the_large_board_sit_9_apart_with_a_lift_of_4_and_four_orbs_are_left_alone()
    {
        var g = GameScreenHost.Local(2, mapSizeEnum.size_10X16);
        GameScreenHost.Put(ref g, 5, 5, 1, 3);
        GameScreenHost.Put(ref g, 0, 5, 2, 2);
        using var s = new GameScreenHost(g);
        var three = s.Cell(5, 5).children;
        Assert.Equal(new Vector2(0, -9), three[0].localPosition);
        Assert.Equal(new Vector2(9, 4), three[1].localPosition);
        Assert.Equal(new Vector2(-9, 4), three[2].localPosition);
        var s10 = s.Read(() => s.controller.ballScaleFor10X16);
        Assert.Equal(new Vector2(s10), three[0].localScale);
        var two = s.Cell(0, 5).children;
        Assert.Equal(new Vector2(-9, 0), two[0].localPosition);
        Assert.Equal(new Vector2(9, 0), two[1].localPosition);
        s.Run(c =>
        {
            var cell = s.Cell(5, 5);
            // A fourth orb gets index 3 and a place no arrangement uses. ArrangeBalls must leave
            // it there, and the first orb keeps its place from the set of three.
            c.NewOrbView(cell).localPosition = new Vector2(1, 2);
            c.ArrangeBalls(cell);
            Assert.Equal(new Vector2(1, 2), cell.GetChild(3).localPosition);
            Assert.Equal(new Vector2(0, -9), cell.GetChild(0).localPosition);
        });
    }

    /// <summary>
    /// Only the first row is both wide and quick enough. The second is too slow and the third too
    /// short, which puts the limits between 40 and 60 units and between 0.2 and 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.2f, true)]
    [InlineData(60f, 0.4f, false)]
    [InlineData(40f, 0.2f, false)]
    public void A_quick_wide_swipe_to_the_right_opens_the_side_menu(float distance, float seconds, bool opens)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        // Distances are in design units; the pointer takes them multiplied by the scale.
        var scale = s.host.app.designScale;
        var from = new Vector2(-200, -300) * scale;
        s.host.app.input.PointerDown(from);
        s.host.Frames(1);
        // The frame after the press has already used 1/60 s, so the release falls at the full time
        // given.
        s.Advance(seconds - 1 / 60f);
        s.host.app.input.PointerUp(from + new Vector2(distance, 0) * scale);
        s.host.Frames(1);
        Assert.Equal(opens, s.panels.isSliderOpen);
    }

    /// <summary>
    /// The second case starts after 90 s, to show that the rhythm does not slip over a long turn.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_current_human_seats_orb_blinks_hidden_for_the_first_0_2_s_of_every_half_second(float after)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        s.Advance(after);
        var orb = s.game.players[1].BallImageAtHUD!.view;
        var other = s.game.players[2].BallImageAtHUD!.view;
        var hides = new List<double>();
        var shows = new List<double>();
        var was = orb.activeSelf;
        // 200 frames are about 3.3 s, or between six and seven blink cycles, enough for the five
        // hides and five shows asked for below.
        for (var i = 0; i < 200; i++)
        {
            s.host.Frames(1);
            var shown = orb.activeSelf;
            if (shown != was) (shown ? shows : hides).Add(s.host.app.time.fixedTime);
            was = shown;
            Assert.True(other.activeSelf);
        }
        // Frames (1/60 s) are shorter than a fixed step (0.02 s), so each change is seen on the step it happens.
        Assert.True(hides.Count >= 5 && shows.Count >= 5, $"{hides.Count} hides, {shows.Count} shows");
        // The summed clock drifts by microseconds over minutes; a step off would be 0.02 s.
        Assert.All(hides, t => Assert.InRange(OffCycle(t, 0.0), 0, 1e-3));
        Assert.All(shows, t => Assert.InRange(OffCycle(t, 0.2), 0, 1e-3));
    }

    /// <summary>How far <paramref name="time"/> lies from the nearest <paramref name="start"/> + a whole number of half seconds.</summary>
    private static double OffCycle(double time, double start)
    {
        // Rounding to the nearest cycle also handles times just short of one: 0.4999 from 0 is
        // 0.9998 cycles, which gives 0.0001 s and not 0.4999. A change one step late, at 1.22 for
        // a start of 0.2, gives 0.02.
        var off = (time - start) / 0.5;
        return Math.Abs(off - Math.Round(off)) * 0.5;
    }

    [Fact]
    public void The_blink_counts_whole_fixed_steps_so_a_cycle_hides_ten_steps_of_twenty_five()
    {
        // Summed float steps land just below each cycle's start; the step count must not.
        var time = 0.0;
        // Holds each hidden step's place in its cycle. At 0.02 s a step, half a second is 25 steps
        // and 0.2 s is 10.
        var hidden = new List<int>();
        for (var step = 1; step <= 25 * 400; step++)
        {
            // 0.02f is slightly under 0.02 as a double, so the sum falls further behind with each
            // step; after 25 steps it is just below 0.5.
            time += 0.02f;
            if (GameController.IsBlinkHidden(time, 0.02f)) hidden.Add(step % 25);
        }
        // Steps 1 to 10000 meet each remainder 400 times, so ten hidden places give 4000.
        // Remainder 0 is step 25, the start of the next cycle.
        Assert.Equal(10 * 400, hidden.Count);
        Assert.All(hidden, k => Assert.InRange(k, 0, 9));
    }

    [Fact]
    public void The_glow_takes_the_current_seats_colour_and_pulses_by_0_06_a_frame()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        // The glow is the first child of the map's parent, so a view inserted before it would
        // break this lookup.
        var glow = s.game.mapObject!.parent!.GetChild(0).image!;
        Assert.Equal(s.game.players[1].color.r, glow.color.r);
        var a0 = glow.alpha;
        s.host.Frames(1);
        // The pulse may be rising or falling at this moment, so only the size of the change
        // counts.
        Assert.Equal(0.06f, MathF.Abs(glow.alpha - a0), 3);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_human_turn_vibrates_only_with_vibration_on(int setting, bool vibrates)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        s.Run(_ => GameManager.vibrationStatus = setting);
        // Read after the screen has settled, so vibrations from the start do not count.
        var before = s.device.vibrateCount;
        s.Tap(0, 0);
        // Long enough for the move to end and the turn to pass to seat 2, which is human too.
        s.Advance(0.35f);
        Assert.Equal(vibrates ? before + 1 : before, s.device.vibrateCount);
    }

    [Fact]
    public void Two_seat_pass_and_play_suits_the_top_banner_and_a_game_against_the_computer_does_not()
    {
        // Each host is disposed before the next starts, since the running screen is reached
        // through static instances.
        using (var s = new GameScreenHost(GameScreenHost.Local(2))) Assert.True(s.panels.suitableForBannerOnTop);
        using (var s = new GameScreenHost(GameScreenHost.Local(3))) Assert.False(s.panels.suitableForBannerOnTop);
        using (var s = new GameScreenHost(GameScreenHost.Versus(2))) Assert.False(s.panels.suitableForBannerOnTop);
    }
}
