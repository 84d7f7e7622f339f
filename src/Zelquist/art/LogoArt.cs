using SkiaSharp;

namespace Zelquist.art;

/// <summary>
/// The logo: three orbs in a cluster over the word ZELQUIST, built from seven pieces. "logo" is the whole
/// logo; "logo/piece/k" is piece k alone; "logo/k" is the cover over piece k, filled with
/// <see cref="Palette.Background"/>. Drawn in order logo, then covers 0..6 on top (all the same size and
/// place), hiding cover k reveals piece k; later pieces lie over earlier ones, so hiding the covers in order
/// builds the logo up.
/// </summary>
internal static class LogoArt
{
    public const int Width = 640;
    public const int Height = 420;
    private static readonly string[] WordPieces = ["ZE", "LQ", "UI", "ST"];
    private const string Word = "ZELQUIST";
    private const float WordSize = 104f;
    private const float WordBaseline = 388f;

    public static IEnumerable<ArtJob> Jobs()
    {
        yield return new ArtJob("logo/piece/0", Width, Height, c => Orb(c, 320, 112, SeatColors.All[2]));
        yield return new ArtJob("logo/piece/1", Width, Height, c => Orb(c, 248, 190, SeatColors.All[0]));
        yield return new ArtJob("logo/piece/2", Width, Height, c => Orb(c, 392, 190, SeatColors.All[1]));
        for (var k = 0; k < WordPieces.Length; k++)
        {
            var n = k;
            yield return new ArtJob($"logo/piece/{3 + k}", Width, Height, c => WordPiece(c, n));
        }
    }

    /// <summary>Builds the covers and the whole logo from the rendered pieces.</summary>
    public static IEnumerable<ArtImage> Covers(IReadOnlyList<ArtImage> rendered)
    {
        var pieces = Enumerable.Range(0, ArtLibrary.LogoPieceCount)
            .Select(k => rendered.First(i => i.Name == $"logo/piece/{k}")).ToArray();
        int w = pieces[0].Width, h = pieces[0].Height;
        var bg = Palette.Background;
        var whole = new byte[w * h * 4];
        foreach (var piece in pieces) Over(whole, piece.Pixels);
        yield return new ArtImage("logo", w, h, whole);
        for (var k = 0; k < pieces.Length; k++)
        {
            var src = pieces[k].Pixels;
            var cover = new byte[src.Length];
            for (var i = 0; i < src.Length; i += 4)
            {
                // a little stronger than the piece so its antialiased rim stays hidden too
                var a = Math.Min(255, src[i + 3] * 3);
                if (a == 0) continue;
                cover[i] = bg.R;
                cover[i + 1] = bg.G;
                cover[i + 2] = bg.B;
                cover[i + 3] = (byte)a;
            }
            yield return new ArtImage($"logo/{k}", w, h, cover);
        }
    }

    /// <summary>Straight-alpha source-over of <paramref name="src"/> onto <paramref name="dst"/>.</summary>
    private static void Over(byte[] dst, byte[] src)
    {
        for (var i = 0; i < dst.Length; i += 4)
        {
            var sa = src[i + 3] / 255f;
            if (sa == 0) continue;
            var da = dst[i + 3] / 255f;
            var oa = sa + da * (1 - sa);
            for (var ch = 0; ch < 3; ch++)
                dst[i + ch] = (byte)MathF.Round((src[i + ch] * sa + dst[i + ch] * da * (1 - sa)) / oa);
            dst[i + 3] = (byte)MathF.Round(oa * 255);
        }
    }

    private static void Orb(SKCanvas c, float x, float y, ArtColor color)
    {
        const float r = 82;
        Draw.SoftOval(c, x + 4, y + 10, r, r, new SKColor(0, 0, 0, 120), 10);
        Draw.GlossyBall(c, x, y, r, color);
    }

    private static SKFont WordFont()
    {
        var typeface = SKTypeface.FromFamilyName(Styles.FontFamily, SKFontStyle.Bold) ?? SKTypeface.Default;
        return new SKFont(typeface, WordSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
    }

    private static void WordPiece(SKCanvas c, int n)
    {
        using var font = WordFont();
        var total = font.MeasureText(Word);
        var prefix = string.Concat(WordPieces.Take(n));
        var x = (Width - total) / 2 + font.MeasureText(prefix);
        using (var shadow = new SKPaint
        {
            IsAntialias = true, Color = new SKColor(0, 0, 0, 130),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4),
        })
            c.DrawText(WordPieces[n], x + 2, WordBaseline + 5, SKTextAlign.Left, font, shadow);
        using var fill = Draw.LinearFill(0, WordBaseline - WordSize * 0.75f, 0, WordBaseline,
            [Palette.TextPrimary.ToSk(), Palette.Accent.Lighter(0.35f).ToSk()]);
        c.DrawText(WordPieces[n], x, WordBaseline, SKTextAlign.Left, font, fill);
    }
}
