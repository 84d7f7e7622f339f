using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zelquist.Desktop;

/// <summary>
/// Whether a window can open at all: raylib carries on after GLFW fails to reach the display and then
/// crashes, so the host first checks that the local X server's socket answers. It connects to the socket
/// directly rather than through Xlib, which GLFW must be the first to set up.
/// </summary>
public static partial class DisplayProbe
{
    [GeneratedRegex(@"^(unix)?:(\d+)(\.\d+)?$")]
    private static partial Regex LocalDisplay();

    /// <summary>Null when a display answers (or cannot be checked here); otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11)) return "no display to open the window on (DISPLAY is not set); in a headless session run it under xvfb-run";
        var local = LocalDisplay().Match(x11);
        if (!local.Success) return null; // a remote display: let GLFW try
        var path = "/tmp/.X11-unix/X" + local.Groups[2].Value;
        return Answers(path, abstractName: true) || Answers(path, abstractName: false) ? null : $"the display '{x11}' does not answer";
    }

    private static bool Answers(string path, bool abstractName)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(abstractName ? "\0" + path : path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
