using Raylib_cs;

namespace Zelquist.Desktop.Render;

/// <summary>
/// A PNG of the window asked for by the game itself (for example once a panel is open), taken by the renderer
/// right after the frame's draws have been submitted. Main thread only, like the renderer.
/// </summary>
public static class ScreenCapture
{
    private static string? pending;

    /// <summary>Saved files and failures, for the caller to report.</summary>
    public static event Action<string>? saved;

    public static void Request(string path) => pending = path;

    /// <summary>A picture is asked for: the next frame must be drawn, even if nothing changed.</summary>
    public static bool isPending => pending != null;

    internal static void TakePending()
    {
        if (pending is not { } path) return;
        pending = null;
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            saved?.Invoke(ok ? $"screenshot saved to {full}" : $"could not save the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            saved?.Invoke($"could not save the screenshot to {path}: {e.Message}");
        }
    }
}
