namespace Zelquist.platform.render;

/// <summary>
/// Texts in the atlas by (text, pixel size, bold, wrap width, alignment), drawn white and tinted when drawn. A
/// text whose size changes every frame (a panel scaling in) would cost a rasterisation per frame, so a frame
/// makes only a few new ones while an existing one of the same text can stand in, scaled; the exact one follows
/// on the next frames.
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
    public int budgetPerFrame { get; set; } = 3;

    public int count => entries.Count;

    public TextRasterizer layout => rasterizer;
    public long rasterized { get; private set; }

    public void BeginFrame()
    {
        frame++;
        madeThisFrame = 0;
        if (frame % 120 == 0) Forget();
    }

    /// <summary>The text's region, or a stand-in at another size (scale by key size / entry size); null when it cannot fit.</summary>
    public Entry? Get(Key key)
    {
        if (entries.TryGetValue(key, out var hit) && hit.region.generation == atlas.generation)
        {
            hit.lastUsed = frame;
            return hit;
        }
        if (madeThisFrame >= budgetPerFrame && Nearest(key) is { } standIn)
        {
            standIn.lastUsed = frame;
            return standIn;
        }
        madeThisFrame++;
        rasterized++;
        var bitmap = rasterizer.Draw(key.text, key.pixelSize, key.bold, key.wrapWidth, key.align);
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
