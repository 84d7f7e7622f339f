/*
 * Supplies the built-in avatars as drawing jobs, one for each row of the Creatures table. Jobs
 * pairs a numbered picture name with a callback; when that runs, Portrait paints the ground, clips
 * to the circle, calls the creature's method and adds the rim. The creature methods share helpers
 * for eyes, cheeks, mouths and the shaded body, and work in fixed 128x128 coordinates. No state is
 * kept between drawings, but a creature method must undo its own canvas changes, and the order of
 * its calls decides which shape covers which.
 */
using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>Built-in avatars: round 128x128 portraits of friendly creatures, each on its own colour.</summary>
internal static partial class AvatarArt
{
    public const int Size = 128;
    /// <summary>
    /// Not derived from the table, so it has to change together with the number of rows there.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// A row's position becomes its picture number: "cat" is avatars/0 and "monster" avatars/9.
    /// Inserting or moving a row renumbers those after it, so new creatures belong at the end.
    /// </summary>
    private static readonly (string Creature, uint Ground, Action<SKCanvas> Draw)[] Creatures =
    [
        ("cat", 0x2BB5A8, Cat),
        ("fox", 0x6C5CE7, Fox),
        ("bear", 0x7BD389, Bear),
        ("panda", 0xFF8FB1, Panda),
        ("frog", 0x5DADEC, Frog),
        ("owl", 0xFFC94A, Owl),
        ("penguin", 0x48C6EF, Penguin),
        ("robot", 0xFF8A4C, Robot),
        ("bunny", 0xA78BFA, Bunny),
        ("monster", 0x34C38F, Monster),
    ];

    /// <summary>
    /// Builds a new array on each read, in table order, so index i matches avatars/i.
    /// </summary>
    public static IReadOnlyList<string> Names => Creatures.Select(c => c.Creature).ToArray();

    public static IEnumerable<ArtJob> Jobs()
    {
        for (var i = 0; i < Creatures.Length; i++)
        {
            // Declared inside the loop, so each callback keeps its own ground and creature. Using
            // i within the callback would instead share one variable that changes as the loop goes
            // on.
            var (_, ground, draw) = Creatures[i];
            yield return new ArtJob($"avatars/{i}", Size, Size, c => Portrait(c, ArtColor.FromHex(ground), draw));
        }
    }

    private static void Portrait(SKCanvas c, ArtColor ground, Action<SKCanvas> draw)
    {
        // The gradient is centred 20 px above the middle, so the ground looks lit from above.
        // Radius 63 leaves a pixel for the smoothed edge inside the 128 px frame.
        using (var bg = Draw.RadialFill(64, 44, 80, [ground.Lighter(0.35f).ToSk(), ground.ToSk(), ground.Darker(0.25f).ToSk()], [0f, 0.6f, 1f]))
            c.DrawCircle(64, 64, 63, bg);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(64, 64, 63);
            // Trims whatever a creature draws outside the disc, such as the tops of the bunny's
            // ears; the last argument smooths the cut.
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        Draw.SoftOval(c, 64, 122, 44, 12, new SKColor(0, 0, 0, 60), 6);
        draw(c);
        // Lifts the clip, and only then is the rim drawn. With radius 61.5 and width 2.5 it ends
        // at 62.75, just inside the disc.
        c.Restore();
        using var rim = Draw.Stroke(new ArtColor(255, 255, 255, 90), 2.5f);
        c.DrawCircle(64, 64, 61.5f, rim);
    }

    internal static ArtColor C(uint rgb) => ArtColor.FromHex(rgb);

    /// <summary>Big glossy dark eyes, the friendly kind.</summary>
    internal static void Eyes(SKCanvas c, float x1, float x2, float y, float r, uint color = 0x1E1B2E)
    {
        foreach (var x in new[] { x1, x2 })
        {
            Draw.Oval(c, x, y, r, r * 1.15f, C(color));
            // The glints are offset the same way in both eyes, not mirrored, so the light seems to
            // come from one side. With r = 7.5 the large one has radius 2.85 and sits 2.6 px left
            // of the centre.
            Draw.Circle(c, x - r * 0.35f, y - r * 0.45f, r * 0.38f, Palette.White);
            Draw.Circle(c, x + r * 0.35f, y + r * 0.4f, r * 0.16f, new ArtColor(255, 255, 255, 200));
        }
    }

    internal static void CheeksBoth(SKCanvas c, float x1, float x2, float y, float r = 7)
    {
        // The alpha of 120 lets the fur show through, so cheeks have to be drawn after the face.
        Draw.Oval(c, x1, y, r, r * 0.6f, C(0xFF6F91).WithAlpha(120));
        Draw.Oval(c, x2, y, r, r * 0.6f, C(0xFF6F91).WithAlpha(120));
    }

    /// <summary>
    /// Here y is the centre of the ellipse, not the mouth line: the arc dips to y + 0.7 * w. The
    /// frog's y = 78 and w = 26 put its lowest point at about 96.
    /// </summary>
    internal static void Smile(SKCanvas c, float x, float y, float w, ArtColor color, float width = 3)
    {
        using var p = Draw.Stroke(color, width);
        c.DrawArc(new SKRect(x - w, y - w * 0.7f, x + w, y + w * 0.7f), 20, 140, false, p);
    }

    /// <summary>The little "w" mouth of cats and bears.</summary>
    internal static void CatMouth(SKCanvas c, float x, float y, float s, ArtColor color)
    {
        using var p = Draw.Stroke(color, 2.6f);
        // The left arc starts at (x, y) and the right one ends there, so the two join under the
        // nose. Each is 2 * s wide.
        c.DrawArc(new SKRect(x - 2 * s, y - s, x, y + s), 0, 160, false, p);
        c.DrawArc(new SKRect(x, y - s, x + 2 * s, y + s), 20, 160, false, p);
    }

    /// <summary>
    /// Fills an oval with a gradient centred up and to the left, which makes it look round. For the
    /// cat's head (64, 72, radii 42 and 38) the light centre is at (51.4, 56.8) and the gradient
    /// radius is 54.6.
    /// </summary>
    internal static void Shaded(SKCanvas c, float x, float y, float rx, float ry, ArtColor color)
    {
        using var p = Draw.RadialFill(x - rx * 0.3f, y - ry * 0.4f, Math.Max(rx, ry) * 1.3f,
            [color.Lighter(0.25f).ToSk(), color.ToSk(), color.Darker(0.2f).ToSk()], [0f, 0.6f, 1f]);
        c.DrawOval(x, y, rx, ry, p);
    }

    private static void Cat(SKCanvas c)
    {
        var fur = C(0xFFA53D);
        Draw.Polygon(c, fur.Darker(0.1f), 28, 50, 34, 14, 58, 36);
        Draw.Polygon(c, fur.Darker(0.1f), 100, 50, 94, 14, 70, 36);
        Draw.Polygon(c, C(0xFFB3C6), 34, 42, 37, 24, 50, 36);
        Draw.Polygon(c, C(0xFFB3C6), 94, 42, 91, 24, 78, 36);
        // Covers the lower ends of the ears, so it comes after them and before the markings and
        // the face.
        Shaded(c, 64, 72, 42, 38, fur);
        using (var stripe = Draw.Stroke(fur.Darker(0.25f), 4))
        {
            c.DrawLine(64, 35, 64, 46, stripe);
            c.DrawLine(54, 37, 56, 46, stripe);
            c.DrawLine(74, 37, 72, 46, stripe);
        }
        Draw.Oval(c, 64, 88, 20, 13, C(0xFFF1DC));
        Eyes(c, 48, 80, 68, 7.5f);
        Draw.Polygon(c, C(0xFF6F91), 59, 80, 69, 80, 64, 86);
        CatMouth(c, 64, 88, 4.5f, C(0x5B3A29));
        using var whisker = Draw.Stroke(new ArtColor(255, 255, 255, 200), 1.6f);
        c.DrawLine(26, 80, 44, 84, whisker);
        c.DrawLine(26, 90, 44, 89, whisker);
        c.DrawLine(102, 80, 84, 84, whisker);
        c.DrawLine(102, 90, 84, 89, whisker);
        CheeksBoth(c, 38, 90, 82, 6);
    }

    private static void Fox(SKCanvas c)
    {
        var fur = C(0xFF7A1A);
        Draw.Polygon(c, fur, 24, 56, 28, 10, 60, 38);
        Draw.Polygon(c, fur, 104, 56, 100, 10, 68, 38);
        Draw.Polygon(c, C(0x3A2A2A), 28, 24, 28, 10, 40, 20);
        Draw.Polygon(c, C(0x3A2A2A), 100, 24, 100, 10, 88, 20);
        Draw.Polygon(c, C(0xFFE0C2), 32, 46, 32, 24, 50, 38);
        Draw.Polygon(c, C(0xFFE0C2), 96, 46, 96, 24, 78, 38);
        Shaded(c, 64, 70, 42, 36, fur);
        // A pale band across the lower face: the outer points run from cheek to cheek by way of
        // the chin, and the last three bring the edge back below the eyes.
        Draw.Polygon(c, C(0xFFF6EC), 22, 72, 64, 108, 106, 72, 86, 84, 64, 88, 42, 84);
        Draw.Oval(c, 64, 96, 14, 12, C(0xFFF6EC));
        Eyes(c, 48, 80, 66, 7);
        Draw.Oval(c, 64, 90, 6, 4.5f, C(0x2A1E1E));
        Smile(c, 64, 96, 6, C(0x5B3A29), 2.4f);
        CheeksBoth(c, 38, 90, 80, 6);
    }

    private static void Bear(SKCanvas c)
    {
        var fur = C(0xA8693F);
        Draw.Circle(c, 30, 36, 16, fur.Darker(0.05f));
        Draw.Circle(c, 98, 36, 16, fur.Darker(0.05f));
        Draw.Circle(c, 30, 36, 8, C(0xE2A77A));
        Draw.Circle(c, 98, 36, 8, C(0xE2A77A));
        Shaded(c, 64, 72, 44, 40, fur);
        Draw.Oval(c, 64, 88, 19, 15, C(0xF1CFA6));
        Eyes(c, 46, 82, 66, 6.5f);
        Draw.Oval(c, 64, 82, 7, 5, C(0x2A1B14));
        Draw.Circle(c, 62, 80.5f, 1.6f, new ArtColor(255, 255, 255, 200));
        CatMouth(c, 64, 90, 4.5f, C(0x5A3520));
        CheeksBoth(c, 36, 92, 80, 6);
    }

    private static void Panda(SKCanvas c)
    {
        Draw.Circle(c, 30, 34, 15, C(0x26232E));
        Draw.Circle(c, 98, 34, 15, C(0x26232E));
        Shaded(c, 64, 72, 44, 40, C(0xF7F7FA));
        // Each patch turns about its own centre, by opposite angles to mirror the pair. Restore
        // brings back the upright canvas before the next patch and the eyes.
        c.Save();
        c.RotateDegrees(-25, 46, 68);
        Draw.Oval(c, 46, 68, 12, 15, C(0x26232E));
        c.Restore();
        c.Save();
        c.RotateDegrees(25, 82, 68);
        Draw.Oval(c, 82, 68, 12, 15, C(0x26232E));
        c.Restore();
        // The shared Eyes helper draws dark ovals, which would hardly show on the dark patches, so
        // white discs with small pupils are used instead.
        Draw.Circle(c, 47, 67, 5.5f, Palette.White);
        Draw.Circle(c, 81, 67, 5.5f, Palette.White);
        Draw.Circle(c, 48, 68, 3.4f, C(0x26232E));
        Draw.Circle(c, 80, 68, 3.4f, C(0x26232E));
        Draw.Oval(c, 64, 84, 6.5f, 4.5f, C(0x26232E));
        CatMouth(c, 64, 91, 4.5f, C(0x26232E));
        CheeksBoth(c, 34, 94, 86, 6);
    }

    private static void Frog(SKCanvas c)
    {
        var skin = C(0x6BCB3C);
        Draw.Circle(c, 40, 44, 19, skin);
        Draw.Circle(c, 88, 44, 19, skin);
        Shaded(c, 64, 80, 50, 34, skin);
        // The whites follow the body because its top, at 80 - 34 = 46, would otherwise cover their
        // lower part.
        Draw.Circle(c, 40, 44, 13, Palette.White);
        Draw.Circle(c, 88, 44, 13, Palette.White);
        // At 42 and 86 the eyes sit 2 px nearer the middle than their whites at 40 and 88.
        Eyes(c, 42, 86, 46, 7);
        Smile(c, 64, 78, 26, C(0x2F6B1E), 3.5f);
        Draw.Circle(c, 58, 74, 1.8f, C(0x2F6B1E));
        Draw.Circle(c, 70, 74, 1.8f, C(0x2F6B1E));
        CheeksBoth(c, 30, 98, 84, 8);
        Draw.Oval(c, 64, 110, 30, 8, skin.Lighter(0.35f));
    }
}
