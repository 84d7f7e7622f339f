using Raylib_cs;

namespace Zelquist.Desktop.Render;

/// <summary>A place in the atlas: texel box and its texture coordinates, valid while its generation is current.</summary>
public readonly record struct AtlasRegion(int x, int y, int width, int height, float u0, float v0, float u1, float v1, int generation)
{
    public float U(float t) => u0 + (u1 - u0) * t;
    public float V(float t) => v0 + (v1 - v0) * t;
}

/// <summary>
/// One texture for everything drawn (texts, sprites at their on-screen size, card corners, plain colour), so a
/// frame is a handful of draw calls: switching textures per item is what costs most under software GL. Regions
/// are packed on shelves; when it is full it is cleared whole (a new generation) and the caches fill it again.
/// </summary>
public sealed class Atlas : IDisposable
{
    private const int Gutter = 2;
    private readonly List<(int y, int height, int x)> shelves = new();
    private int nextShelfY;
    private readonly byte[] blank; // kept: a clear during play should not allocate 16 MB

    public Atlas(int size = 2048)
    {
        this.size = size;
        blank = new byte[size * size * 4];
        texture = Textures.UploadPremultiplied(blank, size, size, mipmaps: false);
    }

    public int size { get; }
    public Texture2D texture { get; }
    public int generation { get; private set; } = 1;

    /// <summary>Runs before a clear while the atlas is in use, so draws that read the old contents go out first.</summary>
    public Action? beforeClear { get; set; }

    /// <summary>Pixel uploads so far: a frame that uploads may look different with the same draws.</summary>
    public int uploads { get; private set; }

    /// <summary>Runs after each clear, to put back what must always be there.</summary>
    public Action? refill { get; set; }

    public bool Fits(int width, int height) => width + Gutter * 2 <= size && height + Gutter * 2 <= size;

    /// <summary>Packs premultiplied pixels; on a full atlas, flushes the frame's draws so far, clears and retries.</summary>
    public AtlasRegion? Add(int width, int height, byte[] premultiplied)
    {
        if (!Fits(width, height)) return null;
        if (!TryPlace(width, height, out var x, out var y))
        {
            beforeClear?.Invoke(); // draws recorded so far still read the old contents
            Clear();
            if (!TryPlace(width, height, out x, out y)) return null;
        }
        var rect = new Rectangle(x, y, width, height);
        Raylib.UpdateTextureRec(texture, rect, premultiplied);
        uploads++;
        var s = (float)size;
        return new AtlasRegion(x, y, width, height, x / s, y / s, (x + width) / s, (y + height) / s, generation);
    }

    private void Clear()
    {
        shelves.Clear();
        nextShelfY = 0;
        generation++;
        Raylib.UpdateTexture(texture, blank);
        uploads++;
        refill?.Invoke();
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        var w = width + Gutter * 2;
        var h = height + Gutter * 2;
        for (var i = 0; i < shelves.Count; i++)
        {
            var (sy, sh, sx) = shelves[i];
            if (h <= sh && h * 10 >= sh * 7 && sx + w <= size)
            {
                shelves[i] = (sy, sh, sx + w);
                x = sx + Gutter;
                y = sy + Gutter;
                return true;
            }
        }
        if (nextShelfY + h <= size)
        {
            shelves.Add((nextShelfY, h, w));
            x = Gutter;
            y = nextShelfY + Gutter;
            nextShelfY += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    public void Dispose() => Raylib.UnloadTexture(texture);
}
