/*
 * Produces one 128 by 128 art job per emoji, pairing a resource name with a callback that paints
 * it. The callback first paints the shared head with Face, then the mood's own method adds eyes,
 * mouth and extras on top. Those methods use fixed coordinates for a head centred on (64, 64) with
 * radius 56, so moving or resizing the head means changing them too. Small helpers such as
 * OvalEyes, ArcEye and OpenMouth are shared between moods.
 */
using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>The emoji faces sent in a game; "emoji/(n-1)" is emoji number n.</summary>
internal static class EmojiArt
{
    public const int Size = 128;

    private static readonly ArtColor Ink = ArtColor.FromHex(0x5A3300);
    private static readonly ArtColor Mouth = ArtColor.FromHex(0x7A2E0E);
    private static readonly ArtColor Tongue = ArtColor.FromHex(0xFF6F7D);
    private static readonly ArtColor Tear = ArtColor.FromHex(0x5EC8FF);
    private static readonly ArtColor Heart = ArtColor.FromHex(0xFF3B5C);

    /// <summary>
    /// Position in this table decides the resource name: "smile" at index 0 becomes emoji/0, which
    /// is emoji number 1. Add new faces at the end, because inserting or reordering renumbers those
    /// that follow.
    /// </summary>
    private static readonly (string Mood, Action<SKCanvas> Draw)[] Faces =
    [
        ("smile", Smile), ("laugh", Laugh), ("wink", Wink), ("love", Love),
        ("cool", Cool), ("wow", Wow), ("sad", Sad), ("cry", Cry),
        ("angry", Angry), ("tongue", TongueOut), ("starstruck", StarStruck), ("sleepy", Sleepy),
    ];

    /// <summary>
    /// Builds a new array on each read, in the same order as the job numbers.
    /// </summary>
    public static IReadOnlyList<string> Moods => Faces.Select(f => f.Mood).ToArray();

    public static IEnumerable<ArtJob> Jobs()
    {
        for (var i = 0; i < Faces.Length; i++)
        {
            // Copied into locals declared inside the loop so that each callback keeps its own
            // face. A callback that read Faces[i] itself would see the final i, which is past the
            // end of the table.
            var draw = Faces[i].Draw;
            // The mood text selects the red head, so renaming "angry" in the table without
            // changing this would give it the yellow one.
            var angry = Faces[i].Mood == "angry";
            yield return new ArtJob($"emoji/{i}", Size, Size, c =>
            {
                Face(c, angry);
                draw(c);
            });
        }
    }

    private static void Face(SKCanvas c, bool angry)
    {
        // Must come first, so that the head covers all of the shadow except the soft edge showing
        // below, where it sits 4 units lower.
        Draw.SoftOval(c, 64, 68, 56, 56, new SKColor(0, 0, 0, 70), 4);
        SKColor[] colors = angry
            ? [new SKColor(0xFF, 0xB0, 0x60), new SKColor(0xFF, 0x70, 0x40), new SKColor(0xD8, 0x30, 0x20)]
            : [new SKColor(0xFF, 0xEE, 0x7A), new SKColor(0xFF, 0xCC, 0x2E), new SKColor(0xF0, 0x95, 0x00)];
        // The gradient centre is up and to the left, which lights the head from there. Its
        // farthest point on the head is about 78 units away, just beyond the radius of 76, so the
        // lower right rim settles on the darkest colour.
        using (var face = Draw.RadialFill(54, 44, 76, colors, [0f, 0.55f, 1f]))
            c.DrawCircle(64, 64, 56, face);
        using (var gloss = Draw.RadialFill(50, 32, 34, [new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0)]))
            c.DrawOval(50, 32, 30, 16, gloss);
    }

    private static void OvalEyes(SKCanvas c, float y = 52, float ry = 9)
    {
        Draw.Oval(c, 46, y, 6, ry, Ink);
        Draw.Oval(c, 82, y, 6, ry, Ink);
        // The glint rises with the eye height: with the defaults it sits at 52 - 3.6 = 48.4,
        // slightly left of the pupil's centre.
        Draw.Circle(c, 44, y - ry * 0.4f, 2, new ArtColor(255, 255, 255, 220));
        Draw.Circle(c, 80, y - ry * 0.4f, 2, new ArtColor(255, 255, 255, 220));
    }

    private static void ArcEye(SKCanvas c, float x, float y, bool happy, float w = 9)
    {
        // Arc angles start at the right and run clockwise. From 200 through 340 passes over the
        // top and gives a happy arch; from 20 through 160 passes under and gives a closed,
        // drooping lid. The false argument leaves out lines to the centre.
        using var p = Draw.Stroke(Ink, 5);
        if (happy) c.DrawArc(new SKRect(x - w, y - 6, x + w, y + 8), 200, 140, false, p);
        else c.DrawArc(new SKRect(x - w, y - 8, x + w, y + 6), 20, 140, false, p);
    }

    private static void OpenMouth(SKCanvas c, float top, float depth, float halfWidth, bool teeth = true)
    {
        // The cubic's control points lie 1.3 depths down, but the curve reaches only three
        // quarters of that, so the mouth is about 0.975 of depth tall. For the laugh, top 72 and
        // depth 24 end near 95.4.
        using var path = new SKPath();
        path.MoveTo(64 - halfWidth, top);
        path.CubicTo(64 - halfWidth, top + depth * 1.3f, 64 + halfWidth, top + depth * 1.3f, 64 + halfWidth, top);
        path.Close();
        c.Save();
        using (var p = Draw.Fill(Mouth)) c.DrawPath(path, p);
        // Teeth and tongue are plain shapes larger than the space they fill, and this clip trims
        // them to the mouth. Restore must follow, or everything drawn afterwards would be cut to
        // the mouth as well.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Starts 2 units above the lip so that no dark line is left along the top edge; the clip
        // removes the excess.
        if (teeth) Draw.Rect(c, 64 - halfWidth, top - 2, halfWidth * 2, depth * 0.28f + 2, Palette.White);
        // Centred just below the mouth's lowest point, so only the upper part of the tongue is
        // visible.
        Draw.Oval(c, 64, top + depth, halfWidth * 0.55f, depth * 0.4f, Tongue);
        c.Restore();
    }

    private static void SmileLine(SKCanvas c, float y, float w, float bend = 0.6f)
    {
        using var p = Draw.Stroke(Ink, 5);
        // Takes the lower part of an oval centred on y, so the lowest point is y + w * bend. The
        // plain smile with 66, 24 and 0.6 bottoms out at 80.4.
        c.DrawArc(new SKRect(64 - w, y - w * bend, 64 + w, y + w * bend), 25, 130, false, p);
    }

    private static void Blush(SKCanvas c)
    {
        Draw.Oval(c, 32, 74, 9, 5, new ArtColor(0xFF, 0x6F, 0x6F, 110));
        Draw.Oval(c, 96, 74, 9, 5, new ArtColor(0xFF, 0x6F, 0x6F, 110));
    }

    private static void Smile(SKCanvas c)
    {
        OvalEyes(c);
        SmileLine(c, 66, 24);
        Blush(c);
    }

    private static void Laugh(SKCanvas c)
    {
        ArcEye(c, 44, 50, true);
        ArcEye(c, 84, 50, true);
        OpenMouth(c, 72, 24, 28);
        Draw.Oval(c, 22, 64, 7, 11, Tear);
        Draw.Oval(c, 106, 64, 7, 11, Tear);
        Draw.Circle(c, 20, 61, 2.2f, new ArtColor(255, 255, 255, 200));
    }

    private static void Wink(SKCanvas c)
    {
        Draw.Oval(c, 46, 52, 6, 9, Ink);
        Draw.Circle(c, 44, 48, 2, new ArtColor(255, 255, 255, 220));
        ArcEye(c, 82, 54, true);
        SmileLine(c, 64, 26, 0.7f);
        using (var tongue = new SKPath())
        {
            // A radius of 8 on a 16 by 16 square makes a full circle, placed just under the right
            // side of the smile.
            tongue.AddRoundRect(new SKRect(68, 84, 84, 100), 8, 8);
            using var p = Draw.Fill(Tongue);
            c.DrawPath(tongue, p);
        }
        Blush(c);
    }

    private static void HeartShape(SKCanvas c, float x, float y, float s, ArtColor color)
    {
        using var path = new SKPath();
        // Runs from the bottom tip up the left lobe to the notch, then back down the mirrored
        // right lobe. At size 13 and y 52 the tip is at 63.7 and the notch at 47.45. Keep the two
        // curves mirrored when changing either.
        path.MoveTo(x, y + s * 0.9f);
        path.CubicTo(x - s * 1.5f, y - s * 0.1f, x - s * 0.7f, y - s * 1.2f, x, y - s * 0.35f);
        path.CubicTo(x + s * 0.7f, y - s * 1.2f, x + s * 1.5f, y - s * 0.1f, x, y + s * 0.9f);
        path.Close();
        using var p = Draw.Fill(color);
        c.DrawPath(path, p);
    }

    private static void Love(SKCanvas c)
    {
        HeartShape(c, 44, 52, 13, Heart);
        HeartShape(c, 84, 52, 13, Heart);
        Draw.Circle(c, 39, 46, 2.6f, new ArtColor(255, 255, 255, 210));
        Draw.Circle(c, 79, 46, 2.6f, new ArtColor(255, 255, 255, 210));
        OpenMouth(c, 76, 16, 22);
    }

    private static void Cool(SKCanvas c)
    {
        using (var glasses = new SKPath())
        {
            glasses.AddRoundRect(new SKRect(24, 40, 60, 62), 10, 10);
            glasses.AddRoundRect(new SKRect(68, 40, 104, 62), 10, 10);
            using var p = Draw.Fill(ArtColor.FromHex(0x1E1E2A));
            c.DrawPath(glasses, p);
        }
        // The bridge spans 56 to 72, overlapping each lens by 4 units so that no gap opens at
        // their rounded corners.
        Draw.Rect(c, 56, 43, 16, 5, ArtColor.FromHex(0x1E1E2A));
        Draw.Line(c, 24, 46, 12, 42, ArtColor.FromHex(0x1E1E2A), 4);
        Draw.Line(c, 104, 46, 116, 42, ArtColor.FromHex(0x1E1E2A), 4);
        Draw.Polygon(c, new ArtColor(255, 255, 255, 120), 30, 44, 40, 44, 32, 56, 28, 56);
        Draw.Polygon(c, new ArtColor(255, 255, 255, 120), 74, 44, 84, 44, 76, 56, 72, 56);
        using var p2 = Draw.Stroke(Ink, 5);
        // The sweep from 30 to 140 degrees is not centred on 90, which makes the smile lopsided.
        c.DrawArc(new SKRect(46, 62, 90, 92), 30, 110, false, p2);
    }

    private static void Wow(SKCanvas c)
    {
        Draw.Circle(c, 46, 50, 10, Palette.White);
        Draw.Circle(c, 82, 50, 10, Palette.White);
        // Pupils sit 2 units below the centre of the whites, leaving more white above them.
        Draw.Circle(c, 46, 52, 6, Ink);
        Draw.Circle(c, 82, 52, 6, Ink);
        using (var brow = Draw.Stroke(Ink, 4))
        {
            c.DrawArc(new SKRect(34, 28, 58, 40), 200, 140, false, brow);
            c.DrawArc(new SKRect(70, 28, 94, 40), 200, 140, false, brow);
        }
        Draw.Oval(c, 64, 86, 11, 14, Mouth);
        Draw.Oval(c, 64, 92, 6, 5, Tongue);
    }

    private static void SadEyesAndMouth(SKCanvas c)
    {
        OvalEyes(c, 56, 8);
        using (var brow = Draw.Stroke(Ink, 4))
        {
            // The inner brow ends are higher than the outer ones, 34 against 40, which gives the
            // worried look. Angry slopes its brows the other way.
            c.DrawLine(36, 40, 52, 34, brow);
            c.DrawLine(92, 40, 76, 34, brow);
        }
        using var p = Draw.Stroke(Ink, 5);
        c.DrawArc(new SKRect(44, 82, 84, 106), 205, 130, false, p);
    }

    private static void Sad(SKCanvas c)
    {
        SadEyesAndMouth(c);
        Draw.Oval(c, 38, 74, 5, 8, Tear);
    }

    private static void Cry(SKCanvas c)
    {
        ArcEye(c, 44, 54, false);
        ArcEye(c, 84, 54, false);
        // Both x values are equal, so the fade is purely vertical. It covers 58 to 120, the exact
        // height of the two streams, and one paint therefore serves both.
        using (var stream = Draw.LinearFill(0, 58, 0, 120, [Tear.ToSk(), Tear.WithAlpha(120).ToSk()]))
        {
            c.DrawRoundRect(36, 58, 12, 62, 6, 6, stream);
            c.DrawRoundRect(80, 58, 12, 62, 6, 6, stream);
        }
        using var path = new SKPath();
        path.MoveTo(46, 94);
        // Arches upwards to about y 77.5, and Close adds the flat lower edge.
        path.CubicTo(50, 72, 78, 72, 82, 94);
        path.Close();
        using var mouth = Draw.Fill(Mouth);
        c.DrawPath(path, mouth);
    }

    private static void Angry(SKCanvas c)
    {
        // A darker ink than the shared one, used for all the features here on the red head.
        var ink = ArtColor.FromHex(0x4A1206);
        Draw.Polygon(c, ink, 30, 38, 58, 48, 56, 54, 28, 44);
        Draw.Polygon(c, ink, 98, 38, 70, 48, 72, 54, 100, 44);
        Draw.Oval(c, 46, 60, 6, 7, ink);
        Draw.Oval(c, 82, 60, 6, 7, ink);
        using var p = Draw.Stroke(ink, 5);
        c.DrawArc(new SKRect(44, 84, 84, 104), 210, 120, false, p);
    }

    private static void TongueOut(SKCanvas c)
    {
        ArcEye(c, 44, 52, true);
        Draw.Oval(c, 82, 52, 6, 9, Ink);
        Draw.Circle(c, 80, 48, 2, new ArtColor(255, 255, 255, 220));
        using (var mouth = Draw.Stroke(Ink, 5))
            c.DrawLine(42, 76, 86, 76, mouth);
        using (var tongue = new SKPath())
        {
            // Begins at 77, inside the thickness of the mouth line at 76, and is painted after it,
            // so the tongue appears to come out over the lip.
            tongue.MoveTo(52, 77);
            tongue.LineTo(76, 77);
            tongue.LineTo(76, 92);
            tongue.CubicTo(76, 106, 52, 106, 52, 92);
            tongue.Close();
            using var p = Draw.Fill(Tongue);
            c.DrawPath(tongue, p);
        }
        Draw.Line(c, 64, 80, 64, 94, Tongue.Darker(0.2f), 2);
    }

    private static void StarStruck(SKCanvas c)
    {
        var gold = ArtColor.FromHex(0xFFF3A0);
        Draw.Star(c, 44, 50, 15, ArtColor.FromHex(0xF08A00), 5, 0.48f);
        Draw.Star(c, 84, 50, 15, ArtColor.FromHex(0xF08A00), 5, 0.48f);
        // The smaller gold stars go over the orange ones at the same centres, leaving an orange
        // border; in the other order they would be hidden.
        Draw.Star(c, 44, 50, 10, gold, 5, 0.48f);
        Draw.Star(c, 84, 50, 10, gold, 5, 0.48f);
        OpenMouth(c, 74, 20, 24);
    }

    private static void Sleepy(SKCanvas c)
    {
        using (var lid = Draw.Stroke(Ink, 5))
        {
            c.DrawArc(new SKRect(36, 48, 56, 60), 20, 140, false, lid);
            c.DrawArc(new SKRect(72, 48, 92, 60), 20, 140, false, lid);
        }
        Draw.Oval(c, 64, 88, 8, 7, Mouth);
        Draw.Oval(c, 30, 82, 5, 7, Tear.WithAlpha(220));
        using var z = Draw.Stroke(ArtColor.FromHex(0x4B7BFF), 3.5f);
        using var path = new SKPath();
        // Each entry is a corner and a size, giving a larger letter near the head and a smaller
        // one higher up. MoveTo starts each as a separate open stroke within one path, so no line
        // joins them.
        foreach (var (x, y, s) in new[] { (92f, 30f, 9f), (106f, 14f, 6f) })
        {
            path.MoveTo(x, y);
            path.LineTo(x + s, y);
            path.LineTo(x, y + s);
            path.LineTo(x + s, y + s);
        }
        z.StrokeCap = SKStrokeCap.Round;
        c.DrawPath(path, z);
    }
}
