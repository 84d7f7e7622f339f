/*
 * Holds the palette to minimum contrast ratios between a foreground colour and the ground it is
 * drawn on. Pairs supplies field names, Get looks each one up on Palette, and
 * ColorVision.ContrastRatio compares the two. A separate test pins the ends of the ratio's scale.
 */
using Xunit.Abstractions;
using Zelquist.art;

namespace Zelquist.Tests.art;

public class PaletteTests(ITestOutputHelper output)
{
    /// <summary>
    /// The minimums follow the WCAG AA levels: 4.5 for normal text, 3.0 for large text and
    /// interface parts. Names are passed instead of colours so that a failure says which pair is
    /// too weak.
    /// </summary>
    public static TheoryData<string, string, double> Pairs() => new()
    {
        { nameof(Palette.TextPrimary), nameof(Palette.Background), 4.5 },
        { nameof(Palette.TextPrimary), nameof(Palette.Surface), 4.5 },
        { nameof(Palette.TextPrimary), nameof(Palette.SurfaceRaised), 4.5 },
        { nameof(Palette.TextSecondary), nameof(Palette.Background), 4.5 },
        { nameof(Palette.TextSecondary), nameof(Palette.Surface), 4.5 },
        { nameof(Palette.TextSecondary), nameof(Palette.SurfaceRaised), 4.5 },
        { nameof(Palette.OnAccent), nameof(Palette.Accent), 4.5 },
        { nameof(Palette.Accent), nameof(Palette.Surface), 3.0 },
        { nameof(Palette.TextMuted), nameof(Palette.Surface), 3.0 },
        { nameof(Palette.TextMuted), nameof(Palette.Background), 3.0 },
        { nameof(Palette.Danger), nameof(Palette.Surface), 3.0 },
        { nameof(Palette.Success), nameof(Palette.Surface), 3.0 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_stays_readable_on_its_grounds(string text, string ground, double minimum)
    {
        var ratio = ColorVision.ContrastRatio(Get(text), Get(ground));
        output.WriteLine($"{text} on {ground}: {ratio:F2}:1");
        Assert.True(ratio >= minimum, $"{text} on {ground} is only {ratio:F2}:1");
    }

    [Fact]
    public void Contrast_ratio_spans_one_to_twenty_one()
    {
        // Black on white gives (1 + 0.05) / (0 + 0.05) = 21.
        Assert.Equal(21, ColorVision.ContrastRatio(new ArtColor(0, 0, 0), new ArtColor(255, 255, 255)), 2);
        Assert.Equal(1, ColorVision.ContrastRatio(Palette.Accent, Palette.Accent), 6);
    }

    /// <summary>
    /// GetField finds public fields only, so turning a Palette entry into a property makes this
    /// throw.
    /// </summary>
    private static ArtColor Get(string name) =>
        (ArtColor)typeof(Palette).GetField(name)!.GetValue(null)!;
}
