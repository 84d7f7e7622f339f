using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Rounded cards up to 512 pixels drawn whole into the atlas at their pixel size (one quad instead of nine; a
/// screen of tiles is hundreds of cards). Cards of a size not drawn yet beyond the frame's budget, larger or
/// rotated cards take the nine-slice path instead, and so does a card whose size changes every frame (a panel
/// popping in) until its size holds for two frames: making a card per frame would fill the atlas.
/// </summary>
public sealed class CardCache(Atlas atlas)
{
    public const int MaxSide = 512;

    private readonly Dictionary<(int w, int h, int r), AtlasRegion> entries = new();
    private readonly Dictionary<(int w, int h, int r), long> waiting = new();
    private int madeThisFrame;
    private long frame;

    public int budgetPerFrame { get; set; } = 2;

    /// <summary>Drawing time a frame may spend on new cards; the others take the nine-slice path meanwhile.</summary>
    public double msPerFrame { get; set; } = 1.0;

    private long spentTicks;

    public void BeginFrame()
    {
        madeThisFrame = 0;
        spentTicks = 0;
        frame++;
        if (frame % 120 != 0 || waiting.Count == 0) return;
        List<(int, int, int)>? gone = null;
        foreach (var (key, last) in waiting)
            if (frame - last > 2) (gone ??= new()).Add(key);
        if (gone != null)
            foreach (var key in gone) waiting.Remove(key);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AtlasRegion? Get(int width, int height, int radius)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide) return null;
        var key = (width, height, radius);
        if (entries.TryGetValue(key, out var region) && region.generation == atlas.generation) return region;
        if (madeThisFrame >= budgetPerFrame || spentTicks > msPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000.0) return null;
        var held = waiting.TryGetValue(key, out var last) && last >= frame - 1;
        waiting[key] = frame;
        if (!held) return null;
        waiting.Remove(key);
        madeThisFrame++;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var pixels = Pixels(width, height, radius);
        spentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        if (atlas.Add(width, height, pixels) is not { } made) return null;
        entries[key] = made;
        return made;
    }

    private static byte[] Pixels(int width, int height, int radius)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawRoundRect(new SKRect(0, 0, width, height), radius, radius, paint);
        }
        return bitmap.Bytes;
    }
}
