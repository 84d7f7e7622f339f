using SkiaSharp;

namespace Zelquist.art;

/// <summary>
/// The logo: three orbs in a cluster over the word ZELQUIST, built from seven pieces. "logo" is the whole
/// logo; "logo/k" is the cover over piece k, filled with
/// <see cref="Palette.Background"/>. Drawn in order logo, then covers 0..6 on top (all the same size and
/// place), hiding cover k reveals piece k; later pieces lie over earlier ones, so hiding the covers in order
/// builds the logo up.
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

    /// <summary>How far a cover reaches past its piece, in base pixels of the picture.</summary>
    private const float GrowBy = 1.6f;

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
            var piece = Pieces[k];
            yield return new ArtJob($"logo/{k}", Width, Height, c =>
            {
                c.Scale(Shrink);
                Cover(c, piece);
            });
        }
    }

    /// <summary>
    /// The piece's shape in the ground colour: opaque wherever the piece is more than faint (alpha 11 of 255),
    /// so nothing of it shows through, with a soft ramp below that to keep the cover's own edge smooth. The
    /// shape is grown by a pixel and a half: drawn smaller than its size, the logo's and the cover's edges are
    /// filtered apart and an ungrown cover leaves a ghost outline of the letters.
    /// </summary>
    private static void Cover(SKCanvas c, Action<SKCanvas> piece)
    {
        var bg = Palette.Background;
        float[] matrix =
        [
            0, 0, 0, 0, bg.R / 255f,
            0, 0, 0, 0, bg.G / 255f,
            0, 0, 0, 0, bg.B / 255f,
            0, 0, 0, 24, 0,
        ];
        using var toGround = SKColorFilter.CreateColorMatrix(matrix);
        using var layer = new SKPaint { ColorFilter = toGround };
        var size = c.DeviceClipBounds;
        var transform = c.TotalMatrix;
        using var shape = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var shapeCanvas = new SKCanvas(shape))
        {
            shapeCanvas.Clear(SKColors.Transparent);
            shapeCanvas.SetMatrix(transform);
            piece(shapeCanvas);
        }
        // Grown by stamping the shape round a small circle (an image-filter dilation is several times slower).
        // Whole-pixel steps keep the stamps plain copies.
        var r = Math.Max(1, (int)MathF.Round(GrowBy * transform.ScaleX / Shrink));
        var d = Math.Max(1, (int)MathF.Round(r * 0.7071f));
        // The ground colour goes on once, over the stamped shape, so stamping adds no rounding to it.
        c.Save();
        c.ResetMatrix();
        c.SaveLayer(layer);
        foreach (var (x, y) in new[] { (0, 0), (r, 0), (-r, 0), (0, r), (0, -r), (d, d), (-d, d), (d, -d), (-d, -d) })
            c.DrawBitmap(shape, x, y);
        c.Restore();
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
        var typeface = SKTypeface.FromFamilyName(Styles.FontFamily, SKFontStyle.Bold) ?? SKTypeface.Default;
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
