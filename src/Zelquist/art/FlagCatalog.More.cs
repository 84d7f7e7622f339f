/*
 * Supplies the later half of the flag list, from Kenya to Vietnam, as pairs of country name and
 * drawing callback. The other half of the class joins this sequence to its own and sorts the
 * result, so the order here has no effect on the final list. Enumerating it only creates the
 * callbacks; painting happens when one is called with a canvas. Each callback lays down the ground
 * first and then the emblems over it, in coordinates for a 96 by 64 tile.
 */
using SkiaSharp;
using Zelquist.look;
using static Zelquist.art.FlagPaint;

namespace Zelquist.art;

internal static partial class FlagCatalog
{
    private static IEnumerable<(string, Action<SKCanvas>)> KtoZ()
    {
        yield return ("Kenya", c =>
        {
            HWeighted(c, [6, 1, 6, 1, 6], [0x000000, 0xFFFFFF, 0xBB0000, 0xFFFFFF, 0x006600]);
            // The spears cross at (48, 32) and go down before the shield ovals, which hide the
            // crossing and leave only the ends visible.
            using (var spear = Draw.Stroke(Palette.White, 1.4f))
            {
                c.DrawLine(38, 16, 58, 48, spear);
                c.DrawLine(58, 16, 38, 48, spear);
            }
            Draw.Oval(c, 48, 32, 8, 15, C(0x000000));
            Draw.Oval(c, 48, 32, 4.5f, 15, C(0xBB0000));
            Draw.Oval(c, 48, 32, 1.3f, 4, Palette.White);
        });
        yield return ("Kuwait", c =>
        {
            HStripes(c, 0x007A3D, 0xFFFFFF, 0xCE1126);
            // 21.3 and 42.7 are one and two thirds of 64, so the short side of this shape matches
            // the middle stripe.
            Poly(c, 0x000000, 0, 0, 24, 21.3f, 24, 42.7f, 0, H);
        });
        yield return ("Latvia", c => HWeighted(c, [2, 1, 2], [0x9E3039, 0xFFFFFF, 0x9E3039]));
        yield return ("Lebanon", c =>
        {
            HWeighted(c, [1, 2, 1], [0xED1C24, 0xFFFFFF, 0xED1C24]);
            // The outline goes clockwise from the top and mirrors itself about x = 48, for example
            // 56 with 40 and 62 with 34. Move points in pairs to keep the tree even.
            Poly(c, 0x00A651, 48, 18, 56, 28, 52, 28, 60, 37, 54, 37, 62, 44, 34, 44, 42, 37, 36, 37, 44, 28, 40, 28);
            Rect(c, 46.5f, 44, 3, 4, 0x00A651);
        });
        yield return ("Lithuania", c => HStripes(c, 0xFDB913, 0x006A44, 0xC1272D));
        yield return ("Malaysia", c =>
        {
            // Each rectangle runs from its stripe's top to the bottom of the flag, and the next
            // one paints over the rest. Neighbouring stripes therefore overlap, and no background
            // can show through at a fractional edge.
            for (var i = 0; i < 14; i++) Rect(c, 0, i * H / 14, W, H - i * H / 14, i % 2 == 0 ? 0xCC0001u : 0xFFFFFFu);
            // Eight fourteenths of the height, so the panel ends level with the bottom of the
            // eighth stripe.
            Rect(c, 0, 0, 48, H * 8 / 14, 0x010066);
            Crescent(c, 19, 18.3f, 12.5f, 3.6f, 0, 10.5f, 0xFFCC00);
            Star(c, 35, 18.3f, 9, 0xFFCC00, 14, 0.45f);
        });
        yield return ("Mexico", c =>
        {
            VStripes(c, 0x006847, 0xFFFFFF, 0xCE1126);
            // The arc from 20 to 160 degrees passes underneath, leaving the wreath open at the top
            // around the figure.
            using (var wreath = Draw.Stroke(C(0x2E7D32), 1.8f))
                c.DrawArc(new SKRect(39, 23, 57, 41), 20, 140, false, wreath);
            Draw.Oval(c, 48, 30, 5.5f, 7, C(0x8C5A2B));
            Disc(c, 46, 24, 2.6f, 0x6B4220);
            Rect(c, 43, 38, 10, 1.5f, 0x3B6E99);
        });
        yield return ("Morocco", c =>
        {
            Fill(c, 0xC1272D);
            using var p = Draw.Stroke(C(0x006233), 2.2f);
            // Draw.Stroke gives rounded joins; this keeps the star's tips sharp.
            p.StrokeJoin = SKStrokeJoin.Miter;
            using var path = new SKPath();
            // Steps of 144 degrees skip every other tip, so the line crosses itself into a
            // five-pointed star. The sixth point, at i = 5, is two full turns on and returns to
            // the first.
            for (var i = 0; i <= 5; i++)
            {
                var a = (-90 + i * 144) * MathF.PI / 180;
                var (x, y) = (48 + 13 * MathF.Cos(a), 33 + 13 * MathF.Sin(a));
                if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            path.Close();
            c.DrawPath(path, p);
        });
        yield return ("Netherlands", c => HStripes(c, 0xAE1C28, 0xFFFFFF, 0x21468B));
        yield return ("New Zealand", c =>
        {
            Fill(c, 0x012169);
            Union(c, 0, 0, 48, 32);
            foreach (var (x, y, r) in new[] { (72f, 53f, 5.2f), (61f, 30f, 4.4f), (72f, 12f, 4.6f), (83f, 26f, 4f) })
            {
                // White goes first with a radius 1.4 larger, so the red star painted over it keeps
                // a white border.
                Star(c, x, y, r + 1.4f, 0xFFFFFF);
                Star(c, x, y, r, 0xC8102E);
            }
        });
        yield return ("Nigeria", c => VStripes(c, 0x008751, 0xFFFFFF, 0x008751));
        yield return ("Norway", c => Nordic(c, 0xBA0C2F, 0xFFFFFF, 0x00205B, 14, 7));
        yield return ("Pakistan", c =>
        {
            Fill(c, 0x01411C);
            Rect(c, 0, 0, 24, H, 0xFFFFFF);
            Crescent(c, 59, 33, 18, 4.5f, -4.5f, 15, 0xFFFFFF);
            Star(c, 68, 24, 6.5f, 0xFFFFFF, rotation: 30);
        });
        yield return ("Peru", c => VStripes(c, 0xD91023, 0xFFFFFF, 0xD91023));
        yield return ("Philippines", c =>
        {
            HStripes(c, 0x0038A8, 0xCE1126);
            HoistTriangle(c, 0xFFFFFF, 55);
            Sun(c, 18, 32, 5, 10, 8, 0xFCD116);
            Star(c, 5, 7, 2.8f, 0xFCD116);
            Star(c, 5, 57, 2.8f, 0xFCD116);
            Star(c, 48, 32, 2.8f, 0xFCD116, rotation: 90);
        });
        yield return ("Poland", c => HStripes(c, 0xFFFFFF, 0xDC143C));
        yield return ("Portugal", c =>
        {
            VWeighted(c, [2, 3], [0x006600, 0xFF0000]);
            using (var sphere = Draw.Stroke(C(0xFFE900), 2.6f))
                c.DrawCircle(38.4f, 32, 11, sphere);
            // The three nested shapes and the ring share the centre x = 38.4, which is two fifths
            // of 96 and so lies on the line between the two colours.
            Draw.RoundRect(c, 33.4f, 25, 10, 13, 4, Palette.White);
            Draw.RoundRect(c, 35.2f, 26.8f, 6.4f, 9.4f, 3, C(0xFF0000));
            Draw.RoundRect(c, 37.2f, 28.8f, 2.4f, 4.4f, 1, Palette.White);
        });
        yield return ("Qatar", c =>
        {
            Fill(c, 0x8A1538);
            // Starts along the top edge to the first notch at x = 26. The loop then adds a tooth
            // tip at x = 36 and the next notch, and the final notch lands on H, where the bottom
            // edge closes the shape.
            var pts = new List<float> { 0, 0, 26, 0 };
            const int teeth = 9;
            for (var i = 0; i < teeth; i++)
            {
                // The tip is half a step down and the notch a full step: the first tooth has its
                // tip at H/18 and ends at H/9.
                pts.Add(36); pts.Add((i + 0.5f) * H / teeth);
                pts.Add(26); pts.Add((i + 1f) * H / teeth);
            }
            pts.Add(0); pts.Add(H);
            Poly(c, 0xFFFFFF, pts.ToArray());
        });
        yield return ("Romania", c => VStripes(c, 0x002B7F, 0xFCD116, 0xCE1126));
        yield return ("Russia", c => HStripes(c, 0xFFFFFF, 0x0039A6, 0xD52B1E));
        yield return ("Saudi Arabia", c =>
        {
            Fill(c, 0x006C35);
            using var script = Draw.Stroke(Palette.White, 2.2f);
            using var path = new SKPath();
            // Three joined curves and the upright strokes below only suggest writing at this size;
            // they do not form real letters.
            path.MoveTo(26, 26);
            path.CubicTo(32, 16, 36, 30, 42, 22);
            path.CubicTo(46, 16, 50, 30, 56, 22);
            path.CubicTo(60, 16, 64, 28, 70, 20);
            c.DrawPath(path, script);
            c.DrawLine(34, 17, 34, 27, script);
            c.DrawLine(50, 15, 50, 27, script);
            c.DrawLine(62, 16, 62, 27, script);
            using var sword = Draw.Stroke(Palette.White, 2f);
            c.DrawLine(28, 41, 68, 41, sword);
            c.DrawLine(66, 37, 66, 45, sword);
            // The triangle overlaps the start of the line at x = 28, so the blade runs into its
            // point without a gap.
            Poly(c, 0xFFFFFF, 24, 41, 30, 38.6f, 30, 43.4f);
        });
        yield return ("Singapore", c =>
        {
            HStripes(c, 0xEF3340, 0xFFFFFF);
            Crescent(c, 18, 16, 10, 3.6f, 0, 9, 0xFFFFFF);
            for (var i = 0; i < 5; i++)
            {
                // Places five stars 72 degrees apart on a circle of radius 5.2 around (28, 16.5),
                // the first at the top at y = 11.3.
                var a = (-90 + i * 72) * MathF.PI / 180;
                Star(c, 28 + 5.2f * MathF.Cos(a), 16.5f + 5.2f * MathF.Sin(a), 2.1f, 0xFFFFFF);
            }
        });
        yield return ("South Africa", c =>
        {
            HStripes(c, 0xE03C31, 0x001489);
            // Both white lines must come before both green ones, or the second white line would
            // cut across the green where the arms meet. Green is 12.8 wide on 21, which leaves 4.1
            // of white on each side. The ends start outside the flag so that they are not seen.
            Polyline(c, 0xFFFFFF, 21, -4, -4, 36, 32, W + 2, 32);
            Polyline(c, 0xFFFFFF, 21, -4, H + 4, 36, 32);
            Polyline(c, 0x007749, 12.8f, -4, -4, 36, 32, W + 2, 32);
            Polyline(c, 0x007749, 12.8f, -4, H + 4, 36, 32);
            // Painted over the inner side of the arms; the smaller black triangle then leaves a
            // gold border along the slopes.
            Poly(c, 0xFFB81C, 0, 6, 28, 32, 0, 58);
            Poly(c, 0x000000, 0, 13, 20, 32, 0, 51);
        });
        yield return ("South Korea", c =>
        {
            Fill(c, 0xFFFFFF);
            c.Save();
            // 33.7 degrees is the slope of the diagonal of a 96 by 64 tile. Everything up to
            // Restore is drawn as if level and turned about the centre.
            c.RotateDegrees(33.7f, 48, 32);
            using (var clip = new SKPath())
            {
                clip.AddCircle(48, 32, 16);
                c.ClipPath(clip, SKClipOperation.Intersect, true);
            }
            Rect(c, 30, 14, 36, 18, 0xCD2E3A);
            Rect(c, 30, 32, 36, 18, 0x0047A0);
            // The halves meet in a straight line, and these two half-size discs, each pushing into
            // the other colour, bend it into an S. The clip keeps the outer shape round.
            Disc(c, 40, 32, 8, 0xCD2E3A);
            Disc(c, 56, 32, 8, 0x0047A0);
            c.Restore();
            // Each group turns about its own centre by 56.3 degrees either way, which is 90 -
            // 33.7. Save and Restore surround each one so that the rotations do not add up.
            foreach (var (x, y, a) in new[] { (20f, 14f, -56.3f), (76f, 14f, 56.3f), (20f, 50f, 56.3f), (76f, 50f, -56.3f) })
            {
                c.Save();
                c.RotateDegrees(a, x, y);
                // Three bars at a spacing of 4, each 2.6 wide, leave gaps of 1.4.
                for (var k = -1; k <= 1; k++) Rect(c, x - 2.2f + k * 4f, y - 7, 2.6f, 14, 0x000000);
                c.Restore();
            }
        });
        yield return ("Spain", c =>
        {
            HWeighted(c, [1, 2, 1], [0xAA151B, 0xF1BF00, 0xAA151B]);
            Draw.RoundRect(c, 20, 24, 10, 14, 3, C(0xAA151B));
            Rect(c, 24, 24, 2, 14, 0xF1BF00);
            Rect(c, 18, 21, 14, 3, 0xC8A000);
        });
        yield return ("Sweden", c => Nordic(c, 0x006AA7, 0xFECC00, width: 10));
        yield return ("Switzerland", c =>
        {
            Fill(c, 0xDA291C);
            // Two 36 by 12 bars that overlap in the middle square, both centred on (48, 32).
            Rect(c, 42, 14, 12, 36, 0xFFFFFF);
            Rect(c, 30, 26, 36, 12, 0xFFFFFF);
        });
        yield return ("Tanzania", c =>
        {
            Poly(c, 0x1EB53A, 0, 0, W, 0, 0, H);
            Poly(c, 0x00A3DD, W, 0, W, H, 0, H);
            // The yellow line is 24 wide and the black one 16, so 4 units of yellow remain on each
            // side. Square caps carry the lines past the corners, which would otherwise show the
            // ground colours.
            using var yellow = Draw.Stroke(C(0xFCD116), 24, SKStrokeCap.Square);
            c.DrawLine(0, H, W, 0, yellow);
            using var black = Draw.Stroke(C(0x000000), 16, SKStrokeCap.Square);
            c.DrawLine(0, H, W, 0, black);
        });
        yield return ("Thailand", c => HWeighted(c, [1, 1, 2, 1, 1], [0xA51931, 0xF4F5F8, 0x2D2A4A, 0xF4F5F8, 0xA51931]));
        yield return ("Tunisia", c =>
        {
            Fill(c, 0xE70013);
            Disc(c, 48, 32, 16, 0xFFFFFF);
            Crescent(c, 46, 32, 12, 3, 0, 9.6f, 0xE70013);
            Star(c, 51, 32, 6, 0xE70013, rotation: -90);
        });
        yield return ("Turkey", c =>
        {
            Fill(c, 0xE30A17);
            Crescent(c, 35, 32, 16, 4, 0, 12.8f, 0xFFFFFF);
            Star(c, 53, 32, 8, 0xFFFFFF, rotation: -90);
        });
        yield return ("Ukraine", c => HStripes(c, 0x0057B7, 0xFFD700));
        yield return ("United Arab Emirates", c =>
        {
            HStripes(c, 0x00732F, 0xFFFFFF, 0x000000);
            Rect(c, 0, 0, 25, H, 0xFF0000);
        });
        yield return ("United Kingdom", c => Union(c, 0, 0, W, H));
        yield return ("United States", c =>
        {
            // Uses the same overlapping stripes as Malaysia, here with 13, so the first and last
            // are red.
            for (var i = 0; i < 13; i++) Rect(c, 0, i * H / 13, W, H - i * H / 13, i % 2 == 0 ? 0xB22234u : 0xFFFFFFu);
            // Seven thirteenths of the height ends the star panel on the lower edge of the seventh
            // stripe.
            const float cw = 40, ch = H * 7 / 13;
            Rect(c, 0, 0, cw, ch, 0x3C3B6E);
            for (var row = 0; row < 9; row++)
            {
                var n = row % 2 == 0 ? 6 : 5;
                for (var k = 0; k < n; k++)
                {
                    // The panel is split into 12 columns: rows of six use the odd ones, 1 to 11,
                    // and rows of five the even ones, 2 to 10, which staggers the stars. The first
                    // star of the top row is at 40 / 12, about 3.3.
                    var x = cw / 12 * (row % 2 == 0 ? 2 * k + 1 : 2 * k + 2);
                    Star(c, x, ch / 10 * (row + 1), 1.75f, 0xFFFFFF);
                }
            }
        });
        yield return ("Venezuela", c =>
        {
            HStripes(c, 0xFFCC00, 0x00247D, 0xCF142B);
            for (var i = 0; i < 8; i++)
            {
                // Eight stars have seven gaps, so dividing by 7 gives steps of 20 degrees, from
                // 200 to 340. That range passes over the top and forms an arch.
                var a = (200 + i * 140f / 7) * MathF.PI / 180;
                Star(c, 48 + 14 * MathF.Cos(a), 40 + 14 * MathF.Sin(a), 2.2f, 0xFFFFFF);
            }
        });
        yield return ("Vietnam", c =>
        {
            Fill(c, 0xDA251D);
            Star(c, 48, 33, 19, 0xFFFF00);
        });
    }
}
