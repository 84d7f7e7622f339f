/*
 * Draws the control glyphs, such as sound, chat and sharing, as white shapes on a 96x96 canvas.
 * The Glyphs table reaches each of these methods except Bubble, which Feedback and Chat call for
 * their speech balloon. Paints come from the class's small factories (S, F, Clear, ClearStroke,
 * Rounded), and each method disposes those it takes. Order matters wherever a clearing paint is
 * used: it erases what is already on the canvas, so a hole must follow the shape it cuts.
 */
using SkiaSharp;

namespace Zelquist.art;

internal static partial class IconArt
{
    /// <summary>
    /// Needs a fill paint: body and tail are drawn as two overlapping shapes, so a stroke would
    /// show the edges inside the join.
    /// </summary>
    private static void Bubble(SKCanvas c, SKPaint p, float x, float y, float w, float h)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), 16, 16);
        c.DrawPath(path, p);
        // The tail starts 2 units above the bottom edge so that no seam shows, and its tip hangs
        // 14 below. For Feedback the body ends at y 68 and the tip is at (22, 82).
        using var tail = Draw.PolygonPath(x + 14, y + h - 2, x + 12, y + h + 14, x + 32, y + h - 2);
        c.DrawPath(tail, p);
    }

    private static void Feedback(SKCanvas c)
    {
        using var f = F();
        Bubble(c, f, 10, 14, 76, 54);
        using var hole = Clear();
        using var pen = ClearStroke(7);
        c.DrawLine(34, 52, 62, 28, pen);
        // The radius is half the pen's width, so the dot looks like a continuation of the cut
        // line.
        c.DrawCircle(30, 56, 3.5f, hole);
    }

    private static void Exit(SKCanvas c)
    {
        using var p = S();
        // The three sides form one path so the corners join; the right side stays open for the
        // arrow to pass through.
        using var door = new SKPath();
        door.MoveTo(46, 16);
        door.LineTo(18, 16);
        door.LineTo(18, 80);
        door.LineTo(46, 80);
        c.DrawPath(door, p);
        c.DrawLine(38, 48, 82, 48, p);
        c.DrawLine(66, 32, 82, 48, p);
        c.DrawLine(66, 64, 82, 48, p);
    }

    private static void Leave(SKCanvas c)
    {
        using var p = S();
        c.DrawRoundRect(20, 14, 44, 68, 6, 6, p);
        using var f = F();
        c.DrawCircle(54, 50, 4.5f, f);
        // Starts inside the door and crosses its right edge at x 64, so the arrow reads as going
        // out.
        c.DrawLine(56, 48, 86, 48, p);
        c.DrawLine(74, 36, 86, 48, p);
        c.DrawLine(74, 60, 86, 48, p);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        using var f = F();
        using var body = Draw.PolygonPath(12, 36, 28, 36, 48, 18, 48, 78, 28, 60, 12, 60);
        using var round = Rounded(4);
        c.DrawPath(body, round);
        using var p = S(7);
        if (on)
        {
            // Angles run clockwise from the right, so -50 with a sweep of 100 ends at +50 and the
            // wave is centred on the speaker's axis, y 48.
            c.DrawArc(new SKRect(40, 32, 72, 64), -50, 100, false, p);
            c.DrawArc(new SKRect(36, 18, 86, 78), -50, 100, false, p);
        }
        else
        {
            c.DrawLine(60, 36, 84, 60, p);
            c.DrawLine(84, 36, 60, 60, p);
        }
    }

    private static void Music(SKCanvas c, bool on)
    {
        using var f = F();
        c.DrawOval(30, 70, 13, 10, f);
        c.DrawOval(70, 62, 13, 10, f);
        using var p = S(7);
        c.DrawLine(40, 70, 40, 22, p);
        c.DrawLine(80, 62, 80, 14, p);
        using var beam = S(11);
        // Flat ends keep the thick beam from bulging past the stems, whose centre lines it stops
        // on.
        beam.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(40, 24, 80, 16, beam);
        if (!on)
        {
            // The wide erasing stroke must come before the white one: 16 against 7 leaves a clear
            // margin of 4.5 on both sides of the slash.
            using var gap = ClearStroke(16);
            c.DrawLine(14, 14, 82, 82, gap);
            c.DrawLine(14, 14, 82, 82, p);
        }
    }

    private static void Vibration(SKCanvas c)
    {
        using var p = S(7);
        c.DrawRoundRect(32, 14, 32, 68, 8, 8, p);
        // The two zigzags mirror each other about x 48, so a point at x 20 pairs with 76 and 14
        // with 82; move them together.
        using var waves = S(6);
        c.DrawLine(20, 32, 14, 40, waves);
        c.DrawLine(14, 40, 20, 48, waves);
        c.DrawLine(20, 48, 14, 56, waves);
        c.DrawLine(14, 56, 20, 64, waves);
        c.DrawLine(76, 32, 82, 40, waves);
        c.DrawLine(82, 40, 76, 48, waves);
        c.DrawLine(76, 48, 82, 56, waves);
        c.DrawLine(82, 56, 76, 64, waves);
    }

    /// <summary>A trembling orb with motion marks: the board's shake effect.</summary>
    private static void Shake(SKCanvas c)
    {
        using var f = F();
        c.DrawCircle(48, 50, 20, f);
        using var hole = Clear();
        c.DrawCircle(41, 43, 5, hole);
        using var p = S(6);
        // 140 plus 80 ends at 220, centred on 180, which bulges left; the next arc runs from -40
        // to 40 and bulges right.
        c.DrawArc(new SKRect(12, 22, 48, 78), 140, 80, false, p);
        c.DrawArc(new SKRect(48, 22, 84, 78), -40, 80, false, p);
        c.DrawLine(40, 84, 56, 84, p);
        c.DrawLine(40, 14, 56, 14, p);
    }

    private static void Chat(SKCanvas c)
    {
        using var f = F();
        Bubble(c, f, 10, 16, 76, 52);
        using var hole = Clear();
        // The dots sit on the bubble's middle line: 16 + 52 / 2 = 42.
        c.DrawCircle(32, 42, 5, hole);
        c.DrawCircle(48, 42, 5, hole);
        c.DrawCircle(64, 42, 5, hole);
    }

    private static void Emoji(SKCanvas c)
    {
        using var f = F();
        c.DrawCircle(48, 48, 36, f);
        using var hole = Clear();
        c.DrawOval(36, 40, 5, 7, hole);
        c.DrawOval(60, 40, 5, 7, hole);
        using var mouth = ClearStroke(7);
        // Sweeps from 25 to 155 degrees through 90, which points down because y grows downwards,
        // so the mouth smiles.
        c.DrawArc(new SKRect(30, 40, 66, 70), 25, 130, false, mouth);
    }

    private static void Back(SKCanvas c)
    {
        using var p = S(9);
        c.DrawLine(22, 48, 78, 48, p);
        c.DrawLine(22, 48, 44, 26, p);
        c.DrawLine(22, 48, 44, 70, p);
    }

    private static void Close(SKCanvas c)
    {
        using var p = S(9);
        c.DrawLine(26, 26, 70, 70, p);
        c.DrawLine(70, 26, 26, 70, p);
    }

    private static void PlusGlyph(SKCanvas c)
    {
        using var p = S(10);
        c.DrawLine(48, 20, 48, 76, p);
        c.DrawLine(20, 48, 76, 48, p);
    }

    private static void Minus(SKCanvas c)
    {
        using var p = S(10);
        c.DrawLine(20, 48, 76, 48, p);
    }

    private static void Share(SKCanvas c)
    {
        using var p = S(6);
        // Both lines end within the discs drawn afterwards, which hide the stroke ends.
        c.DrawLine(28, 48, 68, 24, p);
        c.DrawLine(28, 48, 68, 72, p);
        using var f = F();
        c.DrawCircle(26, 48, 12, f);
        c.DrawCircle(70, 22, 12, f);
        c.DrawCircle(70, 74, 12, f);
    }

    private static void Copy(SKCanvas c)
    {
        using var p = S(7);
        c.DrawRoundRect(36, 32, 44, 50, 8, 8, p);
        // Only the left and top edges of the rear sheet are drawn, stopping before the front
        // sheet's outline, so nothing has to be erased where they would overlap.
        using var back = new SKPath();
        back.MoveTo(22, 66);
        back.LineTo(22, 24);
        back.QuadTo(22, 14, 32, 14);
        back.LineTo(62, 14);
        c.DrawPath(back, p);
    }

    /// <summary>Share to a messaging app: a round speech bubble with a phone handset inside.</summary>
    private static void Message(SKCanvas c)
    {
        using var p = S(7);
        c.DrawCircle(50, 46, 32, p);
        using var f = F();
        using var tail = Draw.PolygonPath(24, 62, 12, 86, 40, 76);
        c.DrawPath(tail, f);
        using var handset = new SKPath();
        handset.MoveTo(38, 30);
        handset.LineTo(44, 28);
        handset.LineTo(48, 38);
        handset.LineTo(44, 42);
        handset.QuadTo(48, 50, 54, 54);
        handset.LineTo(58, 50);
        handset.LineTo(68, 54);
        handset.LineTo(66, 60);
        handset.QuadTo(60, 66, 50, 60);
        handset.QuadTo(38, 52, 34, 40);
        handset.QuadTo(34, 33, 38, 30);
        handset.Close();
        // Rounding by just 2 softens the handset's straight corners without losing its narrow
        // shape.
        using var round = Rounded(2);
        c.DrawPath(handset, round);
    }

    private static void Menu(SKCanvas c)
    {
        using var p = S(9);
        c.DrawLine(20, 28, 76, 28, p);
        c.DrawLine(20, 48, 76, 48, p);
        c.DrawLine(20, 68, 76, 68, p);
    }

    private static void Check(SKCanvas c)
    {
        using var p = S(10);
        c.DrawLine(20, 50, 40, 70, p);
        c.DrawLine(40, 70, 78, 28, p);
    }

    private static void Resume(SKCanvas c)
    {
        using var p = S(8);
        // Runs from -60 through 300 degrees to 240, leaving a 60 degree gap centred on the top.
        // The arrowhead below covers the starting end, near (64, 20).
        c.DrawArc(new SKRect(16, 16, 80, 80), -60, 300, false, p);
        using var f = F();
        using var head = Draw.PolygonPath(62, 8, 82, 24, 58, 32);
        c.DrawPath(head, f);
        using var tri = Draw.PolygonPath(40, 34, 62, 48, 40, 62);
        c.DrawPath(tri, f);
    }

    private static void Info(SKCanvas c)
    {
        using var p = S(7);
        c.DrawCircle(48, 48, 36, p);
        using var f = F();
        c.DrawCircle(48, 30, 5.5f, f);
        using var bar = S(9);
        c.DrawLine(48, 44, 48, 68, bar);
    }
}
