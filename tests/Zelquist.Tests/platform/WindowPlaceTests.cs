/*
 * Checks how WindowPlace fits a remembered window rectangle to the screens present, and how it is
 * saved to and loaded from a folder. Fitting is tested on plain rectangles without a window;
 * saving uses a real TempFolder.
 */
using Zelquist.Desktop.Window;

namespace Zelquist.Tests.platform;

/// <summary>The window's kept place, fitted to the screens there are at the next start.</summary>
public class WindowPlaceTests
{
    /// <summary>
    /// Right starts at x = 1920, exactly where Wide ends, so x = 2000 lies on the second screen
    /// only.
    /// </summary>
    private static readonly ScreenArea Wide = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Moved in: 1920 - 540 = 1380 and 1080 - 1000 = 80. Centred: (1920 - 500) / 2 = 710 and (1080
    /// - 900) / 2 = 90. The last row shows the least size, 180 by 360.
    /// </summary>
    public static TheoryData<string, ScreenArea, ScreenArea[], ScreenArea> Cases => new()
    {
        { "on the screen: kept", new(100, 50, 540, 1000), [Wide], new(100, 50, 540, 1000) },
        { "on the second screen: kept there", new(2000, 10, 500, 900), [Wide, Right], new(2000, 10, 500, 900) },
        { "taller than its screen: shrunk to it", new(100, 0, 900, 1800), [Wide], new(100, 0, 900, 1080) },
        { "partly off the edge: moved in", new(1700, 500, 540, 1000), [Wide], new(1380, 80, 540, 1000) },
        { "its screen unplugged: centred on the first", new(2000, 10, 500, 900), [Wide], new(710, 90, 500, 900) },
        { "smaller than the least window: grown", new(10, 10, 50, 60), [Wide], new(10, 10, 180, 360) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_place_is_fitted_to_the_screens_present(string why, ScreenArea kept, ScreenArea[] screens, ScreenArea fitted)
    {
        var place = new WindowPlace(kept, fullScreen: false).FittedTo(screens);
        // Assert.True is used so that a failure names the case.
        Assert.True(fitted == place.area, $"{why}: {place}");
    }

    [Fact]
    public void The_place_is_kept_in_the_profile_folder_and_read_back()
    {
        using var folder = new TempFolder();
        Assert.Null(WindowPlace.Load(folder.path));
        // A negative x must survive the round trip, as must the full-screen flag.
        var place = new WindowPlace(new ScreenArea(-30, 40, 600, 1100), fullScreen: true);
        Assert.True(place.Save(folder.path));
        Assert.Equal(place, WindowPlace.Load(folder.path));

        File.WriteAllText(Path.Combine(folder.path, WindowPlace.FileName), "{ not json");
        Assert.Null(WindowPlace.Load(folder.path));
        // This parses as JSON, but a width of 0 makes the place unusable, so it loads as null just
        // like broken text.
        File.WriteAllText(Path.Combine(folder.path, WindowPlace.FileName), """{"x":1,"y":2,"width":0,"height":5}""");
        Assert.Null(WindowPlace.Load(folder.path));
    }
}
