using System.Runtime.CompilerServices;

namespace Zelquist.Desktop.Render;

/// <summary>
/// Texts in the atlas by (text, pixel size, bold, wrap width, alignment), drawn white and tinted when drawn. A
/// text whose size changes every frame (a panel scaling in) would cost a rasterisation per frame, so a frame
/// makes only a few new ones while an existing one of the same text can stand in, scaled; and while a stand-in is
/// close (within <see cref="growthBeforeNew"/> of the size wanted) the exact one is only made once the size has
/// held for two frames, so an animation costs a few rasterisations instead of one per frame.
/// </summary>
public sealed class TextCache
{
    public readonly record struct Key(string text, int pixelSize, bool bold, int wrapWidth, HorizontalAlign align);

    public sealed class Entry
    {
        public required Key key;
        public required AtlasRegion region;
        public long lastUsed;
    }

    private readonly Dictionary<Key, Entry> entries = new();
    private readonly Dictionary<(string, bool, HorizontalAlign), List<Entry>> byText = new();
    private readonly TextRasterizer rasterizer;
    private readonly Atlas atlas;
    private readonly HostLog log;
    private long frame;
    private int madeThisFrame;

    public TextCache(TextRasterizer rasterizer, Atlas atlas, HostLog log)
    {
        this.rasterizer = rasterizer;
        this.atlas = atlas;
        this.log = log;
    }

    /// <summary>New rasterisations per frame while a stand-in exists.</summary>
    public int budgetPerFrame { get; set; } = 2;

    /// <summary>How much larger than the nearest stand-in a changing text may grow before a new size is made at once.</summary>
    public double growthBeforeNew { get; set; } = 1.5;

    /// <summary>Rasterising time a frame may spend on texts that have no stand-in; the rest wait a frame or two.</summary>
    public double msPerFrame { get; set; } = 1.0;

    private long spentTicks;

    // Sizes asked for and stood in for, by the frame they were last asked for.
    private readonly Dictionary<Key, long> waiting = new();

    public int count => entries.Count;

    public TextRasterizer layout => rasterizer;
    public long rasterized { get; private set; }

    public void BeginFrame()
    {
        frame++;
        madeThisFrame = 0;
        spentTicks = 0;
        if (frame % 120 == 0) Forget();
    }

    /// <summary>
    /// The text's region, or a stand-in at another size (scale by key size / entry size); null when it cannot fit,
    /// or when it has no stand-in and this frame's rasterising time is used up (it comes on a later frame).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Entry? Get(Key key)
    {
        if (entries.TryGetValue(key, out var hit) && hit.region.generation == atlas.generation)
        {
            hit.lastUsed = frame;
            return hit;
        }
        if (Nearest(key) is { } standIn && (madeThisFrame >= budgetPerFrame || !Settled(key, standIn)))
        {
            standIn.lastUsed = frame;
            return standIn;
        }
        // A panel with many texts popping in would otherwise rasterise them all in one frame.
        if (spentTicks > msPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000.0) return null;
        waiting.Remove(key);
        madeThisFrame++;
        rasterized++;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bitmap = rasterizer.Draw(key.text, key.pixelSize, key.bold, key.wrapWidth, key.align);
        spentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        if (atlas.Add(bitmap.width, bitmap.height, bitmap.rgba) is not { } region)
        {
            log.Once("text-too-large", $"a text of {bitmap.width} x {bitmap.height} pixels is too large to draw; it is left out");
            return null;
        }
        var entry = new Entry { key = key, region = region, lastUsed = frame };
        if (entries.Remove(key, out var old)) GroupOf(key).Remove(old);
        entries[key] = entry;
        GroupOf(key).Add(entry);
        return entry;
    }

    // True when the size wanted was also wanted last frame, or the stand-in is too small to scale up nicely.
    private bool Settled(Key key, Entry standIn)
    {
        if ((double)key.pixelSize / standIn.key.pixelSize > growthBeforeNew) return true;
        var held = waiting.TryGetValue(key, out var last) && last >= frame - 1;
        waiting[key] = frame;
        return held;
    }

    private List<Entry> GroupOf(Key key)
    {
        var group = (key.text, key.bold, key.align);
        if (!byText.TryGetValue(group, out var list)) byText[group] = list = new List<Entry>();
        return list;
    }

    private Entry? Nearest(Key key)
    {
        if (!byText.TryGetValue((key.text, key.bold, key.align), out var list)) return null;
        Entry? best = null;
        var bestRatio = double.MaxValue;
        foreach (var e in list)
        {
            if (e.region.generation != atlas.generation) continue;
            var ratio = Math.Abs(Math.Log((double)key.pixelSize / e.key.pixelSize));
            if (ratio < bestRatio)
            {
                bestRatio = ratio;
                best = e;
            }
        }
        return best;
    }

    /// <summary>Drops entries of a cleared atlas and those unused for a while (their space returns at the next clear).</summary>
    private void Forget()
    {
        List<Key>? gone = null;
        foreach (var (key, last) in waiting)
            if (frame - last > 2) (gone ??= new()).Add(key);
        if (gone != null)
            foreach (var key in gone) waiting.Remove(key);

        List<Entry>? stale = null;
        foreach (var e in entries.Values)
            if (e.region.generation != atlas.generation || frame - e.lastUsed > 600) (stale ??= new()).Add(e);
        if (stale == null) return;
        foreach (var e in stale)
        {
            entries.Remove(e.key);
            var list = GroupOf(e.key);
            list.Remove(e);
            if (list.Count == 0) byText.Remove((e.key.text, e.key.bold, e.key.align));
        }
    }
}
