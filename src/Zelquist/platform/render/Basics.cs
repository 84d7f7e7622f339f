using SkiaSharp;

namespace Zelquist.Desktop.Render;

/// <summary>
/// What every frame needs in the atlas: a white block for plain colour and white antialiased discs at a few
/// radii, from which rounded cards of any size are cut (quarter discs in the corners, stretched edges, a solid
/// middle). A card uses the smallest disc at least as large as its on-screen radius, so corners are only ever
/// shrunk a little and stay smooth.
/// </summary>
public sealed class Basics
{
    public static readonly int[] DiscRadii = [4, 8, 16, 32, 64, 128];

    private readonly Atlas atlas;
    private readonly AtlasRegion[] discs = new AtlasRegion[DiscRadii.Length];

    public Basics(Atlas atlas)
    {
        this.atlas = atlas;
        atlas.refill = Fill;
        Fill();
    }

    /// <summary>Centre texels of the white block: sample anywhere inside for a flat colour.</summary>
    public AtlasRegion white { get; private set; }

    public AtlasRegion Disc(float screenRadius)
    {
        for (var i = 0; i < DiscRadii.Length; i++)
            if (DiscRadii[i] >= screenRadius) return discs[i];
        return discs[^1];
    }

    /// <summary>Whether texture coordinates (u0, v0)-(u1, v1) sample only white: inside the white block, or the centre of a disc.</summary>
    public bool IsWhite(float u0, float v0, float u1, float v1)
    {
        var w = white;
        if (Math.Min(u0, u1) >= w.u0 && Math.Max(u0, u1) <= w.u1 && Math.Min(v0, v1) >= w.v0 && Math.Max(v0, v1) <= w.v1) return true;
        if (u0 != u1 || v0 != v1) return false;
        foreach (var d in discs)
            if (u0 == d.U(0.5f) && v0 == d.V(0.5f)) return true;
        return false;
    }

    private void Fill()
    {
        var block = new byte[8 * 8 * 4];
        Array.Fill(block, (byte)255);
        var w = atlas.Add(8, 8, block)!.Value;
        var s = (float)atlas.size;
        white = w with { u0 = (w.x + 3.5f) / s, v0 = (w.y + 3.5f) / s, u1 = (w.x + 4.5f) / s, v1 = (w.y + 4.5f) / s };
        for (var i = 0; i < DiscRadii.Length; i++) discs[i] = atlas.Add(DiscRadii[i] * 2, DiscRadii[i] * 2, DiscPixels(DiscRadii[i]))!.Value;
    }

    private static byte[] DiscPixels(int radius)
    {
        var size = radius * 2;
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawCircle(radius, radius, radius, paint);
        }
        return bitmap.Bytes;
    }
}
