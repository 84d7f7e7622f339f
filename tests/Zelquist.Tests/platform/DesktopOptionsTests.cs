/*
 * Checks the desktop host's command line, its viewport arithmetic and its frame figures, all as
 * plain calls without a window. DesktopOptions.Parse reports bad input through its error property
 * instead of throwing, and hands on switches it does not know in rest.
 */
using Zelquist.Desktop;
using Zelquist.Desktop.Render;

namespace Zelquist.Tests.platform;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Reads_the_window_switches_and_leaves_the_rest()
    {
        var o = DesktopOptions.Parse(["--gallery", "--profile", "second", "--frames", "600", "--frame-stats",
            "--screenshot", "out/g.png", "--screenshot-frame", "30", "--size", "600x1200", "--no-audio", "--vs"]);
        Assert.Null(o.error);
        Assert.Equal("second", o.profile);
        Assert.Equal(600, o.frames);
        Assert.True(o.frameStats);
        Assert.Equal("out/g.png", o.screenshot);
        Assert.Equal(30, o.screenshotFrame);
        Assert.Equal((600, 1200), (o.windowWidth, o.windowHeight));
        Assert.True(o.sizeGiven);
        // The size has a default, so sizeGiven is what tells a size asked for by the user from
        // that default.
        Assert.False(DesktopOptions.Parse(["--profile", "second"]).sizeGiven);
        Assert.True(o.noAudio);
        Assert.Equal(["--gallery", "--vs"], o.rest);
    }

    /// <summary>
    /// The profile must be a plain name, not empty and without path separators. "NaN" is listed
    /// because a number parser accepts it although it is no usable time, and "100" lacks the
    /// height.
    /// </summary>
    [Theory]
    [InlineData("--profile", "../other")]
    [InlineData("--profile", "a/b")]
    [InlineData("--profile", "")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--size", "100")]
    public void Refuses_bad_values_with_a_message(string flag, string value)
    {
        var o = DesktopOptions.Parse([flag, value]);
        Assert.NotNull(o.error);
        Assert.Contains(flag, o.error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The scheme is matched without regard to case, but the link keeps the text as it was typed. A
    /// value such as "Menu" is no address, and a second address is an error even when it equals the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("zelquist://open?link=http%3A%2F%2FPrivateRoomLink%2FR1")]
    [InlineData("ZELQUIST://open?link=x")]
    [InlineData("http://PrivateRoomLink/R1")]
    [InlineData("https://127.0.0.1:8888/l/abcdEFGH")]
    public void An_address_among_the_arguments_is_the_link_the_app_opens(string address)
    {
        var o = DesktopOptions.Parse(["--profile", "ann", address, "--no-audio"]);
        Assert.Null(o.error);
        Assert.Equal(address, o.link);
        Assert.Empty(o.rest);
        Assert.Null(DesktopOptions.Parse(["--screen", "Menu"]).link);
        Assert.Contains("one link at a time", DesktopOptions.Parse([address, address]).error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_switch_without_its_value_is_an_error()
    {
        Assert.NotNull(DesktopOptions.Parse(["--screenshot"]).error);
    }

    /// <summary>
    /// The area is half as wide as it is high. A window of 1000 by 1080 fits 540 by 1080, and the
    /// spare 460 leaves bars of 230; at 10 by 10 the spare 5 is halved and rounded down to 2.
    /// </summary>
    [Theory]
    [InlineData(540, 1080, 0, 0, 540, 1080)]
    [InlineData(1000, 1080, 230, 0, 540, 1080)]
    [InlineData(540, 1400, 0, 160, 540, 1080)]
    [InlineData(10, 10, 2, 0, 5, 10)]
    public void The_game_area_keeps_its_aspect_with_bars(int w, int h, int x, int y, int vw, int vh)
    {
        var v = Viewport.Fit(w, h);
        Assert.Equal(new Viewport(x, y, vw, vh), v);
    }

    [Fact]
    public void World_points_map_to_the_window_with_y_up_from_the_centre()
    {
        var v = Viewport.Fit(1000, 1080);
        Assert.Equal(new System.Numerics.Vector2(500, 540), v.ToWindow(System.Numerics.Vector2.Zero));
        // At this size one world unit is one pixel: the centre is (500, 540), so x is 500 + 10,
        // and y is 540 - 100 because window y runs downwards.
        Assert.Equal(new System.Numerics.Vector2(510, 440), v.ToWindow(new System.Numerics.Vector2(10, 100)));
        Assert.Equal(new System.Numerics.Vector2(10, 100), v.ToWorld(v.ToWindow(new System.Numerics.Vector2(10, 100))));
    }

    [Fact]
    public void Frame_figures_use_the_nearest_rank_percentile()
    {
        var values = Enumerable.Range(1, 100).Select(i => (double)i).ToList();
        // The nearest rank picks a value that is really in the list; interpolating would give 50.5
        // here. An empty list gives 0.
        Assert.Equal(50, FrameStats.Percentile(values, 50));
        Assert.Equal(99, FrameStats.Percentile(values, 99));
        Assert.Equal(0, FrameStats.Percentile([], 99));
    }
}
