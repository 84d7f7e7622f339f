/*
 * Checks the colour tables without drawing a screen: each listed text and ground pair meets its
 * minimum contrast, and the drawing palette agrees with the view colours.
 */
using Xunit.Abstractions;
using Zelquist.art;
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.look;

public class PaletteTests(ITestOutputHelper output)
{
    public static TheoryData<string> Pairs() => new(TextGrounds.All.Select(p => p.name));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_stays_readable_on_its_grounds(string name)
    {
        var pair = TextGrounds.All.Single(p => p.name == name);
        output.WriteLine($"{name}: {pair.ratio:F2}:1, needs {pair.minimum:F1}");
        Assert.True(pair.ratio >= pair.minimum, $"{name} is only {pair.ratio:F2}:1, needs {pair.minimum:F1}:1");
    }

    /// <summary>
    /// Pairs hands over only names and the test above looks them up with Single, which throws on a
    /// duplicate.
    /// </summary>
    [Fact]
    public void Every_pair_has_its_own_name() =>
        Assert.Equal(TextGrounds.All.Count, TextGrounds.All.Select(p => p.name).Distinct().Count());

    [Fact]
    public void The_palette_and_the_views_share_each_colour()
    {
        // Matches fields by name through reflection, so a new Look colour needs a Palette field of
        // the same name. PanelBackdrop is left out of the comparison.
        foreach (var field in typeof(Look).GetFields().Where(f => f.FieldType == typeof(Color) && f.Name != nameof(Look.PanelBackdrop)))
        {
            var art = (ArtColor)typeof(Palette).GetField(field.Name)!.GetValue(null)!;
            Assert.Equal(art.ToView(), (Color)field.GetValue(null)!);
        }
    }
}
