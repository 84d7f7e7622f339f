using Raylib_cs;

namespace Zelquist.platform.render;

/// <summary>
/// Text textures by (text, pixel size, bold, wrap width, alignment), drawn white and tinted when drawn. A text
/// whose size changes every frame (a panel scaling in) would cost a rasterisation per frame, so each frame makes
/// only a few new ones while an existing texture of the same text can stand in, scaled; the exact one follows
/// on the next frames. Textures unused for a few seconds are released.
/// </summary>
public sealed class TextCache : IDisposable
{
    public readonly record struct Key(string text, int pixelSize, bool bold, int wrapWidth, HorizontalAlign align);

    public sealed class Entry
    {
        public required Key key;
        public required Texture2D texture;
        public required int width;
        public required int height;
        public long lastUsed;
    }

    private readonly Dictionary<Key, Entry> entries = new();
    private readonly Dictionary<(string, bool, HorizontalAlign), List<Entry>> byText = new();
    private readonly TextRasterizer rasterizer;
    private long frame;
    private int madeThisFrame;

    public TextCache(TextRasterizer rasterizer)
    {
        this.rasterizer = rasterizer;
    }

    /// <summary>New rasterisations per frame while a stand-in exists.</summary>
    public int budgetPerFrame { get; set; } = 3;

    /// <summary>Frames a texture may stay unused before it is released.</summary>
    public int keepFrames { get; set; } = 240;

    public int count => entries.Count;
    public long rasterized { get; private set; }

    public void BeginFrame()
    {
        frame++;
        madeThisFrame = 0;
        if (frame % 60 == 0) Evict();
    }

    /// <summary>The texture for the key, or a stand-in of the same text at another size (scale it by key size / entry size).</summary>
    public Entry Get(Key key)
    {
        if (entries.TryGetValue(key, out var hit))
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
        var entry = new Entry
        {
            key = key,
            texture = Textures.UploadPremultiplied(bitmap.rgba, bitmap.width, bitmap.height, mipmaps: false),
            width = bitmap.width,
            height = bitmap.height,
            lastUsed = frame,
        };
        entries[key] = entry;
        var group = (key.text, key.bold, key.align);
        if (!byText.TryGetValue(group, out var list)) byText[group] = list = new List<Entry>();
        list.Add(entry);
        return entry;
    }

    private Entry? Nearest(Key key)
    {
        if (!byText.TryGetValue((key.text, key.bold, key.align), out var list) || list.Count == 0) return null;
        Entry? best = null;
        var bestRatio = double.MaxValue;
        foreach (var e in list)
        {
            var ratio = Math.Abs(Math.Log((double)key.pixelSize / e.key.pixelSize));
            if (ratio < bestRatio)
            {
                bestRatio = ratio;
                best = e;
            }
        }
        return best;
    }

    private void Evict()
    {
        List<Entry>? stale = null;
        foreach (var e in entries.Values)
            if (frame - e.lastUsed > keepFrames) (stale ??= new()).Add(e);
        if (stale == null) return;
        foreach (var e in stale)
        {
            entries.Remove(e.key);
            var group = (e.key.text, e.key.bold, e.key.align);
            if (byText.TryGetValue(group, out var list))
            {
                list.Remove(e);
                if (list.Count == 0) byText.Remove(group);
            }
            Raylib.UnloadTexture(e.texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.texture);
        entries.Clear();
        byText.Clear();
    }
}
