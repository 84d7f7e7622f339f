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

    /// <summary>A plate under a 2 x 2 grid of opaque tiles, as the board draws them, in a 540 x 1080 area.</summary>
    private static (Occluders occluders, DrawList list) TiledPlate(float radius, float shiftBy = 0, int extraItems = 0)
    {
        var root = new View("Root") { size = new Vector2(540, 1080) };
        // Items before the plate only move its place in the list (a text that shows or hides elsewhere).
        for (var i = 0; i < extraItems; i++)
            new View("Label", root) { size = new Vector2(10, 10), localPosition = new Vector2(0, 500) }.AddComponent(new Image { color = Color.red.WithAlpha(0.5f) });
        new View("Plate", root) { size = new Vector2(400, 400) }.AddComponent(new Image { color = Color.white.WithAlpha(0.33f) });
        foreach (var (x, y) in new[] { (-100f, -100f), (100f, -100f), (-100f, 100f), (100f + shiftBy, 100f) })
            new View("Tile", root) { size = new Vector2(190, 190), localPosition = new Vector2(x, y) }
                .AddComponent(new Image { color = Color.black, cornerRadius = radius });
        var list = new DrawList();
        list.Build(root);
        var occluders = new Occluders();
        occluders.Build(list.Items, 0, new Viewport(0, 0, 540, 1080));
        return (occluders, list);
    }

    private static readonly Occluders.RectF Plate = new(70, 340, 470, 740);

    /// <summary>
    /// What the plate still draws is exactly the plate less the tiles' insides (each tile keeps its antialiased
    /// edge of a pixel and a half over the plate; a rounded one a little more, out to where its arcs turn): checked
    /// pixel by pixel. A translucent plate's pieces never overlap; an opaque one's may, and then the grid's gaps
    /// are one strip each, however many tiles line them.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 12)]
    [InlineData(20f, false, 12)]
    [InlineData(0f, true, 6)]
    [InlineData(20f, true, 6)]
    public void A_large_quad_leaves_out_what_later_opaque_tiles_paint_over(float radius, bool mayOverlap, int mostPieces)
    {
        var (occluders, _) = TiledPlate(radius);
        var pieces = new List<Occluders.RectF>();
        Assert.True(occluders.Uncovered(Plate, 0, pieces, mayOverlap));

        // A rounded tile hides the box inside it whose corners touch its arcs.
        var half = 93.5f - radius * (1 - 1 / MathF.Sqrt(2));
        var tiles = new[] { (-100f, -100f), (100f, -100f), (-100f, 100f), (100f, 100f) }
            .Select(t => new Occluders.RectF(270 + t.Item1 - half, 540 - t.Item2 - half, 270 + t.Item1 + half, 540 - t.Item2 + half))
            .ToArray();
        static bool Inside(Occluders.RectF r, float x, float y) => x > r.x0 && x < r.x1 && y > r.y0 && y < r.y1;
        for (var y = Plate.y0 + 0.25f; y < Plate.y1; y += 0.5f)
        for (var x = Plate.x0 + 0.25f; x < Plate.x1; x += 0.5f)
        {
            var drawn = pieces.Count(p => Inside(p, x, y));
            var hidden = tiles.Any(t => Inside(t, x, y));
            Assert.True(hidden ? drawn == 0 : drawn >= 1, $"({x}, {y}): {(hidden ? "under a tile" : "open")} but drawn {drawn} times");
            if (!mayOverlap) Assert.True(drawn <= 1, $"({x}, {y}) drawn {drawn} times");
        }
        Assert.InRange(pieces.Count, 1, mostPieces);

        // A tile drawn before the quad paints nothing over it.
        pieces.Clear();
        Assert.False(occluders.Uncovered(Plate, 4, pieces, mayOverlap));
        Assert.Empty(pieces);
    }

    /// <summary>
    /// The cuts a frame reuses from the last follow the tiles, not the items' places in the list: items elsewhere
    /// that come and go (every index shifts) leave the cut as it was, a tile that moves cuts afresh.
    /// </summary>
    [Fact]
    public void A_cut_follows_the_tiles_not_the_places_in_the_list()
    {
        var (occluders, _) = TiledPlate(0);
        var first = new List<Occluders.RectF>();
        occluders.Uncovered(Plate, 0, first);

        var (_, shifted) = TiledPlate(0, extraItems: 3);
        occluders.Build(shifted.Items, 0, new Viewport(0, 0, 540, 1080));
        var again = new List<Occluders.RectF>();
        occluders.Uncovered(Plate, 3, again);
        Assert.Equal(first, again);

        var (_, moved) = TiledPlate(0, shiftBy: 20);
        occluders.Build(moved.Items, 0, new Viewport(0, 0, 540, 1080));
        var afresh = new List<Occluders.RectF>();
        occluders.Uncovered(Plate, 0, afresh);
        Assert.NotEqual(first.Sum(p => p.area), afresh.Sum(p => p.area), 1);
    }

    /// <summary>A premultiplied colour over an opaque ground comes out as the GL blend makes it (source plus ground times one less source alpha).</summary>
    [Theory]
    [InlineData(84, 84, 84, 84, 14, 17, 28, 93, 95, 103)]
    [InlineData(0, 0, 0, 0, 14, 17, 28, 14, 17, 28)]
    [InlineData(255, 0, 0, 255, 14, 17, 28, 255, 0, 0)]
    [InlineData(128, 128, 128, 128, 255, 255, 255, 255, 255, 255)]
    public void A_flat_colour_over_the_clear_is_blended_ahead(int r, int g, int b, int a, int gr, int gg, int gb, int er, int eg, int eb)
    {
        var c = Renderer.Over(new RlColor(r, g, b, a), new RlColor(gr, gg, gb, 255));
        Assert.Equal((er, eg, eb, 255), (c.R, c.G, c.B, c.A));
    }
}
