/*
 * Opens a raylib window, rasterises three texts once into textures, then redraws them until a
 * timeout, a close request, a left click or a key press ends the loop. Show blocks its caller
 * throughout and owns the window and textures, releasing both at the end. Upload needs the open
 * window's GL context, and Save must run between BeginDrawing and EndDrawing.
 */
using System.Diagnostics;
using Raylib_cs;
using Zelquist.Desktop.Render;

namespace Zelquist.Desktop;

/// <summary>
/// A small window that tells a second launch on an open profile why it stops: the message for a few seconds, or
/// until it is closed, clicked or a key is pressed. Nothing happens without a display; the terminal has the line.
/// </summary>
public static class ProfileInUseNotice
{
    public const int Width = 520, Height = 210;
    public const double ShowSeconds = 5;
    public const string Title = "Zelquist";
    public const string Heading = "This profile is already open";
    public const string Closing = "Closes by itself in a few seconds; a click or a key closes it now.";

    private static readonly Color Ground = new(0x22, 0x29, 0x41, 0xFF);
    private static readonly Color Ink = new(0xF2, 0xF4, 0xFA, 0xFF);
    private static readonly Color Hint = new(0xAE, 0xB6, 0xCC, 0xFF);

    /// <summary>Shows <paramref name="message"/>; with <paramref name="screenshot"/> also saves a PNG of the window.</summary>
    public static void Show(string message, HostLog log, string? screenshot = null)
    {
        if (DisplayProbe.Problem() != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        using var fonts = new FontSet(log);
        var layout = new TextRasterizer(fonts);
        var heading = Upload(layout.Draw(Heading, 24, true, Width - 40, HorizontalAlign.Left));
        // Capitalises the first letter and adds a full stop, so "profile is open" becomes "Profile
        // is open."; callers pass the message without one. An empty message skips this, since
        // message[0] would throw.
        var sentence = message.Length == 0 ? message : char.ToUpperInvariant(message[0]) + message[1..] + ".";
        var body = Upload(layout.Draw(sentence, 17, false, Width - 40, HorizontalAlign.Left));
        var hint = Upload(layout.Draw(Closing, 14, false, Width - 40, HorizontalAlign.Left));
        var clock = Stopwatch.StartNew();
        var frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < ShowSeconds)
            {
                if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Ground);
                // The text textures carry premultiplied alpha; ordinary alpha blending would
                // multiply by alpha twice and darken the glyph edges.
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                Raylib.DrawTexture(heading, 14, 16, Ink);
                Raylib.DrawTexture(body, 14, 22 + heading.Height, Ink);
                Raylib.DrawTexture(hint, 14, Height - 14 - hint.Height, Hint);
                // The counter advances on every pass, but only the third frame is saved, so a
                // notice dismissed sooner leaves no screenshot.
                if (++frames == 3 && screenshot != null) Save(screenshot, log);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // Textures belong to the window's GL context, so they are unloaded before CloseWindow
            // destroys it.
            Raylib.UnloadTexture(heading);
            Raylib.UnloadTexture(body);
            Raylib.UnloadTexture(hint);
            Raylib.CloseWindow();
        }
    }

    private static Texture2D Upload(TextBitmap text) => Textures.UploadPremultiplied(text.rgba, text.width, text.height, mipmaps: false);

    private static void Save(string path, HostLog log)
    {
        // Raylib batches draw calls; without this flush the texts queued this frame could be
        // missing from the pixels read back below.
        Rlgl.DrawRenderBatchActive();
        // With a bare file name the directory part would be empty and CreateDirectory would throw;
        // the full path supplies one.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        log.Line(ok ? $"screenshot saved to {full}" : $"could not save the screenshot to {full}");
    }
}
