namespace Zelquist.Desktop.Gallery;

/// <summary>How a page shows its pictures: on the tile colour, on the screen's own ground, or on a light ground.</summary>
public enum GalleryGround
{
    Tile,
    Screen,
    Light,
}

/// <summary>One page of the gallery: its title, its resource paths in order, and how many columns they take.</summary>
public sealed record GalleryPage(string title, IReadOnlyList<string> paths, int columns, GalleryGround ground = GalleryGround.Tile)
{
    /// <summary>The logo page also runs the start-up screen's reveal.</summary>
    public bool isLogo => title == GalleryPages.LogoTitle;
}

/// <summary>
/// Splits every resource path into pages of pictures big enough to judge, in a fixed order; whatever no page
/// claims goes to a last page, so a picture added to the art set always shows up.
/// </summary>
public static class GalleryPages
{
    public const string LogoTitle = "Logo and its seven covers";

    // Each page: its title, the prefixes it takes (a path ending in '/' is a folder), its columns and
    // how many pictures fit before the page splits in two.
    private static readonly (string title, string[] prefixes, int columns, int perPage, GalleryGround ground)[] Plan =
    [
        ("Orbs, board pieces, rings", ["orbs/", "board/", "ui/clock_ring", "ui/ring"], 4, 16, GalleryGround.Tile),
        ("Avatars and emoji", ["avatars/", "emoji/"], 6, 24, GalleryGround.Tile),
        ("Flags and World", ["World", "flags/"], 8, 40, GalleryGround.Tile),
        ("Icons", ["icons/"], 7, 35, GalleryGround.Tile),
        ("Seat pictures and UI pieces", ["ui/", "anim/", "fx/"], 6, 36, GalleryGround.Tile),
        // The covers are drawn in the screen's ground colour: they only show as shapes on a light ground.
        (LogoTitle, ["logo"], 4, 16, GalleryGround.Light),
    ];

    public static IReadOnlyList<GalleryPage> For(IEnumerable<string> allPaths)
    {
        var left = allPaths.OrderBy(p => p, NaturalOrder.Instance).ToList();
        var pages = new List<GalleryPage>();
        foreach (var (title, prefixes, columns, perPage, ground) in Plan)
        {
            var taken = left.Where(p => prefixes.Any(prefix => Matches(p, prefix))).ToList();
            if (taken.Count == 0) continue;
            left.RemoveAll(taken.Contains);
            AddSplit(pages, title, taken, columns, perPage, ground);
        }
        if (left.Count > 0) AddSplit(pages, "Other resources", left, 6, 36, GalleryGround.Tile);
        return pages;
    }

    private static bool Matches(string path, string prefix) =>
        prefix.EndsWith('/') ? path.StartsWith(prefix, StringComparison.Ordinal)
            : path == prefix || path.StartsWith(prefix + "/", StringComparison.Ordinal);

    private static void AddSplit(List<GalleryPage> pages, string title, List<string> paths, int columns, int perPage, GalleryGround ground)
    {
        var parts = (paths.Count + perPage - 1) / perPage;
        for (var i = 0; i < parts; i++)
        {
            var part = paths.Skip(i * perPage).Take(perPage).ToList();
            var name = parts == 1 ? title : $"{title} ({i + 1}/{parts})";
            pages.Add(new GalleryPage(name, part, columns, ground));
        }
    }
}

/// <summary>Orders paths as text, except that a trailing number counts by value ("emoji/2" before "emoji/10").</summary>
internal sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? a, string? b)
    {
        var (stemA, numberA) = Split(a ?? "");
        var (stemB, numberB) = Split(b ?? "");
        var byStem = string.CompareOrdinal(stemA, stemB);
        return byStem != 0 ? byStem : numberA.CompareTo(numberB);
    }

    private static (string stem, long number) Split(string path)
    {
        var i = path.Length;
        while (i > 0 && char.IsAsciiDigit(path[i - 1])) i--;
        if (i == path.Length || path.Length - i > 9) return (path, -1);
        return (path[..i], long.Parse(path[i..], System.Globalization.CultureInfo.InvariantCulture));
    }
}
