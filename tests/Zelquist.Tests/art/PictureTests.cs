/*
 * Checks the generated pictures pixel by pixel: that generation is repeatable and scales exactly,
 * and that orbs, avatars, flags, emoji and icons have the shape and colour their use needs. The
 * largest part concerns the start-up logo, which is hidden under covers that are taken away one by
 * one. Those tests rebuild the screen in software, using Blend to lay the logo and then the covers
 * on the background, and measure how far the result is from what should be seen. Shrink repeats
 * this at smaller sizes. Most pictures come from the shared Art.Library.
 */
using Zelquist.art;
using Zelquist.look;

namespace Zelquist.Tests.art;

public class PictureTests
{
    private static ArtLibrary Lib => Art.Library;

    [Fact]
    public void Two_generations_give_identical_pixels_and_samples()
    {
        var again = ArtLibrary.Generate();
        // Comparing the keys first catches a picture that exists in only one of the two runs, and
        // makes the lookups by path below valid.
        Assert.Equal(Lib.Images.Keys.Order(StringComparer.Ordinal), again.Images.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, image) in Lib.Images)
            Assert.True(image.Hash() == again.Image(path).Hash(), $"{path} differs between runs");
        foreach (var (path, clip) in Lib.Clips)
            Assert.Equal(clip.Samples, again.Clip(path).Samples);
    }

    [Fact]
    public void Scale_two_doubles_every_size_for_a_large_window()
    {
        var big = ArtLibrary.Generate(2f);
        foreach (var (path, image) in Lib.Images)
        {
            var b = big.Image(path);
            Assert.True((b.Width, b.Height) == (image.Width * 2, image.Height * 2), $"{path}: {b.Width}x{b.Height}");
            // The slice inset is measured in pixels, so it has to grow with the picture or the
            // stretched borders would be cut in the wrong place.
            Assert.Equal(image.SliceInset * 2, b.SliceInset);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_scale_that_makes_no_pictures_is_refused(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtLibrary.Generate(scale));

    [Fact]
    public void Orbs_are_round_with_clear_corners_and_a_solid_body_in_their_seat_colour()
    {
        // Orb paths count from 1 and colorList from 0, so orbs/1 is held against colorList[0].
        for (var k = 1; k <= ArtLibrary.colorList.Count; k++)
        {
            var orb = Lib.Image($"orbs/{k}");
            Assert.Equal(0, orb.PixelAt(0, 0).A);
            Assert.Equal(0, orb.PixelAt(orb.Width - 1, 0).A);
            // a point of the lower body, away from the highlight, carries the seat colour
            var body = orb.PixelAt(orb.Width * 58 / 100, orb.Height * 58 / 100);
            Assert.Equal(255, body.A);
            // Shading moves the body away from the flat seat colour, so a distance below 12 is
            // accepted instead of an exact match.
            var d = ColorVision.Distance(body, ArtLibrary.colorList[k - 1]);
            Assert.True(d < 12, $"orbs/{k} body {body} is {d:F1} away from its seat colour {ArtLibrary.colorList[k - 1]}");
        }
    }

    [Fact]
    public void Avatars_are_distinct_round_portraits()
    {
        var hashes = Lib.AvatarList.Select(a => a.Hash()).ToHashSet();
        Assert.Equal(Lib.AvatarList.Count, hashes.Count);
        foreach (var a in Lib.AvatarList)
        {
            Assert.Equal(0, a.PixelAt(1, 1).A);
            Assert.Equal(255, a.PixelAt(a.Width / 2, a.Height / 2).A);
            // A disc that touches its tile's edges covers about 78.5% of it (pi / 4), so 70%
            // leaves room for a soft edge or a thin margin.
            Assert.True(a.CountOpaquePixels() > a.Width * a.Height * 7 / 10, $"{a.Name} is not a filled disc");
        }
    }

    [Fact]
    public void Flags_fill_their_tile_and_no_two_are_the_same()
    {
        var flags = Lib.Folder("flags/");
        Assert.Equal(flags.Count, flags.Select(f => f.Hash()).Distinct().Count());
        foreach (var f in flags)
        {
            // The corner must be clear while over 90% of the tile is filled: rounded corners pass,
            // a full disc at 78.5% would not.
            Assert.Equal(0, f.PixelAt(0, 0).A);
            var filled = f.CountOpaquePixels() / (double)(f.Width * f.Height);
            Assert.True(filled > 0.9, $"{f.Name} fills only {filled:P0} of its tile");
        }
    }

    [Fact]
    public void Emoji_differ_from_each_other()
    {
        Assert.Equal(Lib.EmojiList.Count, Lib.EmojiList.Select(e => e.Hash()).Distinct().Count());
    }

    [Fact]
    public void Icons_are_white_glyphs_for_tinting()
    {
        foreach (var icon in Lib.Folder("icons/"))
            for (var y = 0; y < icon.Height; y++)
                for (var x = 0; x < icon.Width; x++)
                {
                    var p = icon.PixelAt(x, y);
                    // Tinting multiplies the glyph's colour, so anything but white would distort
                    // the tint. Pixels with alpha 16 or less are skipped because their colour
                    // hardly shows.
                    if (p.A > 16) Assert.True(p.R > 240 && p.G > 240 && p.B > 240, $"{icon.Name} has a coloured pixel {p} at {x},{y}");
                }
    }

    [Fact]
    public void All_covers_over_the_logo_show_only_the_ground_and_no_covers_show_the_whole_logo()
    {
        var logo = Lib.Image("logo");
        // Cover paths count from 0, unlike the orbs, so covers[k] is logo/k.
        var covers = Enumerable.Range(0, ArtLibrary.LogoPieceCount).Select(k => Lib.Image($"logo/{k}")).ToArray();
        var bg = Palette.Background;
        var worst = 0;
        // Each step of 4 bytes is one RGBA pixel. The same offset is used in the logo and in the
        // covers, so they must share one size.
        for (var i = 0; i < logo.Pixels.Length; i += 4)
        {
            // the start-up screen: ground, then the logo, then every cover, cover 0 on top
            var px = Blend(bg, logo, i);
            // Blend puts its second argument on top, so counting down leaves cover 0 uppermost.
            // The overlaps come out differently in any other order.
            for (var k = covers.Length - 1; k >= 0; k--) px = Blend(px, covers[k], i);
            worst = Math.Max(worst, Math.Max(Math.Abs(px.R - bg.R), Math.Max(Math.Abs(px.G - bg.G), Math.Abs(px.B - bg.B))));
        }
        // Each blend rounds to whole levels, so a difference of up to 3 in a channel is allowed.
        Assert.True(worst <= 3, $"a covered logo still shows through by {worst} levels");
        // Without this an empty logo would pass, since there would be nothing to show through.
        Assert.True(logo.CountOpaquePixels() > logo.Width * logo.Height / 5);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Covers_hide_the_logo_also_when_both_are_drawn_smaller(int factor)
    {
        // Drawn below its size, each picture is filtered on its own: a cover that only just matches its piece
        // lets a ghost outline through.
        var logo = Shrink(Lib.Image("logo"), factor);
        var covers = Enumerable.Range(0, ArtLibrary.LogoPieceCount).Select(k => Shrink(Lib.Image($"logo/{k}"), factor)).ToArray();
        var bg = Palette.Background;
        var worst = 0;
        for (var i = 0; i < logo.Pixels.Length; i += 4)
        {
            var px = Blend(bg, logo, i);
            for (var k = covers.Length - 1; k >= 0; k--) px = Blend(px, covers[k], i);
            worst = Math.Max(worst, Math.Max(Math.Abs(px.R - bg.R), Math.Max(Math.Abs(px.G - bg.G), Math.Abs(px.B - bg.B))));
        }
        Assert.True(worst <= 4, $"shrunk by {factor}, a covered logo still shows through by {worst} levels");
    }

    /// <summary>A box filter over factor x factor blocks with premultiplied alpha, as a texture's smaller mip level.</summary>
    private static ArtImage Shrink(ArtImage image, int factor)
    {
        // Whole-number division drops leftover columns and rows: a width of 101 at factor 2 gives
        // 50.
        int w = image.Width / factor, h = image.Height / factor;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Colours are summed weighted by alpha, so clear pixels do not darken an edge. One
            // opaque pixel with red 200 among three clear ones gives red 200 / 1 = 200 and alpha 1
            // / 4 * 255, rounded to 64.
            float r = 0, g = 0, b = 0, a = 0;
            for (var dy = 0; dy < factor; dy++)
            for (var dx = 0; dx < factor; dx++)
            {
                var i = ((y * factor + dy) * image.Width + x * factor + dx) * 4;
                var alpha = image.Pixels[i + 3] / 255f;
                r += image.Pixels[i] * alpha;
                g += image.Pixels[i + 1] * alpha;
                b += image.Pixels[i + 2] * alpha;
                a += alpha;
            }
            var o = (y * w + x) * 4;
            // A fully clear block would divide by zero; its colour bytes stay 0 instead.
            if (a > 0)
            {
                pixels[o] = (byte)MathF.Round(r / a);
                pixels[o + 1] = (byte)MathF.Round(g / a);
                pixels[o + 2] = (byte)MathF.Round(b / a);
            }
            pixels[o + 3] = (byte)MathF.Round(a / (factor * factor) * 255);
        }
        return new ArtImage(image.Name, w, h, pixels);
    }

    [Fact]
    public void Hiding_the_covers_in_order_reveals_one_more_piece_each_time()
    {
        var logo = Lib.Image("logo");
        var covers = Enumerable.Range(0, ArtLibrary.LogoPieceCount).Select(k => Lib.Image($"logo/{k}")).ToArray();
        // Starting at -1 lets the first stage pass with no visible pixel at all.
        var previous = -1;
        for (var hidden = 0; hidden <= covers.Length; hidden++)
        {
            var visible = 0;
            // 16 bytes are four pixels, so only a quarter of the picture is looked at, which is
            // enough for comparing counts.
            for (var i = 0; i < logo.Pixels.Length; i += 16)
            {
                var px = Blend(Palette.Background, logo, i);
                // The covers hidden so far are those numbered below hidden, so the loop stops
                // there. With all of them hidden it does not run.
                for (var k = covers.Length - 1; k >= hidden; k--) px = Blend(px, covers[k], i);
                // The limit on the sum of the three channels keeps faint blending residue from
                // counting as visible: 3 levels in each channel is only 9.
                if (Math.Abs(px.R - Palette.Background.R) + Math.Abs(px.G - Palette.Background.G) + Math.Abs(px.B - Palette.Background.B) > 30) visible++;
            }
            Assert.True(visible > previous, $"hiding {hidden} covers shows no more than hiding {hidden - 1}");
            previous = visible;
        }
    }

    [Fact]
    public void Each_stage_of_the_reveal_shows_exactly_the_pieces_revealed_so_far()
    {
        var logo = Lib.Image("logo");
        var covers = Enumerable.Range(0, ArtLibrary.LogoPieceCount).Select(k => Lib.Image($"logo/{k}")).ToArray();
        for (var hidden = 0; hidden <= covers.Length; hidden++)
        {
            // what pieces 0..hidden-1 look like alone: earlier orbs must not be bitten by later covers
            var expected = LogoArt.Stage(hidden).Render(1f);
            var worst = 0;
            for (var i = 0; i < logo.Pixels.Length; i += 4)
            {
                var px = Blend(Palette.Background, logo, i);
                // Covers still in place lie over pieces already revealed, so a cover that reaches
                // too far shows up as a difference from the expected stage.
                for (var k = covers.Length - 1; k >= hidden; k--) px = Blend(px, covers[k], i);
                // Alpha is left out, so the rendered stage is compared as if it already stood on
                // the background.
                var want = new ArtColor(expected.Pixels[i], expected.Pixels[i + 1], expected.Pixels[i + 2]);
                worst = Math.Max(worst, Math.Max(Math.Abs(px.R - want.R), Math.Max(Math.Abs(px.G - want.G), Math.Abs(px.B - want.B))));
            }
            Assert.True(worst <= 6, $"with {hidden} covers hidden the logo differs from its pieces by {worst} levels");
        }
    }

    [Fact]
    public void The_contact_sheet_is_a_png_with_everything_on_it()
    {
        var png = ArtSheet.ComposePng(Lib);
        // These are the first four bytes of the PNG signature; the size check below catches a
        // sheet that is nearly empty.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True(png.Length > 100_000);
    }

    /// <summary>
    /// Source-over blending onto a ground taken as opaque. A value of 200 at alpha 128 over 20
    /// gives about 100.4 + 10.0, rounded to 110. The offset i must point at the red byte of a
    /// pixel.
    /// </summary>
    private static ArtColor Blend(ArtColor under, ArtImage over, int i)
    {
        var a = over.Pixels[i + 3] / 255f;
        return new ArtColor(
            (byte)MathF.Round(over.Pixels[i] * a + under.R * (1 - a)),
            (byte)MathF.Round(over.Pixels[i + 1] * a + under.G * (1 - a)),
            (byte)MathF.Round(over.Pixels[i + 2] * a + under.B * (1 - a)));
    }
}
