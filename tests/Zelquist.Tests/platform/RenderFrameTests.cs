using System.Numerics;
using Zelquist.Desktop.Render;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;
using RlColor = Raylib_cs.Color;

namespace Zelquist.Tests.platform;

/// <summary>What the renderer may leave out: layers under an opaque background, and frames the window already shows.</summary>
public class RenderFrameTests
{
    private static readonly Rect Screen = new(-270, -540, 540, 1080);

    public enum Ground { Opaque, Translucent, Rounded, Picture, Smaller, Turned, Clipped }

    /// <summary>A board under one candidate background (as a real draw list builds them); the index of the layer drawing starts at.</summary>
    private static int FirstDrawn(Ground ground)
    {
        var root = new View("Root") { size = new Vector2(540, 1080) };
        new View("Board", root) { size = new Vector2(500, 800) }.AddComponent(new Image { color = Color.red });
        var parent = ground == Ground.Clipped ? new View("Clip", root) { size = new Vector2(540, 600), clipsChildren = true } : root;
        var background = new View("Background", parent) { size = new Vector2(ground == Ground.Smaller ? 500 : 1620, 2160) };
        background.AddComponent(new Image
        {
            color = ground == Ground.Translucent ? Color.black.WithAlpha(0.9f) : Color.black,
            cornerRadius = ground == Ground.Rounded ? 20 : 0,
            sprite = ground == Ground.Picture ? new Sprite("p", 4, 4) : null,
        });
        if (ground == Ground.Turned) background.rotation = 10;
        new View("Panel", root) { size = new Vector2(400, 300) }.AddComponent(new Image { color = Color.white });
        var list = new DrawList();
        list.Build(root);
        return Coverage.LastCovering(list.Items, Screen);
    }

    [Theory]
    [InlineData(Ground.Opaque, 1)]
    [InlineData(Ground.Translucent, -1)]
    [InlineData(Ground.Rounded, -1)]
    [InlineData(Ground.Picture, -1)]
    [InlineData(Ground.Smaller, -1)]
    [InlineData(Ground.Turned, -1)]
    [InlineData(Ground.Clipped, -1)]
    public void Only_an_opaque_flat_upright_background_over_the_whole_area_hides_what_lies_beneath(Ground ground, int first) =>
        Assert.Equal(first, FirstDrawn(ground));

    private static DrawCommands Recorded(Action<DrawCommands> record)
    {
        var commands = new DrawCommands();
        record(commands);
        return commands;
    }

    private static void Frame(DrawCommands c, RlColor color, float x)
    {
        c.ClearWindow(new RlColor(0, 0, 0, 255));
        c.Scissor(0, 0, 540, 1080);
        c.Quad(color, new Vector4(x, 0, 0, 0), new Vector4(x + 10, 0, 1, 0), new Vector4(x + 10, 10, 1, 1), new Vector4(x, 10, 0, 1));
        c.NoScissor();
    }

    [Theory]
    [InlineData(255, 5f, false)]   // the same frame again
    [InlineData(254, 5f, true)]    // a colour one step off
    [InlineData(255, 5.01f, true)] // moved by a hundredth of a pixel
    public void A_frame_counts_as_changed_unless_it_draws_exactly_what_is_shown(int red, float x, bool changed)
    {
        var commands = Recorded(c => Frame(c, new RlColor(255, 0, 0, 255), 5f));
        Assert.False(commands.SameAsShown()); // nothing shown yet
        commands.MarkShown();
        Assert.True(commands.SameAsShown());

        commands.Clear();
        Frame(commands, new RlColor(red, 0, 0, 255), x);
        Assert.Equal(changed, !commands.SameAsShown());
    }

    [Theory]
    [InlineData(10, 20, 30, 255, false)]
    [InlineData(11, 20, 30, 255, true)]
    [InlineData(10, 21, 30, 255, true)]
    [InlineData(10, 20, 31, 255, true)]
    [InlineData(10, 20, 30, 254, true)]
    public void Every_channel_of_a_colour_counts_and_comparing_allocates_nothing(int r, int g, int b, int a, bool changed)
    {
        var commands = Recorded(c => Frame(c, new RlColor(10, 20, 30, 255), 5f));
        commands.MarkShown();
        commands.Clear();
        Frame(commands, new RlColor(r, g, b, a), 5f);
        commands.SameAsShown(); // first call out of the way
        var before = GC.GetAllocatedBytesForCurrentThread();
        var same = commands.SameAsShown();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(changed, !same);
    }

    [Fact]
    public void The_ground_shown_is_the_last_shown_frames_clear()
    {
        var commands = new DrawCommands();
        Assert.Null(commands.shownGround);
        commands.ClearWindow(new RlColor(1, 2, 3, 255));
        Assert.Null(commands.shownGround); // recorded, not shown yet
        commands.MarkShown();
        Assert.Equal((1, 2, 3), (commands.shownGround!.Value.R, commands.shownGround.Value.G, commands.shownGround.Value.B));
        commands.Clear();
        commands.ClearWindow(new RlColor(9, 9, 9, 255));
        commands.MarkShown();
        Assert.Equal(9, commands.shownGround!.Value.R);
    }

    [Fact]
    public void A_frame_with_a_draw_more_or_after_the_picture_was_lost_counts_as_changed()
    {
        var commands = Recorded(c => Frame(c, new RlColor(255, 0, 0, 255), 5f));
        commands.MarkShown();
        commands.Clear();
        Frame(commands, new RlColor(255, 0, 0, 255), 5f);
        commands.Triangle(new RlColor(255, 255, 255, 255), Vector4.Zero, Vector4.UnitX, Vector4.UnitY);
        Assert.False(commands.SameAsShown());

        commands.Clear();
        Frame(commands, new RlColor(255, 0, 0, 255), 5f);
        Assert.True(commands.SameAsShown());
        commands.ForgetShown();
        Assert.False(commands.SameAsShown());
    }

    /// <summary>
    /// A translucent plate under a 2 x 2 grid of opaque tiles (one rounded), as the board draws them, in a
    /// 540 x 1080 area: what the plate still draws is the plate less the tiles' insides, nothing twice.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    public void A_large_quad_leaves_out_what_later_opaque_tiles_paint_over(float radius)
    {
        var root = new View("Root") { size = new Vector2(540, 1080) };
        new View("Plate", root) { size = new Vector2(400, 400) }.AddComponent(new Image { color = Color.white.WithAlpha(0.33f) });
        foreach (var (x, y) in new[] { (-100f, -100f), (100f, -100f), (-100f, 100f), (100f, 100f) })
            new View("Tile", root) { size = new Vector2(190, 190), localPosition = new Vector2(x, y) }
                .AddComponent(new Image { color = Color.black, cornerRadius = radius });
        var list = new DrawList();
        list.Build(root);
        var area = new Viewport(0, 0, 540, 1080);
        var occluders = new Occluders();
        occluders.Build(list.Items, 0, area);
        var plate = new Occluders.RectF(70, 340, 470, 740);

        var pieces = new List<Occluders.RectF>();
        Assert.True(occluders.Uncovered(plate, 0, pieces));
        // Each tile keeps its antialiased edge over the plate: the inside left out is 187 x 187 less the corners.
        var left = 187f * 187f - 4 * radius * radius;
        Assert.Equal(plate.area - 4 * left, pieces.Sum(p => p.area), 1);
        for (var i = 0; i < pieces.Count; i++)
        for (var k = i + 1; k < pieces.Count; k++)
            Assert.True(pieces[i].Intersect(pieces[k]).IsEmpty, $"pieces {i} and {k} overlap");

        // A tile drawn before the quad paints nothing over it.
        pieces.Clear();
        Assert.False(occluders.Uncovered(plate, list.Count - 1, pieces));
        Assert.Empty(pieces);
    }
}
