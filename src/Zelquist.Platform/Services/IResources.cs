using Zelquist.Platform.Views;

namespace Zelquist.Platform.Services;

/// <summary>Pictures by path ("flags/France", "World"); a folder lists the pictures directly inside it.</summary>
public interface IResources
{
    Sprite? LoadSprite(string path);

    /// <summary>The sprites directly in <paramref name="folder"/> ("flags"), ordered by path.</summary>
    IReadOnlyList<Sprite> LoadAll(string folder);
}

/// <summary>Resources registered in code: the art generator fills it; headless tests use it without pixels.</summary>
public sealed class MemoryResources : IResources
{
    private readonly SortedDictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public void Add(string path, Sprite sprite) => sprites[Normalize(path)] = sprite;

    public Sprite Add(string path, int width = 0, int height = 0, int border = 0)
    {
        var s = new Sprite(Normalize(path), width, height) { border = border };
        Add(path, s);
        return s;
    }

    public Sprite? LoadSprite(string path) => sprites.GetValueOrDefault(Normalize(path));

    public IReadOnlyList<Sprite> LoadAll(string folder)
    {
        var prefix = Normalize(folder) + "/";
        return sprites
            .Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal) && kv.Key.IndexOf('/', prefix.Length) < 0)
            .Select(kv => kv.Value)
            .ToList();
    }

    public IEnumerable<string> paths => sprites.Keys;

    private static string Normalize(string path) => path.Trim('/');
}
