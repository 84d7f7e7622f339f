using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>
/// The logo: three orbs in a cluster over the word ZELQUIST, built from seven pieces. "logo" is the whole
/// logo; "logo/k" is the cover that hides pieces k..6: opaque wherever any of them draws, and showing there
/// what pieces 0..k-1 alone look like on <see cref="Palette.Background"/>. Drawn in order logo, then covers
/// 6 down to 0 (cover 0 on top; all the same size and place), the topmost cover still shown decides, so hiding
/// the covers in order 0..6 builds the logo up piece by piece without biting into the pieces already shown.
/// </summary>
internal static class LogoArt
{
    public const int Width = 512;
    public const int Height = 336;

    /// <summary>The pieces are laid out on a 640x420 drawing, shrunk to the picture's size.</summary>
    private const float Shrink = Width / 640f;
    private static readonly string[] WordPieces = ["ZE", "LQ", "UI", "ST"];
    private const string Word = "ZELQUIST";
    private const float WordSize = 104f;
    private const float WordBaseline = 388f;

    private static readonly Action<SKCanvas>[] Pieces =
    [
        c => Orb(c, 320, 112, SeatColors.All[2]),
        c => Orb(c, 248, 190, SeatColors.All[0]),
        c => Orb(c, 392, 190, SeatColors.All[1]),
        c => WordPiece(c, 0),
        c => WordPiece(c, 1),
        c => WordPiece(c, 2),
        c => WordPiece(c, 3),
    ];

    public static IEnumerable<ArtJob> Jobs()
    {
        yield return new ArtJob("logo", Width, Height, c =>
        {
            c.Scale(Shrink);
            foreach (var piece in Pieces) piece(c);
        });
        for (var k = 0; k < Pieces.Length; k++)
        {
            var hidden = k;
            yield return new ArtJob($"logo/{k}", Width, Height, c =>
            {
                c.Scale(Shrink);
                Cover(c, hidden);
            });
        }
    }

    /// <summary>The logo with only pieces 0..<paramref name="shown"/>-1 drawn, on the ground colour.</summary>
    internal static ArtJob Stage(int shown) => new($"logo-stage/{shown}", Width, Height, c =>
    {
        c.Scale(Shrink);
        c.DrawColor(Palette.Background.ToSk());
        for (var j = 0; j < shown; j++) Pieces[j](c);
    });

    /// <summary>
    /// Cover k: the shape of pieces k..6, every touched pixel made opaque, filled with the ground and pieces
    /// 0..k-1 (so the pieces already revealed stay whole where later ones would lie over them).
    /// </summary>
    private static void Cover(SKCanvas c, int hidden)
    {
        float[] opaque =
        [
            0, 0, 0, 0, 1,
            0, 0, 0, 0, 1,
            0, 0, 0, 0, 1,
            0, 0, 0, 255, 0,
        ];
        using var toMask = SKColorFilter.CreateColorMatrix(opaque);
        using (var mask = new SKPaint { ColorFilter = toMask })
        {
            c.SaveLayer(mask);
            for (var j = hidden; j < Pieces.Length; j++) Pieces[j](c);
            c.Restore();
        }
        using var inside = new SKPaint { BlendMode = SKBlendMode.SrcIn };
        c.SaveLayer(inside);
        c.DrawColor(Palette.Background.ToSk());
        for (var j = 0; j < hidden; j++) Pieces[j](c);
        c.Restore();
    }

    private static void Orb(SKCanvas c, float x, float y, ArtColor color)
    {
        const float r = 82;
        Draw.SoftOval(c, x + 3, y + 8, r, r, new SKColor(0, 0, 0, 120), 6);
        Draw.GlossyBall(c, x, y, r, color);
    }

    private static SKFont WordFont()
    {
        var typeface = SKTypeface.FromFamilyName(Sizes.FontFamily, SKFontStyle.Bold) ?? SKTypeface.Default;
        return new SKFont(typeface, WordSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
    }

    private static void WordPiece(SKCanvas c, int n)
    {
        using var font = WordFont();
        var total = font.MeasureText(Word);
        var prefix = string.Concat(WordPieces.Take(n));
        var x = (640 - total) / 2 + font.MeasureText(prefix);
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
