using System.Numerics;
using Raylib_cs;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;
using RlColor = Raylib_cs.Color;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Draws a frame's draw list with raylib's batched quads from one atlas texture: sprites (tint, alpha, fill,
/// radial fill, rotation), rounded cards, and texts rasterised at their on-screen size. Everything is
/// premultiplied and drawn with premultiplied blending, so scaled edges stay clean.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private readonly Atlas atlas = new();
    private readonly Basics basics;
    private readonly FontSet fonts;
    private readonly TextCache texts;
    private readonly SpriteCache sprites;
    private readonly CardCache cards;
    private readonly Vector2[] polygon = new Vector2[16];
    private readonly DesktopResources resourcesForParticles;
    private Viewport viewport;
    private Rect? activeClip;
    private bool disposed;

    public Renderer(DesktopResources resources, HostLog log)
    {
        basics = new Basics(atlas);
        fonts = new FontSet(log);
        var layout = new TextRasterizer(fonts);
        texts = new TextCache(layout, atlas, log);
        textMeasurer = new FontMeasurer(layout);
        sprites = new SpriteCache(resources, atlas);
        resourcesForParticles = resources;
        cards = new CardCache(atlas);
    }

    public TextCache textCache => texts;

    /// <summary>Measures texts in the fonts this renderer draws with.</summary>
    public FontMeasurer textMeasurer { get; }

    public int drawnItems { get; private set; }

    private TextInput? focusedInput;
    private double clock;

    /// <summary>
    /// Batches the list's draws (the host flushes them). Call with premultiplied blending set. The focused
    /// input gets a blinking caret; <paramref name="time"/> is the app's clock.
    /// </summary>
    public void Draw(DrawList list, Viewport area, TextInput? focused = null, double time = 0)
    {
        viewport = area;
        focusedInput = focused;
        clock = time;
        texts.BeginFrame();
        sprites.BeginFrame();
        cards.BeginFrame();
        drawnItems = 0;
        Rlgl.DisableBackfaceCulling();
        activeClip = null;
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.clip);
            if (item.image != null) DrawImage(item, item.image);
            if (item.text != null) DrawText(item, item.text);
            if (item.particles is { isPlaying: true } effect) DrawParticles(item, effect);
        }
        SetClip(null);
        ScreenCapture.TakePending();
    }

    private void SetClip(Rect? clip)
    {
        if (clip == activeClip) return;
        if (activeClip != null) Raylib.EndScissorMode();
        activeClip = clip;
        if (clip is not { } c) return;
        var topLeft = viewport.ToWindow(new Vector2(c.xMin, c.yMax));
        var x = (int)MathF.Floor(topLeft.X);
        var y = (int)MathF.Floor(topLeft.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(topLeft.X + c.width) - x),
            Math.Max(0, (int)MathF.Ceiling(topLeft.Y + c.height) - y));
    }

    private static RlColor Premultiplied(Zelquist.Platform.Views.Color c, float alpha)
    {
        var a = Math.Clamp(alpha, 0, 1);
        return new RlColor(ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Pixels per local unit along x and y of a world matrix.</summary>
    private static Vector2 PixelScale(Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        atlas.Dispose();
        fonts.Dispose();
    }
}
