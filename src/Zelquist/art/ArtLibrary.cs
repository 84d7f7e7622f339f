using Zelquist.look;
namespace Zelquist.art;

/// <summary>
/// Every picture and clip of the game, generated once, looked up by resource path. The lists are in the
/// order the game indexes them; see README.md in this folder for the catalogue.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>Raise when any picture or clip changes, so caches keyed by it are refreshed.</summary>
    public const int Version = 1;

    /// <summary>Number of emoji pictures; emoji number n (1-based, as sent) is "emoji/(n-1)".</summary>
    public const int EmojiCount = 12;

    /// <summary>Number of built-in avatars; stored avatar index i is "avatars/i".</summary>
    public const int AvatarCount = AvatarArt.Count;

    /// <summary>Number of logo pieces and of the covers over them ("logo/0".."logo/6").</summary>
    public const int LogoPieceCount = 7;

    private readonly Dictionary<string, ArtImage> images;
    private readonly Dictionary<string, ArtClip> clips;

    internal ArtLibrary(float scale, IEnumerable<ArtImage> images, IEnumerable<ArtClip> clips)
    {
        Scale = scale;
        this.images = images.ToDictionary(i => i.Name, StringComparer.Ordinal);
        this.clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        ballSpriteList = Enumerable.Range(1, SeatColors.All.Count).Select(k => Image($"orbs/{k}")).ToArray();
        AvatarList = Enumerable.Range(0, AvatarCount).Select(i => Image($"avatars/{i}")).ToArray();
        EmojiList = Enumerable.Range(0, EmojiCount).Select(i => Image($"emoji/{i}")).ToArray();
    }

    /// <summary>Generates everything; scale 1 suits a 540x1080 window, 2 a 1080x2160 one.</summary>
    public static ArtLibrary Generate(float scale = 1f) => ArtGenerator.Generate(scale);

    public float Scale { get; }

    public IReadOnlyDictionary<string, ArtImage> Images => images;

    public IReadOnlyDictionary<string, ArtClip> Clips => clips;

    /// <summary>Seat colours: seat k and colour number k take entry k - 1.</summary>
    public static IReadOnlyList<ArtColor> colorList => SeatColors.All;

    /// <summary>Orb pictures in the seat colours, same order as <see cref="colorList"/>.</summary>
    public IReadOnlyList<ArtImage> ballSpriteList { get; }

    /// <summary>Avatar pictures by stored avatar index.</summary>
    public IReadOnlyList<ArtImage> AvatarList { get; }

    /// <summary>Emoji pictures; emoji number n is entry n - 1.</summary>
    public IReadOnlyList<ArtImage> EmojiList { get; }

    /// <summary>Countries with a flag, in the order the profile's drop-down lists them.</summary>
    public static IReadOnlyList<string> Countries => FlagCatalog.Countries;

    public ArtImage Image(string path) =>
        images.TryGetValue(path, out var image) ? image : throw new KeyNotFoundException($"no picture \"{path}\"");

    public bool TryGetImage(string path, out ArtImage image) => images.TryGetValue(path, out image!);

    public ArtClip Clip(string path) =>
        clips.TryGetValue(path, out var clip) ? clip : throw new KeyNotFoundException($"no clip \"{path}\"");

    public bool TryGetClip(string path, out ArtClip clip) => clips.TryGetValue(path, out clip!);

    /// <summary>
    /// The pictures directly inside a folder ("flags/"), in catalogue order: for "flags/" the order of
    /// <see cref="Countries"/>.
    /// </summary>
    public IReadOnlyList<ArtImage> Folder(string folder)
    {
        if (!folder.EndsWith('/')) folder += "/";
        if (folder == "flags/") return Countries.Select(n => Image("flags/" + n)).ToArray();
        return images.Values
            .Where(i => i.Name.StartsWith(folder, StringComparison.Ordinal) && !i.Name.AsSpan(folder.Length).Contains('/'))
            .OrderBy(i => i.Name, StringComparer.Ordinal)
            .ToArray();
    }
}
