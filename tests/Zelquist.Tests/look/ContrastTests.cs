/*
 * Pins the contrast arithmetic that the palette and screen tests depend on: the ratio of two
 * colours, the blending of a see-through ink, and the minimum for a text size. The expected values
 * are fixed numbers, so a change in the formula shows up here first.
 */
using Zelquist.art;
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.look;

public class ContrastTests
{
    [Theory]
    [InlineData(0x000000, 0xFFFFFF, 21.0)]
    [InlineData(0xFFB938, 0xFFB938, 1.0)]
    [InlineData(0x777777, 0xFFFFFF, 4.48)] // the grey just short of body text on white
    [InlineData(0x767676, 0xFFFFFF, 4.54)] // and the one just past it
    [InlineData(0xF2F4FA, 0xFFB938, 1.56)] // light text on the accent
    [InlineData(0x1B1608, 0xFFB938, 10.52)]
    public void Ratio_is_the_wcag_ratio_either_way_round(uint ink, uint ground, double expected)
    {
        // Compared to two decimals, and in both orders, because the lighter colour goes on top of
        // the fraction whichever argument it is.
        Assert.Equal(expected, Contrast.Ratio(ArtColor.FromHex(ink), ArtColor.FromHex(ground)), 2);
        Assert.Equal(expected, Contrast.Ratio(ArtColor.FromHex(ground), ArtColor.FromHex(ink)), 2);
    }

    [Fact]
    public void An_ink_with_alpha_shows_between_itself_and_the_ground()
    {
        // The ground comes first and the ink second; the blended result is opaque, ready for a
        // ratio.
        var half = Contrast.Over(Color.black, Color.white.WithAlpha(0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), half);
        Assert.Equal(Color.white, Contrast.Over(Color.black, Color.white));
        Assert.Equal(Color.black, Contrast.Over(Color.black, Color.white.WithAlpha(0f)));
    }

    /// <summary>
    /// Design sizes are twice the pixels, so 48 is 24 px. Bold text counts as large somewhere
    /// between 18 and 19 px, regular text only from 24 px.
    /// </summary>
    [Theory]
    [InlineData(38f, false, 4.5)]  // 19 px
    [InlineData(38f, true, 3.0)]   // 19 px bold
    [InlineData(36f, true, 4.5)]   // 18 px bold
    [InlineData(47f, false, 4.5)]  // 23.5 px
    [InlineData(48f, false, 3.0)]  // 24 px
    [InlineData(84f, true, 3.0)]
    public void Large_text_needs_three_to_one_and_body_text_four_and_a_half(float designSize, bool bold, double minimum) =>
        Assert.Equal(minimum, Contrast.Minimum(designSize, bold));
}
