using Raylib_cs;
using Zelquist.Desktop.Window;

namespace Zelquist.Desktop;

/// <summary>F11's full screen, and the window's size and place kept per profile from one run to the next.</summary>
public sealed partial class DesktopHost
{
    private ScreenArea? windowed;

    private bool isFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window takes the size and place it had when the profile last closed it, unless the size was asked for.</summary>
    private void RestoreWindowPlace(string folder)
    {
        if (options.sizeGiven || WindowPlace.Load(folder) is not { } kept) return;
        var place = kept.FittedTo(Screens());
        Raylib.SetWindowSize(place.area.width, place.area.height);
        Raylib.SetWindowPosition(place.area.x, place.area.y);
        windowed = place.area;
        log.Line("window: restored " + place);
        if (place.fullScreen) ToggleFullScreen();
    }

    private void ToggleFullScreen()
    {
        if (!isFullScreen) windowed = WindowArea();
        Raylib.ToggleBorderlessWindowed();
        log.Line(isFullScreen ? "window: full screen" : "window: back in a window");
    }

    /// <summary>Once a frame: the window's own size and place, while it is neither full screen nor minimised.</summary>
    private void TrackWindowPlace()
    {
        if (!isFullScreen && !Raylib.IsWindowMinimized()) windowed = WindowArea();
    }

    private void SaveWindowPlace(string folder)
    {
        if (windowed is not { } area) return;
        var place = new WindowPlace(area, isFullScreen);
        if (place.Save(folder)) log.Line("window: kept " + place);
        else log.Once("window-place", "cannot keep the window's place in " + folder);
    }

    private static ScreenArea WindowArea()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }
}
