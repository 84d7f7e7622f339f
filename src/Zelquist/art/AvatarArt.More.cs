/*
 * Draws five of the creature portraits: owl, penguin, robot, bunny and monster. Each method is an
 * entry in the Creatures table and is called by Portrait, which has already painted the ground and
 * set the round clip. Coordinates are pixels in the 128x128 frame, mostly mirrored about x = 64.
 * Shapes are painted from back to front, so the order of the calls decides what stays visible.
 */
using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

internal static partial class AvatarArt
{
    private static void Owl(SKCanvas c)
    {
        var feathers = C(0x8E5BD1);
        // The tufts come before the body, whose top is at 74 - 46 = 28; it hides their lower ends
        // and leaves the tips at y = 14 showing.
        Draw.Polygon(c, feathers.Darker(0.15f), 26, 40, 30, 14, 50, 30);
        Draw.Polygon(c, feathers.Darker(0.15f), 102, 40, 98, 14, 78, 30);
        Shaded(c, 64, 74, 44, 46, feathers);
        Draw.Oval(c, 64, 98, 24, 20, C(0xD9C3F5));
        using (var chest = Draw.Stroke(feathers.Lighter(0.1f), 2))
            for (var i = 0; i < 3; i++) c.DrawArc(new SKRect(52 + i * 8 - 4, 92, 60 + i * 8 - 4, 100), 20, 140, false, chest);
        foreach (var x in new[] { 45f, 83f })
        {
            Draw.Circle(c, x, 62, 17, C(0xFFB547));
            Draw.Circle(c, x, 62, 13, Palette.White);
        }
        Eyes(c, 45, 83, 63, 7.5f);
        Draw.Polygon(c, C(0xFF9F1C), 58, 76, 70, 76, 64, 88);
    }

    private static void Penguin(SKCanvas c)
    {
        Shaded(c, 64, 76, 46, 46, C(0x2B2D42));
        using (var face = new SKPath())
        {
            // Starts at the dip between the eyes and runs clockwise. The last two curves mirror
            // the first two about x = 64 (98 becomes 30, 102 becomes 26), so change them in pairs.
            face.MoveTo(64, 52);
            face.CubicTo(74, 38, 102, 44, 98, 70);
            face.CubicTo(96, 96, 78, 108, 64, 108);
            face.CubicTo(50, 108, 32, 96, 30, 70);
            face.CubicTo(26, 44, 54, 38, 64, 52);
            using var p = Draw.Fill(Palette.White);
            c.DrawPath(face, p);
        }
        Eyes(c, 48, 80, 68, 6.5f);
        Draw.Oval(c, 64, 84, 10, 5.5f, C(0xFFA62B));
        Draw.Oval(c, 64, 82, 8, 2.5f, C(0xFFC766));
        CheeksBoth(c, 38, 90, 84, 6);
    }

    private static void Robot(SKCanvas c)
    {
        var metal = C(0xC9D3E3);
        using (var stalk = Draw.Stroke(C(0x8A97AD), 4))
            c.DrawLine(64, 30, 64, 16, stalk);
        Draw.Circle(c, 64, 14, 6, C(0xFF5C6C));
        Draw.Circle(c, 62, 12, 2, new ArtColor(255, 255, 255, 200));
        // Both ears reach 4 px under the head, which is painted later over x = 28 to 100, so no
        // gap shows.
        Draw.RoundRect(c, 22, 56, 10, 24, 4, C(0x8A97AD));
        Draw.RoundRect(c, 96, 56, 10, 24, 4, C(0x8A97AD));
        using (var head = Draw.LinearFill(0, 30, 0, 110, [metal.Lighter(0.4f).ToSk(), metal.ToSk(), metal.Darker(0.2f).ToSk()]))
            c.DrawRoundRect(28, 30, 72, 76, 20, 20, head);
        Draw.RoundRect(c, 36, 46, 56, 30, 12, C(0x22304A));
        foreach (var x in new[] { 50f, 78f })
        {
            // The last stop is fully transparent, so the glow fades out instead of ending in a
            // hard rim.
            using var glow = Draw.RadialFill(x, 61, 10, [new SKColor(0x7D, 0xF9, 0xFF), new SKColor(0x2B, 0xD9, 0xFF, 90), new SKColor(0x2B, 0xD9, 0xFF, 0)]);
            c.DrawCircle(x, 61, 10, glow);
            Draw.Circle(c, x, 61, 4.5f, C(0xE6FDFF));
        }
        Draw.RoundRect(c, 46, 86, 36, 10, 5, C(0x22304A));
        // Bars at x = 55, 64 and 73 divide the mouth into four parts.
        for (var i = 1; i < 4; i++) Draw.Rect(c, 46 + i * 9, 86, 1.6f, 10, metal);
        CheeksBoth(c, 38, 90, 84, 5);
    }

    private static void Bunny(SKCanvas c)
    {
        var fur = C(0xFFF4F7);
        foreach (var (x, a) in new[] { (46f, -10f), (82f, 10f) })
        {
            // Save and Restore keep each tilt to its own ear; without them the second ear would
            // also get the first one's rotation. The pivot at y = 40 lies near the ear's base, so
            // the tips lean outwards.
            c.Save();
            c.RotateDegrees(a, x, 40);
            Draw.Oval(c, x, 26, 11, 28, fur.Darker(0.04f));
            Draw.Oval(c, x, 28, 5.5f, 20, C(0xFFB3C6));
            c.Restore();
        }
        Shaded(c, 64, 80, 40, 36, fur);
        Eyes(c, 50, 78, 76, 6.5f);
        Draw.Polygon(c, C(0xFF7FA3), 60, 88, 68, 88, 64, 93);
        CatMouth(c, 64, 95, 4, C(0xB0577A));
        // Painted after the mouth so that the teeth cover its middle.
        Draw.RoundRect(c, 60, 98, 8, 7, 2, Palette.White);
        CheeksBoth(c, 38, 90, 90, 7);
    }

    private static void Monster(SKCanvas c)
    {
        var skin = C(0x7A5CFF);
        Draw.Polygon(c, C(0xFFE066), 36, 44, 30, 16, 50, 34);
        Draw.Polygon(c, C(0xFFE066), 92, 44, 98, 16, 78, 34);
        Shaded(c, 64, 76, 46, 42, skin);
        foreach (var (x, y, r) in new[] { (40f, 54f, 4f), (88f, 96f, 5f), (92f, 58f, 3f) })
            Draw.Circle(c, x, y, r, skin.Lighter(0.25f));
        Draw.Circle(c, 64, 64, 20, Palette.White);
        Draw.Circle(c, 66, 66, 11, C(0x2FD3A0));
        Draw.Circle(c, 66, 66, 6, C(0x1E1B2E));
        Draw.Circle(c, 62, 61, 3.5f, Palette.White);
        // The arc's box is the circle of the eye white, centre 64 and radius 20, so the lid
        // follows its upper edge.
        using (var lid = Draw.Stroke(skin.Darker(0.3f), 3))
            c.DrawArc(new SKRect(44, 44, 84, 84), 200, 140, false, lid);
        using (var mouth = new SKPath())
        {
            mouth.MoveTo(46, 92);
            // The curve reaches only halfway to its control point, so the mouth is deepest at y =
            // 101, not 110.
            mouth.QuadTo(64, 110, 82, 92);
            mouth.Close();
            using var p = Draw.Fill(C(0x3B1F5C));
            c.DrawPath(mouth, p);
        }
        Draw.Polygon(c, Palette.White, 54, 94, 60, 94, 57, 100);
        Draw.Polygon(c, Palette.White, 68, 94, 74, 94, 71, 100);
    }
}
