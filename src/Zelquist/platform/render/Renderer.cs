using System.Numerics;
using Raylib_cs;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;
using RlColor = Raylib_cs.Color;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Records a frame's draw list as with raylib's batched quads from one atlas texture: sprites (tint, alpha, fill,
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
        texts = new TextCache(new TextRasterizer(fonts), atlas, log);
        sprites = new SpriteCache(resources, atlas);
        resourcesForParticles = resources;
        cards = new CardCache(atlas);
        atlas.beforeClear = SubmitBeforeAtlasClear;
    }

    public TextCache textCache => texts;

    public int drawnItems { get; private set; }

    private TextInput? focusedInput;
    private double clock;
    private int uploadsAtStart;
    private bool submittedEarly;

    /// <summary>The frame's draws, recorded by <see cref="Draw"/> and issued by <see cref="Submit"/>.</summary>
    public DrawCommands commands { get; } = new();

    /// <summary>
    /// Called before draws reach the window in the middle of a frame (a full atlas is about to be cleared, and
    /// what was recorded still reads the old contents): the host begins its picture there.
    /// </summary>
    public Action? beginPicture { get; set; }

    /// <summary>
    /// Whether the last <see cref="Draw"/> differs from what the window shows: other draws, new pixels in the
    /// atlas, or draws that already went out.
    /// </summary>
    public bool changed => submittedEarly || atlas.uploads != uploadsAtStart || !commands.SameAsShown();

    /// <summary>
    /// Records the list's draws, clipped to the game area, over <paramref name="backdrop"/> unless an opaque item
    /// covers the area (then nothing beneath that item is drawn). The focused input gets a blinking caret;
    /// <paramref name="time"/> is the app's clock.
    /// </summary>
    public void Draw(DrawList list, Viewport area, TextInput? focused = null, double time = 0, RlColor? backdrop = null)
    {
        viewport = area;
        focusedInput = focused;
        clock = time;
        uploadsAtStart = atlas.uploads;
        submittedEarly = false;
        texts.BeginFrame();
        sprites.BeginFrame();
        cards.BeginFrame();
        drawnItems = 0;
        commands.Clear();
        var screen = new Rect(-area.width / 2f, -area.height / 2f, area.width, area.height);
        activeClip = null;
        SetClip(screen);
        var items = list.Items;
        var first = Coverage.LastCovering(items, screen);
        if (first < 0 && backdrop is { } ground)
            ScreenQuad(ground, new Vector2(area.x, area.y), new Vector2(area.x + area.width, area.y),
                new Vector2(area.x + area.width, area.y + area.height), new Vector2(area.x, area.y + area.height),
                basics.white.u0, basics.white.v0, basics.white.u1, basics.white.v1);
        for (var i = Math.Max(0, first); i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.clip is { } c ? c.Intersect(screen) : screen);
            if (item.image != null) DrawImage(item, item.image);
            if (item.text != null) DrawText(item, item.text);
            if (item.particles is { isPlaying: true } effect) DrawParticles(item, effect);
        }
        commands.NoScissor();
    }

    /// <summary>Issues the recorded draws to raylib's batch (premultiplied blending set; the host flushes).</summary>
    public void Submit()
    {
        commands.Submit(atlas.texture.Id);
        ScreenCapture.TakePending();
    }

    // The atlas is about to be cleared: what was recorded reads the old contents, so it goes out now.
    private void SubmitBeforeAtlasClear()
    {
        if (commands.Count == 0) return;
        beginPicture?.Invoke();
        commands.SubmitSoFar(atlas.texture.Id);
        Rlgl.DrawRenderBatchActive();
        submittedEarly = true;
        if (activeClip is { } clip)
        {
            activeClip = null;
            SetClip(clip);
        }
    }

    private void SetClip(Rect clip)
    {
        if (clip == activeClip) return;
        activeClip = clip;
        var topLeft = viewport.ToWindow(new Vector2(clip.xMin, clip.yMax));
        var x = (int)MathF.Floor(topLeft.X);
        var y = (int)MathF.Floor(topLeft.Y);
        commands.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(topLeft.X + clip.width) - x),
            Math.Max(0, (int)MathF.Ceiling(topLeft.Y + clip.height) - y));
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
