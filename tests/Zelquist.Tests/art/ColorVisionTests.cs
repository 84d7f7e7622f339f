/*
 * Checks that the seat colours can be told apart, and stand off the background, in normal vision
 * and in two simulated forms of red-green colour blindness. Distances are CIEDE2000 values from
 * ColorVision, and the limits come from SeatColors. Because those results are only as good as the
 * maths beneath them, further tests hold the formula, the Lab conversion and the simulation to
 * known values.
 */
using Xunit.Abstractions;
using Zelquist.art;
using Zelquist.look;

namespace Zelquist.Tests.art;

public class ColorVisionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    public void Seat_colours_stay_apart_for_every_simulated_vision(Vision vision)
    {
        // Only the closest pair is returned, and if it passes, so do the others. Its indexes count
        // from 0 while seats count from 1, so indexes 0 and 3 are reported as seats 1 and 4.
        var (d, a, b) = ColorVision.MinimumPairDistance(SeatColors.All, vision);
        output.WriteLine($"{vision}: closest seats {a + 1} and {b + 1}, CIEDE2000 {d:F1}");
        Assert.True(d >= SeatColors.MinimumDistance,
            $"{vision}: seats {a + 1} ({SeatColors.Names[a]}) and {b + 1} ({SeatColors.Names[b]}) are only {d:F1} apart");
    }

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    public void Seat_colours_stand_off_the_dark_ground(Vision vision)
    {
        // MinBy keeps the seat number with its distance, so the message can name the seat that is
        // closest to the background.
        var nearest = SeatColors.All.Select((c, i) => (D: ColorVision.Distance(c, Palette.Background, vision), Seat: i + 1)).MinBy(x => x.D);
        output.WriteLine($"{vision}: nearest to the ground is seat {nearest.Seat}, CIEDE2000 {nearest.D:F1}");
        Assert.True(nearest.D >= SeatColors.MinimumDistanceFromBackground, $"{vision}: seat {nearest.Seat} is {nearest.D:F1} from the ground");
    }

    [Fact]
    public void There_are_eight_seat_colours_and_the_threshold_is_meaningful()
    {
        Assert.True(SeatColors.All.Count >= 8);
        Assert.Equal(SeatColors.All.Count, SeatColors.Names.Count);
        // The pair test reads its limit from SeatColors, so lowering that limit would make it
        // pass; this floor of 10 prevents that.
        Assert.True(SeatColors.MinimumDistance >= 10);
    }

    // Reference pairs from Sharma, Wu and Dalal's CIEDE2000 test data.
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 3.1571, -77.2803, 50.0, 0.0, -82.7485, 2.8615)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 0.0, -2.5, 4.3065)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Ciede2000_matches_published_reference_values(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColorVision.Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Fact]
    public void Lab_of_white_and_black_are_the_ends_of_the_lightness_scale()
    {
        var white = ColorVision.ToLab(new ArtColor(255, 255, 255));
        var black = ColorVision.ToLab(new ArtColor(0, 0, 0));
        // The last argument is a number of decimals, so small rounding errors in the conversion
        // still count as equal.
        Assert.Equal(100, white.L, 1);
        Assert.Equal(0, white.a, 1);
        Assert.Equal(0, white.b, 1);
        Assert.Equal(0, black.L, 1);
    }

    [Theory]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    public void The_simulation_leaves_greys_alone_and_merges_red_with_green(Vision vision)
    {
        var grey = new ArtColor(128, 128, 128);
        // Normal vision must return the colour as good as unchanged, while the two simulations may
        // shift a grey slightly, by less than 1.5.
        Assert.True(ColorVision.Distance(grey, ColorVision.Simulate(grey, Vision.Normal)) < 0.01);
        Assert.True(ColorVision.Distance(grey, ColorVision.Simulate(grey, vision)) < 1.5);
        var red = new ArtColor(200, 60, 40);
        var green = new ArtColor(60, 140, 40);
        var normal = ColorVision.Distance(red, green);
        var simulated = ColorVision.Distance(red, green, vision);
        // The limit is relative: red and green must lose more than half their normal distance. The
        // blue and yellow check then rules out a simulation that simply pulls all colours
        // together.
        Assert.True(simulated < normal / 2, $"{vision}: red-green {simulated:F1} vs normal {normal:F1}");
        // blue and yellow stay apart for both red-green dichromacies
        Assert.True(ColorVision.Distance(new ArtColor(40, 80, 230), new ArtColor(240, 220, 40), vision) > 50);
    }
}
