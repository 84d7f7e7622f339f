using System.Runtime.CompilerServices;
using SkiaSharp;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Sprites in the atlas at about the size they are drawn (sizes step by a quarter octave, never above the
/// sprite's own), resampled with SkiaSharp's mipmapped filter, so a large picture drawn small stays smooth
/// without mipmaps on the atlas. Like texts, a frame makes only a few new sizes while another can stand in, and
/// a size that changes every frame (a panel popping in) is stood in for until it holds for two frames, unless the
/// stand-in is much too small.
/// </summary>
public sealed class SpriteCache
{
    public sealed class Entry
    {
        public required AtlasRegion region;
        public required int width;
        public required int height;
    }

    private readonly Dictionary<(Sprite, int, int), Entry> entries = new();
    private readonly Dictionary<Sprite, List<Entry>> bySprite = new();
    private readonly DesktopResources resources;
    private readonly Atlas atlas;
    private int madeThisFrame;

    public SpriteCache(DesktopResources resources, Atlas atlas)
    {
        this.resources = resources;
        this.atlas = atlas;
    }

    public int budgetPerFrame { get; set; } = 3;

    /// <summary>How much larger (in width or height) than the nearest stand-in a size may be before it is made at once.</summary>
    public double growthBeforeNew { get; set; } = 1.5;

    /// <summary>Resampling time a frame may spend on sprites that have no stand-in; the rest wait a frame or two.</summary>
    public double msPerFrame { get; set; } = 1.0;

    private long spentTicks;

    // Sizes asked for and stood in for, by the frame they were last asked for.
    private readonly Dictionary<(Sprite, int, int), long> waiting = new();
    private long frame;

    public void BeginFrame()
    {
        madeThisFrame = 0;
        spentTicks = 0;
        frame++;
        if (frame % 120 != 0 || waiting.Count == 0) return;
        List<(Sprite, int, int)>? gone = null;
        foreach (var (key, last) in waiting)
            if (frame - last > 2) (gone ??= new()).Add(key);
        if (gone != null)
            foreach (var key in gone) waiting.Remove(key);
    }

    /// <summary>Size on the quarter-octave ladder at or above <paramref name="pixels"/>, at most <paramref name="max"/>.</summary>
    public static int Step(float pixels, int max)
    {
        if (pixels >= max) return max;
        var k = MathF.Ceiling(MathF.Log2(Math.Max(4f, pixels)) * 4f);
        return Math.Clamp((int)MathF.Ceiling(MathF.Pow(2f, k / 4f)), 1, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Entry? Get(Sprite sprite, float drawnWidth, float drawnHeight)
    {
        if (sprite.width <= 0 || sprite.height <= 0) return null;
        var w = Math.Min(Step(drawnWidth, sprite.width), atlas.size / 2);
        var h = Math.Min(Step(drawnHeight, sprite.height), atlas.size / 2);
        if (entries.TryGetValue((sprite, w, h), out var hit) && hit.region.generation == atlas.generation) return hit;
        if (Nearest(sprite, w, h) is { } standIn && (madeThisFrame >= budgetPerFrame || !Settled((sprite, w, h), standIn))) return standIn;
        if (spentTicks > msPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000.0) return null;
        waiting.Remove((sprite, w, h));
        if (!resources.PixelsOf(sprite, out var rgba)) return null;
        madeThisFrame++;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var pixels = Resample(rgba, sprite.width, sprite.height, w, h);
        spentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        if (atlas.Add(w, h, pixels) is not { } region) return null;
        var entry = new Entry { region = region, width = w, height = h };
        entries[(sprite, w, h)] = entry;
        if (!bySprite.TryGetValue(sprite, out var list)) bySprite[sprite] = list = new List<Entry>();
        list.RemoveAll(e => e.region.generation != atlas.generation);
        list.Add(entry);
        return entry;
    }

    private bool Settled((Sprite sprite, int w, int h) key, Entry standIn)
    {
        if ((double)key.w / standIn.width > growthBeforeNew || (double)key.h / standIn.height > growthBeforeNew) return true;
        var held = waiting.TryGetValue(key, out var last) && last >= frame - 1;
        waiting[key] = frame;
        return held;
    }

    private Entry? Nearest(Sprite sprite, int w, int h)
    {
        if (!bySprite.TryGetValue(sprite, out var list)) return null;
        Entry? best = null;
        var bestScore = double.MaxValue;
        foreach (var e in list)
        {
            if (e.region.generation != atlas.generation) continue;
            var score = Math.Abs(Math.Log((double)w / e.width)) + Math.Abs(Math.Log((double)h / e.height));
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        return best;
    }

    /// <summary>Straight RGBA in, premultiplied RGBA of the new size out.</summary>
    private static byte[] Resample(byte[] straight, int width, int height, int toWidth, int toHeight)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = SKImage.FromPixelCopy(info, straight);
        using var target = new SKBitmap(new SKImageInfo(toWidth, toHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(target))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            var sampling = toWidth == width && toHeight == height
                ? new SKSamplingOptions(SKFilterMode.Nearest)
                : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            canvas.DrawImage(source, new SKRect(0, 0, toWidth, toHeight), sampling, paint);
        }
        return target.Bytes;
    }
}
