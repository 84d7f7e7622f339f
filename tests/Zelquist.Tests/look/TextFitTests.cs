using Zelquist.look;
using Zelquist.Platform.Services;

namespace Zelquist.Tests.look;

/// <summary>
/// Fitting by a font's metrics, with the headless host's font (every character 0.55 em wide, 0.6 em bold,
/// lines 1.2 em high) so each answer can be worked out by hand.
/// </summary>
public class TextFitTests
{
    private static readonly ITextMeasurer Font = new EstimatingTextMeasurer();

    [Theory]
    // text, size, floor, bold, width -> shown, size, cut
    [InlineData("Mira", 48f, 30f, false, 400f, "Mira", 48f, false)]                          // fits as it is
    [InlineData("Player 10", 25f, 17.5f, true, 120f, "Player 10", 22f, false)]               // 135 wide: shrinks to 22 (118.8)
    [InlineData("WOLFGANG MARWOOD", 25f, 17.5f, true, 150f, "WOLFGANG MARW\u2026", 17.5f, true)] // 168 at the floor: 13 + ellipsis = 147
    [InlineData("WOLFGANG MARWOOD", 25f, 16f, true, 150f, "WOLFGANG MARWO\u2026", 16f, true)]     // 9.6 each: 15 fit (144)
    [InlineData("ab cd", 20f, 20f, false, 40f, "ab\u2026", 20f, true)]                       // no shrinking; the cut drops the space
    [InlineData("", 30f, 20f, false, 10f, "", 30f, false)]
    public void A_line_shrinks_to_its_floor_then_is_cut_with_an_ellipsis(string text, float size, float floor, bool bold, float width,
        string shown, float shownSize, bool cut)
    {
        var fitted = TextFit.Line(Font, text, size, floor, bold, width);
        Assert.Equal(new FittedText(shown, shownSize, cut), fitted);
        if (text.Length > 0) Assert.True(Font.Measure(fitted.text, fitted.fontSize, bold, 0).X <= width);
    }

    [Theory]
    // 20 characters at 50 (27.5 each) in 275 wide: 2 lines of 60 = 120 high.
    [InlineData(130f, 50f, false)]   // two lines fit
    [InlineData(100f, 41f, false)]   // one line would need 550: shrinks until 2 lines fit 100 high (41: 2 x 49.2)
    [InlineData(60f, 40f, true)]     // even at the floor two lines are 96 high: cut to one line
    public void Wrapped_text_shrinks_until_its_lines_fit_the_height(float height, float shownSize, bool cut)
    {
        const string text = "abcdefghij klmnopqrs";
        var fitted = TextFit.Block(Font, text, 50, 40, false, 275, height);
        Assert.Equal(shownSize, fitted.fontSize);
        Assert.Equal(cut, fitted.cut);
        var h = Font.Measure(fitted.text, fitted.fontSize, false, 275).Y;
        Assert.True(h <= Math.Max(height, fitted.fontSize * 1.2f) + 0.01f, $"{h} high in {height}");
        if (cut) Assert.EndsWith(TextFit.Ellipsis, fitted.text);
        else Assert.Equal(text, fitted.text);
    }

    [Fact]
    public void One_wrapped_line_always_fits_even_in_a_low_box()
    {
        var fitted = TextFit.Block(Font, "OK", 48, 30, true, 400, 20);
        Assert.Equal(new FittedText("OK", 48, false), fitted);
    }

    [Theory]
    // caret, text width, box, offset before -> offset after
    [InlineData(50f, 200f, 300f, 0f, 0f)]      // the text fits: never moved
    [InlineData(500f, 500f, 300f, 0f, 200f)]   // typing at the end: the end shows at the right edge
    [InlineData(350f, 500f, 300f, 200f, 200f)] // caret still in view: stays
    [InlineData(100f, 500f, 300f, 200f, 100f)] // caret moved left of the box: the text follows it
    [InlineData(0f, 500f, 300f, 200f, 0f)]     // home
    [InlineData(400f, 420f, 300f, 200f, 120f)] // text got shorter: no gap after its end
    public void A_field_scrolls_just_enough_to_keep_the_caret_in_its_box(float caret, float textWidth, float box, float before, float after) =>
        Assert.Equal(after, TextFit.Scroll(caret, textWidth, box, before), 3);

    [Theory]
    [InlineData(48f, 33.6f)]
    [InlineData(25f, 17.5f)]
    [InlineData(16f, 14f)]
    [InlineData(10f, 10f)]
    public void The_floor_is_seven_tenths_of_the_size_but_not_below_fourteen(float size, float floor) =>
        Assert.Equal(floor, TextFit.FloorFor(size), 3);
}
