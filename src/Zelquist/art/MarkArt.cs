using SkiaSharp;

namespace Zelquist.art;

/// <summary>
/// The colour-blind marks: one shape per seat colour, dark with a light rim so it reads on every orb, bold
/// enough to tell apart at the large board's orb size (about 14 px across in the smallest window).
/// </summary>
internal static class MarkArt
{
    public const int Size = 64;

    /// <summary>Mark k goes with seat colour k.</summary>
    public static readonly IReadOnlyList<string> Shapes =
        ["bar", "square", "triangle", "diamond", "plus", "cross", "star", "ring"];

    private static readonly SKColor Ink = new(16, 16, 24, 235);
    private static readonly SKColor Rim = new(255, 255, 255, 235);
    private const float RimWidth = 7f;

    public static IEnumerable<ArtJob> Jobs()
    {
        for (var k = 1; k <= Shapes.Count; k++)
        {
            var shape = Shapes[k - 1];
            yield return new ArtJob($"marks/{k}", Size, Size, c => Mark(c, shape));
        }
    }

    private static void Mark(SKCanvas c, string shape)
    {
        using var path = PathOf(shape);
        if (shape == "ring")
        {
            // A hollow ring: rim outside and inside, ink between.
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11 + 2 * RimWidth, Color = Rim };
            c.DrawPath(path, rim);
            using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, Color = Ink };
            c.DrawPath(path, ink);
            return;
        }
        using (var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 2 * RimWidth, Color = Rim,
            StrokeJoin = SKStrokeJoin.Round,
        })
            c.DrawPath(path, rim);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Ink };
        c.DrawPath(path, fill);
    }

    private static SKPath PathOf(string shape)
    {
        const float m = Size / 2f;
        switch (shape)
        {
            case "bar":
            {
                // A level bar rather than a dot: a filled dot with its light rim reads as the ring at orb size.
                var p = new SKPath();
                p.AddRoundRect(new SKRect(m - 20, m - 7, m + 20, m + 7), 3, 3);
                return p;
            }
            case "square":
            {
                var p = new SKPath();
                p.AddRect(new SKRect(m - 15, m - 15, m + 15, m + 15));
                return p;
            }
            case "triangle": return Draw.PolygonPath(m, m - 20, m + 20, m + 15, m - 20, m + 15);
            case "diamond": return Draw.PolygonPath(m, m - 22, m + 19, m, m, m + 22, m - 19, m);
            case "plus":
                return Draw.PolygonPath(m - 6, m - 21, m + 6, m - 21, m + 6, m - 6, m + 21, m - 6, m + 21, m + 6, m + 6, m + 6,
                    m + 6, m + 21, m - 6, m + 21, m - 6, m + 6, m - 21, m + 6, m - 21, m - 6, m - 6, m - 6);
            case "cross":
            {
                var p = Draw.PolygonPath(m - 6, m - 21, m + 6, m - 21, m + 6, m - 6, m + 21, m - 6, m + 21, m + 6, m + 6, m + 6,
                    m + 6, m + 21, m - 6, m + 21, m - 6, m + 6, m - 21, m + 6, m - 21, m - 6, m - 6, m - 6);
                p.Transform(SKMatrix.CreateRotationDegrees(45, m, m));
                return p;
            }
            case "star": return Draw.StarPath(m, m + 1, 23, 5, 0.45f);
            case "ring":
            {
                var p = new SKPath();
                p.AddCircle(m, m, 14);
                return p;
            }
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such mark");
        }
    }
}
