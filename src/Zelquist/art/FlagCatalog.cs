/*
 * Holds the sorted list of countries with their flag callbacks, and the names on their own. AtoJ
 * supplies the first half of the countries and KtoZ the rest; both are read once, when the class
 * is initialised, and stored as arrays. The callbacks run later, when a flag is painted. They
 * expect a 96 by 64 area and paint from the ground upwards, so the order of calls inside each one
 * matters.
 */
using SkiaSharp;
using Zelquist.look;
using static Zelquist.art.FlagPaint;

namespace Zelquist.art;

/// <summary>
/// The countries the profile offers, each with its simplified flag. Names are as commonly written in
/// English and hold no "." (the drop-down cuts a resource name at its first dot).
/// </summary>
internal static partial class FlagCatalog
{
    /// <summary>
    /// Ordinal sorting keeps the order the same whatever the machine's language settings. Names are
    /// not checked for duplicates, so a repeated country would be listed twice and yield two art
    /// jobs with the same name.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Action<SKCanvas> Draw)> All =
        AtoJ().Concat(KtoZ()).Select(f => (Name: f.Item1, Draw: f.Item2)).OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Must stay below All: static fields are initialised in the order they are written, and moving
    /// this up would read All while it is still null.
    /// </summary>
    public static readonly IReadOnlyList<string> Countries = All.Select(f => f.Name).ToArray();

    private static IEnumerable<(string, Action<SKCanvas>)> AtoJ()
    {
        yield return ("Algeria", c =>
        {
            VStripes(c, 0x006633, 0xFFFFFF);
            Crescent(c, 47, 32, 16, 4, 0, 13, 0xD21034);
            Star(c, 55, 32, 7, 0xD21034, rotation: -90);
        });
        yield return ("Argentina", c =>
        {
            HStripes(c, 0x74ACDF, 0xFFFFFF, 0x74ACDF);
            Sun(c, 48, 32, 5, 9.5f, 16, 0xF6B40E);
        });
        yield return ("Australia", c =>
        {
            Fill(c, 0x00008B);
            Union(c, 0, 0, 48, 32);
            Star(c, 24, 48, 7.5f, 0xFFFFFF, 7, 0.45f);
            // The third value is the radius, so the last star, at 2.2, is about half the size of
            // the others.
            foreach (var (x, y, r) in new[] { (72f, 54f, 4.2f), (60f, 29f, 4f), (72f, 10f, 4f), (83f, 25f, 4f), (76f, 36f, 2.2f) })
                Star(c, x, y, r, 0xFFFFFF, 7, 0.45f);
        });
        yield return ("Austria", c => HStripes(c, 0xC8102E, 0xFFFFFF, 0xC8102E));
        yield return ("Bangladesh", c =>
        {
            Fill(c, 0x006A4E);
            Disc(c, 43, 32, 18, 0xF42A41);
        });
        yield return ("Belgium", c => VStripes(c, 0x000000, 0xFDDA24, 0xEF3340));
        yield return ("Brazil", c =>
        {
            Fill(c, 0x009C3B);
            Poly(c, 0xFFDF00, 8, 32, 48, 6, 88, 32, 48, 58);
            Disc(c, 48, 32, 14, 0x002776);
            c.Save();
            // Limits what follows to the blue disc. The band is a circle of radius 33 centred at
            // (40, 62), far larger than the disc, and without the clip its ring would run across
            // the whole flag.
            using (var clip = new SKPath())
            {
                clip.AddCircle(48, 32, 14);
                c.ClipPath(clip, SKClipOperation.Intersect, true);
            }
            using (var band = Draw.Stroke(Palette.White, 2.6f))
                c.DrawCircle(40, 62, 33, band);
            foreach (var (x, y) in new[] { (44f, 39f), (50f, 37f), (54f, 41f), (47f, 43f), (52f, 45f) })
                Disc(c, x, y, 0.9f, 0xFFFFFF);
            c.Restore();
        });
        yield return ("Bulgaria", c => HStripes(c, 0xFFFFFF, 0x00966E, 0xD62612));
        yield return ("Canada", c =>
        {
            VWeighted(c, [1, 2, 1], [0xD80621, 0xFFFFFF, 0xD80621]);
            MapleLeaf(c, 48, 33, 17, 0xD80621);
        });
        yield return ("Chile", c =>
        {
            HStripes(c, 0xFFFFFF, 0xD52B1E);
            Rect(c, 0, 0, 32, 32, 0x0039A6);
            Star(c, 16, 16, 7, 0xFFFFFF);
        });
        yield return ("China", c =>
        {
            Fill(c, 0xEE1C25);
            Star(c, 16, 16, 9.6f, 0xFFDE00);
            // Positions and sizes lie on a grid of 3.2 units, a twentieth of the height: the big
            // star is at 5, 5 with radius 3, and the first small one at 10, 2 with radius 1. The
            // rotation is worked out from the big star's centre at (16, 16).
            foreach (var (x, y) in new[] { (32f, 6.4f), (38.4f, 12.8f), (38.4f, 22.4f), (32f, 28.8f) })
                Star(c, x, y, 3.2f, 0xFFDE00, rotation: Towards(x, y, 16, 16));
        });
        yield return ("Colombia", c => HWeighted(c, [2, 1, 1], [0xFCD116, 0x003893, 0xCE1126]));
        yield return ("Croatia", c =>
        {
            HStripes(c, 0xFF0000, 0xFFFFFF, 0x171796);
            Rect(c, 40, 19, 16, 4, 0x171796);
            // White fills the whole check area first, so the loop needs to paint only the red
            // squares. Four columns and five rows of 4 units fill its 16 by 20 exactly, and the
            // top left square is red.
            Rect(c, 40, 23, 16, 20, 0xFFFFFF);
            for (var i = 0; i < 4; i++)
                for (var j = 0; j < 5; j++)
                    if ((i + j) % 2 == 0) Rect(c, 40 + i * 4, 23 + j * 4, 4, 4, 0xFF0000);
            using var edge = Draw.Stroke(C(0x171796), 1f);
            // Drawn last so that the checks do not cover the inner half of the line.
            c.DrawRect(40, 19, 16, 24, edge);
        });
        yield return ("Cuba", c =>
        {
            HStripes(c, 0x002A8F, 0xFFFFFF, 0x002A8F, 0xFFFFFF, 0x002A8F);
            HoistTriangle(c, 0xCF142B, 55);
            Star(c, 18, 32, 9, 0xFFFFFF);
        });
        yield return ("Czech Republic", c =>
        {
            HStripes(c, 0xFFFFFF, 0xD7141A);
            HoistTriangle(c, 0x11457E, 48);
        });
        yield return ("Denmark", c => Nordic(c, 0xC8102E, 0xFFFFFF, width: 9));
        yield return ("Egypt", c =>
        {
            HStripes(c, 0xCE1126, 0xFFFFFF, 0x000000);
            // The outline mirrors itself about x = 48, for example 57 with 39 and 51 with 45, so
            // shift points in pairs.
            Poly(c, 0xC09300, 48, 24, 52, 27, 57, 25, 55, 33, 51, 36, 51, 40, 45, 40, 45, 36, 41, 33, 39, 25, 44, 27);
        });
        yield return ("Estonia", c => HStripes(c, 0x0072CE, 0x000000, 0xFFFFFF));
        yield return ("Ethiopia", c =>
        {
            HStripes(c, 0x078930, 0xFCDD09, 0xDA121A);
            Disc(c, 48, 32, 12.5f, 0x0F47AF);
            // StarPath is used directly because Draw.Star can only fill, and this star is an
            // outline.
            using var star = Draw.StarPath(48, 32, 9, 5, 0.382f);
            using var p = Draw.Stroke(C(0xFCDD09), 1.6f);
            c.DrawPath(star, p);
        });
        yield return ("Finland", c => Nordic(c, 0xFFFFFF, 0x002F6C, width: 12));
        yield return ("France", c => VStripes(c, 0x0055A4, 0xFFFFFF, 0xEF4135));
        yield return ("Germany", c => HStripes(c, 0x000000, 0xDD0000, 0xFFCE00));
        yield return ("Ghana", c =>
        {
            HStripes(c, 0xCE1126, 0xFCD116, 0x006B3F);
            Star(c, 48, 33, 10, 0x000000);
        });
        yield return ("Greece", c =>
        {
            HStripes(c, 0x0D5EAF, 0xFFFFFF, 0x0D5EAF, 0xFFFFFF, 0x0D5EAF, 0xFFFFFF, 0x0D5EAF, 0xFFFFFF, 0x0D5EAF);
            // The measures are ninths of 64: the square is five stripes high, and each arm of the
            // cross is one stripe wide, starting after two.
            Rect(c, 0, 0, 35.6f, 35.6f, 0x0D5EAF);
            Rect(c, 14.2f, 0, 7.1f, 35.6f, 0xFFFFFF);
            Rect(c, 0, 14.2f, 35.6f, 7.1f, 0xFFFFFF);
        });
        yield return ("Hungary", c => HStripes(c, 0xCD2A3E, 0xFFFFFF, 0x436F4D));
        yield return ("Iceland", c => Nordic(c, 0x02529C, 0xFFFFFF, 0xDC1E35, 13, 6.5f));
        yield return ("India", c =>
        {
            HStripes(c, 0xFF9933, 0xFFFFFF, 0x138808);
            using var wheel = Draw.Stroke(C(0x000080), 1.5f);
            c.DrawCircle(48, 32, 8.4f, wheel);
            using var spoke = Draw.Stroke(C(0x000080), 0.6f);
            // Spokes are 15 degrees apart. They stop at radius 8, within the thickness of the
            // ring, which covers about 7.65 to 9.15, so no gap shows where they meet.
            for (var i = 0; i < 24; i++)
            {
                var a = i * MathF.Tau / 24;
                c.DrawLine(48, 32, 48 + 8 * MathF.Cos(a), 32 + 8 * MathF.Sin(a), spoke);
            }
            // Covers the middle, where all the spokes run together.
            Disc(c, 48, 32, 1.6f, 0x000080);
        });
        yield return ("Indonesia", c => HStripes(c, 0xFF0000, 0xFFFFFF));
        yield return ("Iran", c =>
        {
            HStripes(c, 0x239F40, 0xFFFFFF, 0xDA0000);
            using var p = Draw.Stroke(C(0xDA0000), 1.6f);
            // A sweep of 320 degrees from 110 ends at 70, leaving a 40 degree opening centred on
            // the bottom.
            c.DrawArc(new SKRect(41, 25, 55, 40), 110, 320, false, p);
            c.DrawLine(48, 24, 48, 40, p);
            // Dashes 3 wide repeat every 6 units, one row just above and one just below the white
            // stripe. On a width of 96 the last starts at 93 and ends flush with the edge.
            for (var x = 3f; x < W; x += 6)
            {
                Rect(c, x, 18.6f, 3, 1.3f, 0xFFFFFF);
                Rect(c, x, 44.1f, 3, 1.3f, 0xFFFFFF);
            }
        });
        yield return ("Ireland", c => VStripes(c, 0x169B62, 0xFFFFFF, 0xFF883E));
        yield return ("Israel", c =>
        {
            Fill(c, 0xFFFFFF);
            Rect(c, 0, 6, W, 9, 0x0038B8);
            Rect(c, 0, 49, W, 9, 0x0038B8);
            using var p = Draw.Stroke(C(0x0038B8), 2.2f);
            // Replaces the rounded joins from Draw.Stroke so that the triangles keep sharp
            // corners.
            p.StrokeJoin = SKStrokeJoin.Miter;
            // The two triangles are the same size and share the centre (48, 32), with tips 12
            // units away and flat sides 6 units away, so together they form an even six-pointed
            // star.
            using var up = Draw.PolygonPath(48, 20, 58.4f, 38, 37.6f, 38);
            using var down = Draw.PolygonPath(48, 44, 58.4f, 26, 37.6f, 26);
            c.DrawPath(up, p);
            c.DrawPath(down, p);
        });
        yield return ("Italy", c => VStripes(c, 0x009246, 0xFFFFFF, 0xCE2B37));
        yield return ("Jamaica", c =>
        {
            Fill(c, 0x000000);
            // The green triangles meet at the centre from above and below, leaving the black
            // ground at the left and right. The gold diagonals come afterwards and cover the
            // slanted edges.
            Poly(c, 0x009B3A, 0, 0, W, 0, W / 2, H / 2);
            Poly(c, 0x009B3A, 0, H, W, H, W / 2, H / 2);
            using var p = Draw.Stroke(C(0xFED100), 9, SKStrokeCap.Square);
            c.DrawLine(0, 0, W, H, p);
            c.DrawLine(W, 0, 0, H, p);
        });
        yield return ("Japan", c =>
        {
            Fill(c, 0xFFFFFF);
            Disc(c, 48, 32, 19, 0xBC002D);
        });
        yield return ("Jordan", c =>
        {
            HStripes(c, 0x000000, 0xFFFFFF, 0x007A3D);
            HoistTriangle(c, 0xCE1126, 48);
            Star(c, 16, 32, 5, 0xFFFFFF, 7, 0.5f);
        });
    }

    /// <summary>
    /// Draws a leaf centred near (x, y), with s as the distance from there to the top tip. For
    /// Canada, y = 33 and s = 17 put the tip at 16 and the foot of the stem at about 48.6.
    /// </summary>
    private static void MapleLeaf(SKCanvas c, float x, float y, float s, uint rgb)
    {
        // Right half of the outline as x, y pairs in units of s, from the top tip down to the
        // stem. The left half is mirrored from it, so edits here stay symmetrical; keep the count
        // even and the tip first.
        float[] right = [0, -1, 0.2f, -0.62f, 0.42f, -0.74f, 0.34f, -0.22f, 0.78f, -0.5f, 0.66f, -0.16f, 0.98f, 0.02f,
            0.76f, 0.16f, 0.84f, 0.3f, 0.34f, 0.3f, 0.4f, 0.56f, 0.05f, 0.46f, 0.05f, 0.92f];
        var pts = new List<float>();
        for (var i = 0; i < right.Length; i += 2) { pts.Add(x + right[i] * s); pts.Add(y + right[i + 1] * s); }
        // Walks back up with x negated, so the outline continues from the stem without crossing
        // itself. It stops at index 2 because the tip lies on the axis and is already in the list:
        // 13 points on the way down and 12 on the way up make 25.
        for (var i = right.Length - 2; i >= 2; i -= 2) { pts.Add(x - right[i] * s); pts.Add(y + right[i + 1] * s); }
        Poly(c, rgb, pts.ToArray());
    }
}
