/*
 * Draws text through FontSet and TextRasterizer and checks the resulting bitmaps by size, line
 * count and amount of ink rather than by exact pixels. Each test gets its own FontSet, which
 * reports to a LogLines collector, and a rasterizer built on that set. The default set is expected
 * to find its family, so the machine running these tests needs DejaVu Sans installed.
 */
using Zelquist.Desktop.Render;

namespace Zelquist.Tests.platform;

/// <summary>Text drawn with SkiaSharp into bitmaps (no window needed).</summary>
public sealed class TextRasterizerTests : IDisposable
{
    private readonly LogLines logged = new();
    private readonly FontSet fonts;
    private readonly TextRasterizer rasterizer;

    public TextRasterizerTests()
    {
        fonts = new FontSet(logged.log);
        rasterizer = new TextRasterizer(fonts);
    }

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// Pixels take four bytes with alpha last, so i * 4 + 3 is the alpha of pixel i; only those
    /// more than about half opaque count, which leaves out faint antialiased edges.
    /// </summary>
    private static int Inked(TextBitmap b) => Enumerable.Range(0, b.width * b.height).Count(i => b.rgba[i * 4 + 3] > 128);

    [Fact]
    public void Dejavu_sans_is_found_and_draws_latin_greek_and_cyrillic_itself()
    {
        Assert.True(fonts.found);
        Assert.Empty(logged.lines);
        // Each of these characters fits in one UTF-16 unit, so looping over chars yields whole
        // code points. Getting the very same face back shows that no fallback font stepped in.
        foreach (var c in "AzÉßΩλЖя")
            Assert.Same(fonts.regular, fonts.FaceFor(c, isBold: false));
        Assert.Same(fonts.bold, fonts.FaceFor('Ж', isBold: true));
    }

    [Theory]
    [InlineData("Hello")]
    [InlineData("Ελληνικά")]
    [InlineData("Кириллица")]
    [InlineData("漢字")]
    [InlineData("\U0010FFFD")]
    public void Every_text_leaves_ink_even_without_a_font_for_it(string text)
    {
        var b = rasterizer.Draw(text, 32, bold: false, wrapWidth: 0, HorizontalAlign.Left);
        Assert.Equal(b.width * b.height * 4, b.rgba.Length);
        Assert.True(Inked(b) > 20, $"'{text}' drew {Inked(b)} inked pixels");
    }

    [Fact]
    public void A_character_no_font_has_becomes_a_box_of_its_own_width()
    {
        // This code point takes two UTF-16 units, so the text must be read by code point. Two of
        // them must come out over one and a half times as wide as one, which fails if boxes are
        // drawn on top of each other.
        Assert.Null(fonts.FaceFor(0x10FFFD, isBold: false));
        var one = rasterizer.Draw("\U0010FFFD", 40, false, 0, HorizontalAlign.Left);
        var two = rasterizer.Draw("\U0010FFFD\U0010FFFD", 40, false, 0, HorizontalAlign.Left);
        Assert.True(two.width > one.width * 1.5, $"{one.width} then {two.width}");
    }

    [Fact]
    public void Words_wrap_at_the_width_and_never_split_unless_too_long()
    {
        const string text = "the quick brown fox jumps over the lazy dog";
        // A wrap width of 0 means no wrapping, so the whole sentence stays on one line.
        var single = rasterizer.Draw(text, 30, false, 0, HorizontalAlign.Left);
        var wrapped = rasterizer.Draw(text, 30, false, 200, HorizontalAlign.Left);
        Assert.Equal(1, single.lineCount);
        Assert.True(wrapped.lineCount >= 3, $"{wrapped.lineCount} lines");
        // Ten pixels of slack are allowed beyond the wrap width.
        Assert.True(wrapped.width <= 200 + 10, $"width {wrapped.width}");
        // Forty letters without a space offer no word break, so the word itself has to be split to
        // stay within the width.
        var longWord = rasterizer.Draw(new string('W', 40), 30, false, 200, HorizontalAlign.Left);
        Assert.True(longWord.lineCount >= 3 && longWord.width <= 210, $"{longWord.lineCount} lines, width {longWord.width}");
        Assert.Equal(3, rasterizer.Draw("a\nb\nc", 30, false, 0, HorizontalAlign.Left).lineCount);
    }

    [Fact]
    public void The_pixel_size_sets_the_height()
    {
        var small = rasterizer.Draw("Zelquist", 20, false, 0, HorizontalAlign.Left);
        var large = rasterizer.Draw("Zelquist", 80, false, 0, HorizontalAlign.Left);
        // Going from 20 to 80 pixels is a factor of 4; the range allows 20 percent either way,
        // since sizes are whole pixels.
        Assert.InRange(large.height / (double)small.height, 3.2, 4.8);
        Assert.InRange(large.width / (double)small.width, 3.2, 4.8);
    }

    [Fact]
    public void A_missing_font_family_falls_back_and_is_logged_once()
    {
        var log = new LogLines();
        using var missing = new FontSet(log.log, "Zelquist No Such Family");
        Assert.False(missing.found);
        Assert.Single(log.lines);
        var b = new TextRasterizer(missing).Draw("Still drawn", 32, false, 0, HorizontalAlign.Left);
        Assert.True(Inked(b) > 50);
    }
}
