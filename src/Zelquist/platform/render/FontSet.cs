using SkiaSharp;

namespace Zelquist.Desktop.Render;

/// <summary>
/// DejaVu Sans (regular and bold) found through fontconfig, with a fallback per character from the system's
/// other fonts. A character no font has gets a replacement box. A missing DejaVu Sans falls back to the
/// system's default face, logged once.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string Family = "DejaVu Sans";

    private readonly SKFontManager manager = SKFontManager.Default;
    private readonly Dictionary<(int codepoint, bool bold), SKTypeface?> fallback = new();
    private readonly List<SKTypeface> owned = new();

    private readonly string family;

    public FontSet(HostLog log, string family = Family)
    {
        this.family = family;
        regular = Match(SKFontStyle.Normal, log);
        bold = Match(SKFontStyle.Bold, log);
    }

    /// <summary>False when the wanted family was missing and the system's default face stands in.</summary>
    public bool found { get; private set; } = true;

    public SKTypeface regular { get; }
    public SKTypeface bold { get; }

    private SKTypeface Match(SKFontStyle style, HostLog log)
    {
        var face = manager.MatchFamily(family, style);
        if (face != null && face.FamilyName.StartsWith(family, StringComparison.OrdinalIgnoreCase))
        {
            owned.Add(face);
            return face;
        }
        face?.Dispose();
        found = false;
        log.Once("font", $"the font '{family}' was not found through fontconfig; texts use the system's default face");
        var fallbackFace = manager.MatchFamily(null, style) ?? SKTypeface.Default;
        owned.Add(fallbackFace);
        return fallbackFace;
    }

    /// <summary>The face that draws <paramref name="codepoint"/>, or null for a replacement box.</summary>
    public SKTypeface? FaceFor(int codepoint, bool isBold)
    {
        var primary = isBold ? bold : regular;
        if (codepoint < 0x20 || primary.ContainsGlyph(codepoint)) return primary;
        if (fallback.TryGetValue((codepoint, isBold), out var cached)) return cached;
        var match = manager.MatchCharacter(family, isBold ? SKFontStyle.Bold : SKFontStyle.Normal, null, codepoint);
        if (match != null && !match.ContainsGlyph(codepoint))
        {
            match.Dispose();
            match = null;
        }
        if (match != null) owned.Add(match);
        fallback[(codepoint, isBold)] = match;
        return match;
    }

    public void Dispose()
    {
        foreach (var f in owned) f.Dispose();
        owned.Clear();
    }
}
