/*
 * Checks that with colourMarks stored as 1 the orbs on the board and in the seat panels show the
 * mark picture of their owner's seat, and that without it no mark is active. MarksPrepared runs as
 * the host's prepare step, registering the pictures and storing the setting. The tests then read
 * sprite names back from the view tree, and one also looks at the draw list. The crowded
 * eight-seat board comes from MovePreviewTests.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.engine.screen;

public class OrbMarkTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_seats_orbs_carry_their_seats_mark_on_the_board_and_in_the_seat_panels_only_with_the_setting(bool on)
    {
        var g = MovePreviewTests.Crowded(new Random(5));
        using var s = new GameScreenHost(g, prepare: services => MarksPrepared(services, on));
        s.host.Frames(1);

        // Collects the mark views that reach the draw list, since a mark could hang in the tree
        // with the right sprite and still not be drawn.
        var drawn = s.host.Read(() => s.host.drawList.Items
            .Where(i => i.image?.sprite?.name.StartsWith("marks/", StringComparison.Ordinal) == true)
            .Select(i => i.view).ToHashSet());
        var game = s.game;
        int orbs = 0;
        var seen = new HashSet<string>();
        for (int i = 0; i < game.Map.Count; i++)
        {
            var owner = game.Map[i][Board.Owner];
            foreach (var orb in game.places[i].children)
            {
                orbs++;
                var mark = orb.Find(OrbMarks.MarkName);
                if (!on)
                {
                    // Passes both when the orb has no mark view and when it has one that is
                    // switched off.
                    Assert.False(mark is { activeSelf: true });
                    continue;
                }
                Assert.NotNull(mark);
                Assert.Contains(mark, drawn);
                var name = mark.GetComponent<Image>()!.sprite!.name;
                Assert.Equal("marks/" + owner, name);
                seen.Add(name);
            }
        }
        // Keeps the loop from passing on a nearly empty board, where few orbs would have been
        // compared. The next check needs all eight seats to have been met.
        Assert.True(orbs > 100);
        Assert.Equal(on ? 8 : 0, seen.Count);

        for (int seat = 1; seat <= 8; seat++)
        {
            var hud = game.players[seat].BallImageAtHUD!.view;
            var mark = hud.Find(OrbMarks.MarkName);
            if (on)
            {
                Assert.Equal("marks/" + seat, mark!.GetComponent<Image>()!.sprite!.name);
                // A mark may be inactive in the tree only when the seat's own orb image is hidden
                // too.
                Assert.True(mark.activeInHierarchy || !hud.activeInHierarchy);
            }
            else Assert.False(mark is { activeSelf: true });
        }
        if (!on) Assert.Empty(drawn);
    }

    [Fact]
    public void A_taken_cells_orbs_take_the_movers_mark()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        GameScreenHost.Put(ref g, 0, 1, 2, 1);
        // Leaves seat 2 an orb after (0,1) is taken, as the test waits for seat 2's turn.
        GameScreenHost.Put(ref g, 8, 5, 2, 1);
        using var s = new GameScreenHost(g, prepare: services => MarksPrepared(services, on: true));
        Assert.Equal("marks/2", MarkOf(s.Cell(0, 1).GetChild(0)));

        // The corner already holds its one orb, so a second bursts it. One orb lands on (0,1),
        // making 1 + 1 = 2, and the orb that was seat 2's must change its mark as well.
        s.Tap(0, 0);
        s.Until(() => s.state == GameState.Ready && s.game.currentTurn == 2);

        Assert.Equal(2, s.Orbs(0, 1));
        Assert.All(s.Cell(0, 1).children, orb => Assert.Equal("marks/1", MarkOf(orb)));
    }

    /// <summary>The mark pictures as the art registers them, and the setting as stored.</summary>
    private static void MarksPrepared(Zelquist.Platform.Runtime.AppServices services, bool on)
    {
        var resources = (Zelquist.Platform.Services.MemoryResources)services.resources;
        for (int k = 1; k <= 8; k++) resources.Add(OrbMarks.MarkSprite(k));
        // When off, nothing is stored, so the test also covers the setting's default.
        if (on) services.store.SetInt(PrefKeys.colourMarks, 1);
    }

    private static string MarkOf(View orb) => orb.Find(OrbMarks.MarkName)!.GetComponent<Image>()!.sprite!.name;
}
