using System.Runtime.InteropServices;

namespace Zelquist.platform;

/// <summary>
/// Whether a window can open at all: raylib carries on after GLFW fails to reach the display and then
/// crashes, so the host asks the X server first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display answers; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (string.IsNullOrEmpty(x11)) return "no display to open the window on (DISPLAY is not set); in a headless session run it under xvfb-run";
        try
        {
            var display = XOpenDisplay(x11);
            if (display == IntPtr.Zero) return $"the display '{x11}' does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib to ask: let GLFW try
        }
    }
}
