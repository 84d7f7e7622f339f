/*
 * Checks what PictureDownload makes of the replies of a local PictureServer: square RGBA pixels
 * for a good picture, null for a refused one. Each test starts its own server and Fetch builds a
 * new client per call.
 */
using Zelquist.identity;

namespace Zelquist.Tests.identity;

public class PictureDownloadTests
{
    private static readonly SignInSettings Loopback = new() { allowHttpOnLoopback = true };

    private static DownloadedPicture? Fetch(string address, SignInSettings? settings = null, double timeoutSeconds = 10) =>
        new PictureDownload(PictureDownload.NewClient(), settings ?? Loopback, TimeSpan.FromSeconds(timeoutSeconds))
            .FetchAsync(address).GetAwaiter().GetResult();

    private static (byte r, byte g, byte b, byte a) Pixel(DownloadedPicture p, int x, int y)
    {
        // Four bytes a pixel, row after row: in a picture 200 wide, pixel (100, 100) starts at
        // (100 * 200 + 100) * 4 = 80400.
        var i = (y * p.width + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2], p.rgba[i + 3]);
    }

    [Fact]
    public void A_picture_becomes_its_centre_square_cut_round_and_at_most_256_pixels()
    {
        using var server = new PictureServer();
        var wide = Fetch(server.address + "/wide.png");
        Assert.NotNull(wide);
        // The source is 300 by 200, so the shorter side sets the square, and it is not enlarged to
        // 256.
        Assert.Equal((200, 200), (wide.width, wide.height));
        Assert.Equal(200 * 200 * 4, wide.rgba.Length);
        Assert.Equal((255, 0, 0, 255), Pixel(wide, 100, 100));
        // The corner lies about 139 pixels from the centre, outside the circle of radius 100.
        Assert.Equal(0, Pixel(wide, 1, 1).a);
        Assert.Equal(0, Pixel(wide, 198, 198).a);

        var large = Fetch(server.address + "/large.png");
        Assert.NotNull(large);
        Assert.Equal((256, 256), (large.width, large.height));
        Assert.Equal((0, 0, 255, 255), Pixel(large, 128, 128));

        var redirected = Fetch(server.address + "/to-wide");
        Assert.NotNull(redirected);
        Assert.Equal(200, redirected.width);
    }

    [Theory]
    [InlineData("/page")]
    [InlineData("/huge")]
    [InlineData("/huge-chunked")]
    [InlineData("/slow")]
    [InlineData("/missing")]
    [InlineData("/to-elsewhere")]
    public void Not_an_image_too_large_too_slow_or_refused_is_dropped(string path)
    {
        using var server = new PictureServer();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Null(Fetch(server.address + path, timeoutSeconds: 1));
        // The slow reply comes only after 5 seconds, so staying under 4.5 shows that the timeout
        // ended the fetch.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4.5), $"{path} took {clock.Elapsed}");
    }

    [Fact]
    public void Plain_http_is_refused_without_the_loopback_setting()
    {
        using var server = new PictureServer();
        Assert.Null(Fetch(server.address + "/wide.png", new SignInSettings()));
    }
}
