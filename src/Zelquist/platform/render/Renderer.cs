using System.Numerics;
using System.Runtime.CompilerServices;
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

    /// <param name="fonts">Fonts found beforehand (fontconfig's first search is slow); else found here.</param>
    public Renderer(DesktopResources resources, HostLog log, FontSet? fonts = null)
    {
        basics = new Basics(atlas);
        this.fonts = fonts ?? new FontSet(log);
        var layout = new TextRasterizer(this.fonts);
        texts = new TextCache(layout, atlas, log);
        textMeasurer = new FontMeasurer(layout);
        sprites = new SpriteCache(resources, atlas);
        resourcesForParticles = resources;
        cards = new CardCache(atlas);
        atlas.beforeClear = SubmitBeforeAtlasClear;
    }

    public TextCache textCache => texts;

    /// <summary>Measures texts in the fonts this renderer draws with.</summary>
    public FontMeasurer textMeasurer { get; }

    public int drawnItems { get; private set; }

    private TextInput? focusedInput;
    private double clock;
    private int uploadsAtStart;
    private bool submittedEarly;
    private readonly Occluders occluders = new();
    private readonly List<Occluders.RectF> pieces = new();
    private int currentItem;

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
    /// Records the list's draws, clipped to the game area with black bars around it, over <paramref name="backdrop"/>
    /// unless an opaque item covers the area (then nothing beneath that item is drawn). The focused input gets a blinking caret;
    /// <paramref name="time"/> is the app's clock.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var items = list.Items;
        // Everything beneath an opaque item over the whole area is painted over: start there, and when that item
        // is a plain colour, let the window's clear paint it.
        var first = Coverage.LastCovering(items, screen);
        var ground = backdrop ?? Letterbox;
        if (first >= 0 && items[first] is { text: null, particles: null } cover)
        {
            ground = Premultiplied(cover.image!.color, 1);
            first++;
        }
        commands.ClearWindow(ground);
        this.ground = ground;
        currentItem = int.MaxValue; // nothing is drawn after the bars' own place
        DrawBars(area);
        painted.Clear(); // the bars lie outside the area
        paintedBeyond = Occluders.RectF.Nothing;
        activeClip = null;
        SetClip(screen);
        occluders.Build(items, first, area);
        for (var i = Math.Max(0, first); i < items.Count; i++)
        {
            var item = items[i];
            currentItem = i;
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

    private static readonly RlColor Letterbox = new(0, 0, 0, 255);

    // The window's clear this frame, and the boxes around what was recorded over it in the area so far (merged
    // into one box around them all once there are many: the question only matters for the first few items).
    private RlColor ground;
    private readonly List<Occluders.RectF> painted = new();
    private Occluders.RectF paintedBeyond = Occluders.RectF.Nothing;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Painted(Occluders.RectF box)
    {
        if (painted.Count < 32) painted.Add(box);
        else paintedBeyond = paintedBeyond.Union(box);
    }

    private void Painted(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Painted(new Occluders.RectF(
        Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
        Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y))));

    private void PaintedTriangle(RlColor color, Vector4 a, Vector4 b, Vector4 c)
    {
        commands.Triangle(color, a, b, c);
        Painted(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y), new Vector2(a.X, a.Y));
    }

    /// <summary>Whether anything recorded this frame may show under <paramref name="box"/> (else only the clear does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool OverPainted(Occluders.RectF box)
    {
        if (!paintedBeyond.Intersect(box).IsEmpty) return true;
        foreach (var p in painted)
            if (!p.Intersect(box).IsEmpty) return true;
        return false;
    }

    /// <summary>Black bars beside or above and below the area, where the window is of another shape.</summary>
    private void DrawBars(Viewport area)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        scissor = (0, 0, w, h);
        if (area.x > 0) Bar(0, 0, area.x, h);
        if (area.x + area.width < w) Bar(area.x + area.width, 0, w, h);
        if (area.y > 0) Bar(0, 0, w, area.y);
        if (area.y + area.height < h) Bar(0, area.y + area.height, w, h);
    }

    private void Bar(float x0, float y0, float x1, float y1)
    {
        var white = basics.white;
        ScreenQuad(Letterbox, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), white.u0, white.v0, white.u1, white.v1);
    }

    // The scissor box in window pixels: quads wholly outside it are left out (the closed side menu, off-screen lists).
    private (int x, int y, int width, int height) scissor;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetClip(Rect clip)
    {
        if (clip == activeClip) return;
        activeClip = clip;
        var topLeft = viewport.ToWindow(new Vector2(clip.xMin, clip.yMax));
        var x = (int)MathF.Floor(topLeft.X);
        var y = (int)MathF.Floor(topLeft.Y);
        scissor = (x, y, Math.Max(0, (int)MathF.Ceiling(topLeft.X + clip.width) - x), Math.Max(0, (int)MathF.Ceiling(topLeft.Y + clip.height) - y));
        commands.Scissor(scissor.x, scissor.y, scissor.width, scissor.height);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool OutsideScissor(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var (x, y, w, h) = scissor;
        return Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) <= x || Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) >= x + w ||
               Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) <= y || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) >= y + h;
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
