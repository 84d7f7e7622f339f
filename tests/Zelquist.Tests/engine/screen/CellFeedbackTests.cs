/*
 * Taps cells of a small prepared board and watches the tile, the parent view of the cell that
 * holds the orbs. Board gives seat 1 the turn, with a corner it can burst and a cell of seat 2
 * that it may not play. The tests sample the tile during the motion and after it, then compare
 * state, turn and orb counts to show that the effect leaves the move alone.
 */
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.engine.screen;

/// <summary>A refused tap shakes its cell's tile; a burst flashes and pops it; neither changes the rules' timing.</summary>
public class CellFeedbackTests
{
    private static GameScreenHost Board()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 0, 0, 1, 1); // a corner one orb short of bursting, the mover's
        GameScreenHost.Put(ref g, 4, 3, 2, 1); // the other seat's
        g.currentTurn = 1;
        return new GameScreenHost(g);
    }

    /// <summary>
    /// Feedback moves and scales this parent, while the tremble of a critical cell moves the cell
    /// inside it, so the two do not overwrite each other.
    /// </summary>
    private static View Slot(GameScreenHost s, int row, int column) => s.Cell(row, column).parent!;

    [Fact]
    public void A_tap_on_another_seats_cell_is_refused_with_a_short_shake_of_its_tile()
    {
        using var s = Board();
        var slot = Slot(s, 4, 3);
        var home = s.host.Read(() => slot.localPosition);
        s.Tap(4, 3);
        var swings = new List<float>();
        // Sampled frame by frame over 12 frames, because a single look could catch the tile as it
        // crosses its home position.
        for (var i = 0; i < 12; i++)
        {
            s.host.Frames();
            swings.Add(s.host.Read(() => slot.x) - home.X);
        }
        Assert.Contains(swings, d => d > 2);
        Assert.Contains(swings, d => d < -2);
        Assert.All(swings, d => Assert.InRange(d, -CellFeedback.ShakeDistance, CellFeedback.ShakeDistance));
        // A full shake length on top of the sampled frames, so the motion is over and the tile
        // must be exactly home.
        s.Advance(CellFeedback.ShakeSeconds);
        Assert.Equal(home, s.host.Read(() => slot.localPosition));
        // Refused: nothing else happened.
        Assert.Equal(GameState.Ready, s.state);
        Assert.Equal(1, s.game.currentTurn);
        Assert.Equal(1, s.Orbs(4, 3));
    }

    [Fact]
    public void A_legal_tap_does_not_shake()
    {
        using var s = Board();
        var slot = Slot(s, 5, 5);
        var home = s.host.Read(() => slot.localPosition);
        s.Tap(5, 5);
        for (var i = 0; i < 10; i++)
        {
            s.host.Frames();
            Assert.Equal(home, s.host.Read(() => slot.localPosition));
        }
    }

    [Fact]
    public void A_burst_flashes_and_pops_its_tile_and_the_wave_keeps_its_time()
    {
        using var s = Board();
        var slot = Slot(s, 0, 0);
        s.Tap(0, 0);
        // Halfway through the pop, when both the scale and the flash can be seen.
        s.Advance(CellFeedback.PopSeconds / 2);
        s.host.Run(() =>
        {
            Assert.True(slot.localScale.X > 1.05f, $"scale {slot.localScale}");
            var flash = slot.Find("Flash")!;
            Assert.True(flash.activeSelf);
            Assert.True(flash.GetComponent<Image>()!.alpha > 0.1f);
        });
        // Runs past the end of the pop; a scale left above one would stay on the tile.
        s.Advance(CellFeedback.PopSeconds);
        s.host.Run(() =>
        {
            Assert.Equal(Vector2.One, slot.localScale);
            Assert.False(slot.Find("Flash")!.activeSelf);
        });
        // The two orbs went to the two neighbours within the wave's time, and the turn passed as before.
        s.Until(() => s.state == GameState.Ready && s.game.currentTurn == 2, 5);
        // One orb plus the tapped one makes two, one for each neighbour of the corner, so the
        // corner is left empty.
        Assert.Equal((0, 1, 1), (s.Orbs(0, 0), s.Orbs(0, 1), s.Orbs(1, 0)));
    }
}
