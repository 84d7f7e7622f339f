using System.Numerics;
using Raylib_cs;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Views;
using RlColor = Raylib_cs.Color;

namespace Zelquist.platform.render;

/// <summary>
/// Draws a frame's draw list with raylib's batched quads: sprites (tint, alpha, fill, radial fill, rotation),
/// rounded cards cut from <see cref="CardTexture"/>, and texts from <see cref="TextCache"/>. Every texture is
/// premultiplied and drawn with premultiplied blending, so scaled and mipmapped edges stay clean.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private readonly DesktopResources resources;
    private readonly Dictionary<Sprite, Texture2D?> spriteTextures = new();
    private readonly CardTexture card = new();
    private readonly FontSet fonts;
    private readonly TextCache texts;
    private readonly Vector2[] polygon = new Vector2[16];
    private Viewport viewport;
    private Rect? activeClip;

    public Renderer(DesktopResources resources, HostLog log)
    {
        this.resources = resources;
        fonts = new FontSet(log);
        texts = new TextCache(new TextRasterizer(fonts));
    }

    public TextCache textCache => texts;

    public int drawnItems { get; private set; }

    public void Draw(DrawList list, Viewport area)
    {
        viewport = area;
        texts.BeginFrame();
        drawnItems = 0;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        activeClip = null;
        foreach (var item in list.Items)
        {
            SetClip(item.clip);
            if (item.image != null) DrawImage(item, item.image);
            if (item.text != null) DrawText(item, item.text);
        }
        SetClip(null);
        Raylib.EndBlendMode();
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

    private uint? TextureOf(Sprite sprite)
    {
        if (spriteTextures.TryGetValue(sprite, out var known)) return known?.Id;
        Texture2D? texture = null;
        if (resources.TakePixels(sprite, out var rgba))
        {
            var t = Textures.UploadPremultiplied(Textures.Premultiply(rgba), sprite.width, sprite.height, mipmaps: true);
            sprite.texture = t;
            texture = t;
        }
        else if (sprite.texture is Texture2D given)
        {
            texture = given;
        }
        spriteTextures[sprite] = texture;
        return texture?.Id;
    }

    public void Dispose()
    {
        foreach (var t in spriteTextures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        spriteTextures.Clear();
        texts.Dispose();
        card.Dispose();
        fonts.Dispose();
    }
}
