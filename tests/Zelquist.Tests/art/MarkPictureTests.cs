using Zelquist.art;

namespace Zelquist.Tests.art;

public class MarkPictureTests
{
    /// <summary>The width of a mark on the large board's orb in the smallest window (540 x 1080), in pixels.</summary>
    private const int SmallestMark = 14;

    /// <summary>
    /// Each mark shrunk to its smallest size on screen, as the share of each pixel its dark ink covers: any two
    /// marks differ in a good part of their pixels, so they stay apart where they are drawn smallest.
    /// </summary>
    [Fact]
    public void Eight_marks_stay_distinct_at_the_smallest_orb_size()
    {
        var ink = Enumerable.Range(1, 8).Select(k => InkAt(Art.Library.Image($"marks/{k}"), SmallestMark)).ToArray();
        for (var a = 0; a < ink.Length; a++)
        {
            Assert.True(ink[a].Sum() > 6, $"marks/{a + 1} has almost no ink");
            for (var b = a + 1; b < ink.Length; b++)
            {
                var apart = ink[a].Zip(ink[b], (x, y) => Math.Abs(x - y)).Sum();
                Assert.True(apart > 8, $"marks/{a + 1} and marks/{b + 1} differ by only {apart:F1} pixels at {SmallestMark} px");
            }
        }
    }

    [Fact]
    public void Every_mark_has_a_light_rim_around_its_ink_so_it_reads_on_dark_and_light_orbs()
    {
        for (var k = 1; k <= 8; k++)
        {
            var image = Art.Library.Image($"marks/{k}");
            int dark = 0, light = 0;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                var (r, g, b, alpha) = (image.Pixels[4 * i], image.Pixels[4 * i + 1], image.Pixels[4 * i + 2], image.Pixels[4 * i + 3]);
                if (alpha < 200) continue;
                if (r + g + b < 150) dark++;
                else if (r + g + b > 600) light++;
            }
            Assert.True(dark > 150 && light > 150, $"marks/{k}: {dark} dark and {light} light pixels");
        }
    }

    /// <summary>Per output pixel, the share of its source pixels that are opaque dark ink.</summary>
    private static double[] InkAt(ArtImage image, int size)
    {
        var ink = new double[size * size];
        var counts = new int[size * size];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var i = 4 * (y * image.Width + x);
                var o = y * size / image.Height * size + x * size / image.Width;
                counts[o]++;
                var isInk = image.Pixels[i + 3] > 128 && image.Pixels[i] + image.Pixels[i + 1] + image.Pixels[i + 2] < 200;
                if (isInk) ink[o]++;
            }
        for (var o = 0; o < ink.Length; o++) ink[o] /= counts[o];
        return ink;
    }
}
