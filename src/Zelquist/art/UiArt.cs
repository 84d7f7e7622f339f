/*
 * Paints the small interface pictures with SkiaSharp calls instead of loading image files. Jobs
 * lazily yields an ArtJob for each picture, pairing a name and a pixel size with a callback that
 * paints it, plus a slice inset for the pieces that stretch. The painters keep no state between
 * calls: they take their colours from Palette and SeatColors and their primitives from Draw. Their
 * coordinates are absolute pixels for the size given in Jobs, so a size there and the numbers in
 * its painter must change together.
 */
using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>Seat pictures, rewards and the small UI pieces: cards, buttons, toggles, markers, particles.</summary>
internal static class UiArt
{
    /// <summary>
    /// Must be at least the corner radius of the textures that use it (28 for the card, 24 for the
    /// button), so no curve falls in the stretched part. On a 96 px texture it leaves a 32 px
    /// middle.
    /// </summary>
    public const int CardSlice = 32;
    /// <summary>
    /// Confetti cycles through three shapes, so six pieces give each shape twice, in colours three
    /// seats apart.
    /// </summary>
    public const int ConfettiCount = 6;
    /// <summary>
    /// Must equal the number of dots in Finding: frame k puts the head on dot k, so eight frames
    /// make exactly one turn and the last leads back into the first.
    /// </summary>
    public const int FindingFrames = 8;

    public static IEnumerable<ArtJob> Jobs()
    {
        yield return new ArtJob("ui/trophy", 192, 192, Trophy);
        yield return new ArtJob("ui/halo", 256, 256, Halo);
        yield return new ArtJob("ui/left", 128, 128, Left);
        yield return new ArtJob("ui/lost", 128, 128, Lost);
        yield return new ArtJob("ui/plus", 128, 128, Plus);
        yield return new ArtJob("ui/star_on", 96, 96, c => RatingStar(c, true));
        yield return new ArtJob("ui/star_off", 96, 96, c => RatingStar(c, false));
        yield return new ArtJob("ui/life", 48, 48, Life);
        yield return new ArtJob("ui/dot", 32, 32, c => Draw.Circle(c, 16, 16, 14, Palette.White));
        yield return new ArtJob("ui/card", 96, 96, c => Draw.RoundRect(c, 0, 0, 96, 96, 28, Palette.White), CardSlice);
        yield return new ArtJob("ui/button", 96, 96, Button, CardSlice);
        // 24 is both radius and inset, half the 48 px height: the ends are half circles and no
        // rows remain between the top and bottom insets, so only the width has a middle to
        // stretch.
        yield return new ArtJob("ui/pill", 96, 48, c => Draw.RoundRect(c, 0, 0, 96, 48, 24, Palette.White), 24);
        yield return new ArtJob("ui/toggle_on", 120, 64, c => Toggle(c, true));
        yield return new ArtJob("ui/toggle_off", 120, 64, c => Toggle(c, false));
        yield return new ArtJob("ui/thinking", 128, 48, Thinking);
        yield return new ArtJob("fx/spark", 32, 32, Spark);
        for (var i = 0; i < ConfettiCount; i++)
        {
            // The callback captures the variable, not its value, and a for loop shares one i
            // across its passes. Without this copy, a callback run after the loop would see i = 6.
            var n = i;
            yield return new ArtJob($"fx/confetti/{i}", 24, 24, c => Confetti(c, n));
        }
        for (var i = 0; i < FindingFrames; i++)
        {
            var n = i;
            yield return new ArtJob($"anim/finding/{i}", 128, 128, c => Finding(c, n));
        }
    }

    private static void Trophy(SKCanvas c)
    {
        var gold = Palette.Gold;
        Draw.SoftOval(c, 96, 176, 50, 8, new SKColor(0, 0, 0, 90), 5);
        using (var handles = Draw.Stroke(gold.Darker(0.15f), 11))
        {
            // Skia measures angles clockwise from three o'clock: 90 + 180 runs from the bottom
            // over the left side to the top, and 270 + 180 does the right side. The cup comes
            // later so that it covers the handles where they overlap.
            c.DrawArc(new SKRect(30, 44, 76, 100), 90, 180, false, handles);
            c.DrawArc(new SKRect(116, 44, 162, 100), 270, 180, false, handles);
        }
        using (var cup = new SKPath())
        {
            cup.MoveTo(50, 30);
            cup.LineTo(142, 30);
            cup.CubicTo(142, 92, 122, 118, 96, 122);
            cup.CubicTo(70, 118, 50, 92, 50, 30);
            cup.Close();
            using var p = Draw.LinearFill(50, 0, 142, 0,
                [gold.Darker(0.2f).ToSk(), gold.Lighter(0.45f).ToSk(), gold.ToSk(), gold.Darker(0.3f).ToSk()], [0f, 0.3f, 0.6f, 1f]);
            c.DrawPath(cup, p);
        }
        // The half width of 46 matches the cup's mouth (50 to 142). The smaller, darker oval on
        // top leaves a lip around the opening.
        Draw.Oval(c, 96, 30, 46, 7, gold.Darker(0.35f));
        Draw.Oval(c, 96, 29, 42, 5, gold.Darker(0.55f));
        using (var stem = Draw.LinearFill(84, 0, 108, 0, [gold.Darker(0.25f).ToSk(), gold.Lighter(0.3f).ToSk(), gold.Darker(0.3f).ToSk()]))
        {
            c.DrawRect(88, 120, 16, 24, stem);
            c.DrawRoundRect(70, 142, 52, 12, 4, 4, stem);
        }
        using (var plinth = Draw.LinearFill(0, 154, 0, 178, [ArtColor.FromHex(0x6B4A2B).ToSk(), ArtColor.FromHex(0x3E2A18).ToSk()]))
            c.DrawRoundRect(58, 154, 76, 22, 6, 6, plinth);
        Draw.RoundRect(c, 80, 160, 32, 9, 3, gold.Lighter(0.2f));
        Draw.Star(c, 96, 68, 20, gold.Lighter(0.6f), 5, 0.45f);
        Draw.Star(c, 96, 68, 14, gold.Darker(0.05f), 5, 0.45f);
        using (var shine = Draw.LinearFill(0, 34, 0, 100, [new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0)]))
            c.DrawRoundRect(62, 36, 10, 56, 5, 5, shine);
    }

    /// <summary>Soft golden rays behind the trophy; the game turns it slowly.</summary>
    private static void Halo(SKCanvas c)
    {
        using (var glow = Draw.RadialFill(128, 128, 128,
                   [new SKColor(255, 236, 160, 200), new SKColor(255, 210, 90, 90), new SKColor(255, 200, 60, 0)], [0f, 0.45f, 1f]))
            c.DrawCircle(128, 128, 128, glow);
        using var rays = Draw.RadialFill(128, 128, 128,
            [new SKColor(255, 245, 200, 170), new SKColor(255, 220, 110, 60), new SKColor(255, 210, 90, 0)], [0.15f, 0.6f, 1f]);
        using var path = new SKPath();
        const int n = 14;
        for (var i = 0; i < n; i++)
        {
            // Wedges stand 360 / 14 = 25.7 degrees apart and are 2 * 5.8 = 11.6 degrees wide, so
            // the gaps are slightly wider than the rays. Their straight outer ends don't show
            // because the gradient reaches zero alpha at radius 128.
            var a = i * MathF.Tau / n;
            const float half = MathF.PI / n * 0.45f;
            path.MoveTo(128, 128);
            path.LineTo(128 + 128 * MathF.Cos(a - half), 128 + 128 * MathF.Sin(a - half));
            path.LineTo(128 + 128 * MathF.Cos(a + half), 128 + 128 * MathF.Sin(a + half));
            path.Close();
        }
        c.DrawPath(path, rays);
    }

    /// <summary>
    /// Common backing of the Left and Lost pictures. It has to be drawn first, as it fills nearly
    /// the whole 128 px canvas; radius 63 leaves one pixel for the smoothed edge.
    /// </summary>
    private static void SeatDisc(SKCanvas c)
    {
        using var bg = Draw.RadialFill(64, 44, 84, [Palette.SurfaceRaised.Lighter(0.15f).ToSk(), Palette.Surface.Darker(0.2f).ToSk()]);
        c.DrawCircle(64, 64, 63, bg);
        using var rim = Draw.Stroke(new ArtColor(255, 255, 255, 60), 2.5f);
        c.DrawCircle(64, 64, 61.5f, rim);
    }

    /// <summary>A departed seat: an open door with the player's trail leading out.</summary>
    private static void Left(SKCanvas c)
    {
        SeatDisc(c);
        var ink = ArtColor.FromHex(0xC9CFDF);
        Draw.RoundRect(c, 40, 28, 40, 72, 4, ArtColor.FromHex(0x10131D));
        using (var frame = Draw.Stroke(ink, 5))
            c.DrawRoundRect(40, 28, 40, 72, 4, 4, frame);
        Draw.Polygon(c, ink.Darker(0.3f), 80, 28, 96, 36, 96, 94, 80, 100);
        Draw.Circle(c, 91, 66, 2.5f, ink);
        // Drawn after the frame, so the shaft crosses the left post at x = 40 and the tip ends
        // inside the doorway.
        using var arrow = Draw.Stroke(Palette.Accent, 6);
        c.DrawLine(30, 64, 64, 64, arrow);
        c.DrawLine(52, 52, 64, 64, arrow);
        c.DrawLine(52, 76, 64, 64, arrow);
        using var dust = Draw.Stroke(ink.WithAlpha(140), 3);
        c.DrawLine(16, 56, 22, 56, dust);
        c.DrawLine(14, 72, 22, 72, dust);
    }

    /// <summary>An eliminated seat: a cracked grey orb, knocked out.</summary>
    private static void Lost(SKCanvas c)
    {
        SeatDisc(c);
        Draw.GlossyBall(c, 64, 62, 36, ArtColor.FromHex(0x8A91A6));
        var ink = ArtColor.FromHex(0x2A2E3B);
        using (var eyes = Draw.Stroke(ink, 4))
        {
            foreach (var x in new[] { 51f, 77f })
            {
                c.DrawLine(x - 6, 54, x + 6, 66, eyes);
                c.DrawLine(x + 6, 54, x - 6, 66, eyes);
            }
            // Sweeps from 205 to 335 degrees, over the top of the oval, which makes the mouth turn
            // down.
            c.DrawArc(new SKRect(52, 74, 76, 90), 205, 130, false, eyes);
        }
        using var crack = Draw.Stroke(ink.WithAlpha(200), 2.5f);
        using var path = new SKPath();
        path.MoveTo(70, 26);
        path.LineTo(64, 36);
        path.LineTo(72, 42);
        path.LineTo(66, 50);
        c.DrawPath(path, crack);
    }

    /// <summary>A free lobby slot: a dashed ring around a plus; white so the lobby greys it.</summary>
    private static void Plus(SKCanvas c)
    {
        using (var ring = Draw.Stroke(Palette.White, 5))
        {
            // 14 px drawn, 10 px skipped. The circle is about 364 px round, so 15 pairs fill 360
            // and the remaining 4 px join the first dash.
            ring.PathEffect = SKPathEffect.CreateDash([14f, 10f], 0);
            c.DrawCircle(64, 64, 58, ring);
        }
        Draw.Circle(c, 64, 64, 46, new ArtColor(255, 255, 255, 40));
        using var plus = Draw.Stroke(Palette.White, 12);
        c.DrawLine(64, 40, 64, 88, plus);
        c.DrawLine(40, 64, 88, 64, plus);
    }

    private static void RatingStar(SKCanvas c, bool on)
    {
        using var path = Draw.StarPath(48, 50, 42, 5, 0.46f);
        using var rounded = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(6) };
        using var shape = new SKPath();
        // Bakes the corner rounding into a new path, so fill and outline follow the same curve.
        // Both states use it, which keeps the star in place when one picture replaces the other.
        rounded.GetFillPath(path, shape);
        if (on)
        {
            using (var fill = Draw.LinearFill(0, 8, 0, 92, [Palette.Gold.Lighter(0.45f).ToSk(), Palette.Gold.ToSk(), Palette.Gold.Darker(0.25f).ToSk()]))
                c.DrawPath(shape, fill);
            using var edge = Draw.Stroke(Palette.Gold.Darker(0.35f), 2.5f);
            c.DrawPath(shape, edge);
            using var shine = Draw.RadialFill(38, 34, 20, [new SKColor(255, 255, 255, 160), new SKColor(255, 255, 255, 0)]);
            c.DrawCircle(38, 34, 20, shine);
        }
        else
        {
            using (var fill = Draw.Fill(new ArtColor(255, 255, 255, 30))) c.DrawPath(shape, fill);
            using var edge = Draw.Stroke(Palette.TextMuted, 4);
            c.DrawPath(shape, edge);
        }
    }

    private static void Life(SKCanvas c)
    {
        using var path = new SKPath();
        // The right half mirrors the left about x = 24 (-2 becomes 50, 6 becomes 42). The control
        // points at -2 and 50 lie off the canvas, but the curve itself stays inside.
        path.MoveTo(24, 42);
        path.CubicTo(-2, 26, 6, 4, 24, 14);
        path.CubicTo(42, 4, 50, 26, 24, 42);
        path.Close();
        using (var fill = Draw.LinearFill(0, 6, 0, 42, [ArtColor.FromHex(0xFF8A9A).ToSk(), ArtColor.FromHex(0xE8344E).ToSk()]))
            c.DrawPath(path, fill);
        Draw.Oval(c, 15, 17, 4, 3, new ArtColor(255, 255, 255, 170));
    }

    private static void Button(SKCanvas c)
    {
        // Near-white shades survive tinting as a slight darkening towards the bottom, to about 89%
        // of the tint.
        using var fill = Draw.LinearFill(0, 0, 0, 96, [new SKColor(255, 255, 255), new SKColor(228, 230, 238)]);
        c.DrawRoundRect(0, 0, 96, 96, 24, 24, fill);
        using var top = Draw.Stroke(new ArtColor(255, 255, 255, 255), 2);
        // Inset by half the stroke width, with the radius reduced to match, so the line's outer
        // edge falls on the button's edge.
        c.DrawRoundRect(1, 1, 94, 94, 23, 23, top);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        Draw.RoundRect(c, 4, 8, 112, 48, 24, on ? Palette.Accent : Palette.SurfaceRaised);
        using (var inner = Draw.Stroke(new ArtColor(0, 0, 0, 50), 2))
            c.DrawRoundRect(5, 9, 110, 46, 23, 23, inner);
        // These are the centres of the track's round ends (116 - 24 and 4 + 24), so the knob of
        // radius 19 keeps a 5 px margin in both states.
        var x = on ? 92f : 28f;
        Draw.SoftOval(c, x, 35, 19, 19, new SKColor(0, 0, 0, 90), 2.5f);
        Draw.Circle(c, x, 32, 19, on ? Palette.White : Palette.TextSecondary);
    }

    private static void Thinking(SKCanvas c)
    {
        for (var i = 0; i < 3; i++)
            Draw.GlossyBall(c, 28 + i * 36, 24, 13, SeatColors.All[1].Lighter(0.25f * i));
    }

    private static void Spark(SKCanvas c)
    {
        using var p = Draw.RadialFill(16, 16, 16, [new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0)], [0f, 0.3f, 1f]);
        c.DrawCircle(16, 16, 16, p);
    }

    private static void Confetti(SKCanvas c, int n)
    {
        // The remainder keeps the index valid if there are fewer seat colours than pieces.
        var color = SeatColors.All[n % SeatColors.All.Count].Lighter(0.1f);
        switch (n % 3)
        {
            case 0:
                Draw.RoundRect(c, 3, 8, 18, 8, 2, color);
                break;
            case 1:
                Draw.Circle(c, 12, 12, 7, color);
                break;
            default:
                Draw.Polygon(c, color, 12, 3, 21, 20, 3, 20);
                break;
        }
    }

    /// <summary>Waiting animation of a lobby slot: a ring of orbs with a bright head going round.</summary>
    private static void Finding(SKCanvas c, int frame)
    {
        const int dots = 8;
        for (var i = 0; i < dots; i++)
        {
            // Subtracting 90 degrees puts dot 0 at the top; as y grows downwards, higher dots
            // follow clockwise.
            var a = (i * 360f / dots - 90) * MathF.PI / 180;
            // Steps since the head passed this dot. In frame 0, dot 0 has age 0, dot 7 has age 1
            // and dot 1 has age 7. Adding dots keeps the remainder from going negative.
            var age = (frame - i + dots) % dots;
            var r = 11f - age * 0.9f;
            // The mix amount reaches 1 at age 4, while alpha drops on to 255 - 7 * 22 = 101. With
            // more than 12 dots the alpha would fall below zero and wrap in the byte cast.
            var color = Palette.Accent.Mix(Palette.TextMuted, Math.Min(1f, age / 4f)).WithAlpha((byte)(255 - age * 22));
            Draw.Circle(c, 64 + 44 * MathF.Cos(a), 64 + 44 * MathF.Sin(a), r, color);
        }
    }
}
