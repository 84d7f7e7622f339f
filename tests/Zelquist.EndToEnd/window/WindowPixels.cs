using System.Runtime.InteropServices;

namespace Zelquist.EndToEnd.window;

/// <summary>What an X window shows on the display now, read with XGetImage: not what the app last drew into its
/// buffers, but the picture a person would see.</summary>
public static class WindowPixels
{
    private const int ZPixmap = 2;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(IntPtr image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    /// <summary>The window's pixels as 0xRRGGBB, every <paramref name="step"/>-th pixel of every step-th row.</summary>
    public static uint[,] Read(ulong window, int width, int height, int step = 2)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, "cannot read the window's pixels");
            try
            {
                var pixels = new uint[height / step, width / step];
                for (var y = 0; y < pixels.GetLength(0); y++)
                for (var x = 0; x < pixels.GetLength(1); x++)
                    pixels[y, x] = (uint)XGetPixel(image, x * step, y * step) & 0xFFFFFF;
                return pixels;
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
