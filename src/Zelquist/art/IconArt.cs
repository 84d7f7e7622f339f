/*
 * Holds the table of glyphs and the methods and paints that draw them. Names and Jobs are both
 * derived from the table, so an entry there is enough to publish a glyph. A job only carries the
 * drawing method; nothing is painted until that delegate is called with a canvas. Drawing methods
 * share no changing state: each takes fresh paints from the factories and disposes them, and uses
 * fixed coordinates that assume a 96x96 canvas.
 */
using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>
/// Menu and in-game glyphs, 96x96, white on transparent with antialiased round strokes: hosts tint
/// them (text colour on cards, <see cref="Palette.OnAccent"/> on accent buttons).
/// </summary>
internal static partial class IconArt
{
    public const int Size = 96;
    private const float Line = 8f;

    /// <summary>
    /// Each name becomes the end of a job's path, so names must be unique. Speaker and Music take
    /// an on flag, so lambdas bind it to give two glyphs from one method.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Draw)[] Glyphs =
    [
        ("play", Play), ("pass_and_play", PassAndPlay), ("computer", Computer), ("online", Online),
        ("private_room", PrivateRoom), ("buddies", Buddies), ("leaderboard", Leaderboard), ("settings", Settings),
        ("rules", Rules), ("profile", Profile), ("feedback", Feedback), ("exit", Exit),
        ("sound", c => Speaker(c, true)), ("sound_off", c => Speaker(c, false)),
        ("music", c => Music(c, true)), ("music_off", c => Music(c, false)),
        ("vibration", Vibration), ("shake", Shake), ("chat", Chat), ("emoji", Emoji),
        ("back", Back), ("close", Close), ("plus", PlusGlyph), ("minus", Minus),
        ("share", Share), ("copy", Copy), ("message", Message), ("menu", Menu),
        ("check", Check), ("resume", Resume), ("info", Info), ("leave", Leave),
    ];

    /// <summary>
    /// Builds a new array in table order on every read; keep the result when looping.
    /// </summary>
    public static IReadOnlyList<string> Names => Glyphs.Select(g => g.Name).ToArray();

    /// <summary>
    /// Evaluated lazily, so each enumeration creates new jobs.
    /// </summary>
    public static IEnumerable<ArtJob> Jobs() =>
        Glyphs.Select(g => new ArtJob("icons/" + g.Name, Size, Size, g.Draw));

    /// <summary>
    /// Callers dispose the paint and some change its cap or blend mode, so it must not be a shared
    /// instance.
    /// </summary>
    private static SKPaint S(float width = Line) => Draw.Stroke(Palette.White, width);

    private static SKPaint F() => Draw.Fill(Palette.White);

    /// <summary>
    /// The Clear mode makes covered pixels transparent whatever the paint's colour, hence none is
    /// set. It needs a transparent canvas, since a background would be erased too.
    /// </summary>
    private static SKPaint Clear() => new() { IsAntialias = true, BlendMode = SKBlendMode.Clear };

    /// <summary>A white stroke that erases what it crosses: cuts through a filled glyph.</summary>
    private static SKPaint ClearStroke(float width)
    {
        var p = S(width);
        p.BlendMode = SKBlendMode.Clear;
        return p;
    }

    /// <summary>A white fill whose path corners are rounded by <paramref name="corner"/>.</summary>
    private static SKPaint Rounded(float corner) =>
        new() { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(corner) };

    private static void Play(SKCanvas c)
    {
        // The corners average to (48, 48), so the triangle balances on the canvas centre although
        // its box lies to the right.
        using var path = Draw.PolygonPath(34, 20, 76, 48, 34, 76);
        using var round = Rounded(8);
        c.DrawPath(path, round);
    }

    /// <summary>
    /// Scales about (x, y), which falls between head and shoulders. At scale 1 the head ends 3
    /// above y and the body starts 2 below, a gap of 5.
    /// </summary>
    private static void Person(SKCanvas c, float x, float y, float s, SKPaint p)
    {
        c.DrawCircle(x, y - 14 * s, 11 * s, p);
        c.DrawRoundRect(x - 20 * s, y + 2 * s, 40 * s, 26 * s, 16 * s, 16 * s, p);
    }

    private static void PassAndPlay(SKCanvas c)
    {
        using var p = S(7);
        c.DrawRoundRect(30, 12, 36, 62, 8, 8, p);
        c.DrawLine(44, 66, 52, 66, p);
        using var f = F();
        c.DrawCircle(48, 36, 8, f);
        using var arrows = S(6);
        // Goes backwards from 200 to 150 degrees, ending near (15, 80) beside the arrowhead's
        // corner at (12, 80); the second arc mirrors it.
        c.DrawArc(new SKRect(10, 44, 86, 92), 200, -50, false, arrows);
        c.DrawArc(new SKRect(10, 44, 86, 92), 340, 50, false, arrows);
        c.DrawLine(12, 80, 12, 70, arrows);
        c.DrawLine(12, 80, 22, 80, arrows);
        c.DrawLine(84, 80, 84, 70, arrows);
        c.DrawLine(84, 80, 74, 80, arrows);
    }

    private static void Computer(SKCanvas c)
    {
        using var p = S();
        c.DrawRoundRect(18, 28, 60, 50, 14, 14, p);
        c.DrawLine(48, 28, 48, 16, p);
        using var f = F();
        c.DrawCircle(48, 13, 6, f);
        c.DrawCircle(36, 50, 7, f);
        c.DrawCircle(60, 50, 7, f);
        c.DrawRoundRect(36, 62, 24, 6, 3, 3, f);
        // The ears reach 2 units into the body's 8 wide outline, so they join it without a gap.
        c.DrawRoundRect(8, 44, 8, 18, 3, 3, f);
        c.DrawRoundRect(80, 44, 8, 18, 3, 3, f);
    }

    private static void Online(SKCanvas c)
    {
        using var p = S(7);
        c.DrawCircle(48, 48, 34, p);
        c.DrawOval(48, 48, 14, 34, p);
        c.DrawLine(14, 48, 82, 48, p);
        using var thin = S(5);
        // At 16 from the centre, the circle of radius 34 is 30 wide to each side, so these lines
        // end under the ring.
        c.DrawLine(20, 32, 76, 32, thin);
        c.DrawLine(20, 64, 76, 64, thin);
    }

    private static void PrivateRoom(SKCanvas c)
    {
        using var p = S();
        c.DrawArc(new SKRect(30, 12, 66, 52), 180, 180, false, p);
        // The legs run 2 units into the body, which starts at y 42, so the shackle joins it.
        c.DrawLine(30, 32, 30, 44, p);
        c.DrawLine(66, 32, 66, 44, p);
        using var f = F();
        c.DrawRoundRect(20, 42, 56, 42, 10, 10, f);
        using var hole = Clear();
        c.DrawCircle(48, 60, 6, hole);
        c.DrawRect(45, 60, 6, 12, hole);
    }

    private static void Buddies(SKCanvas c)
    {
        using var f = F();
        Person(c, 36, 44, 1f, f);
        // Order matters: the rear figure is drawn, a larger silhouette is cut from it, then the
        // front figure goes in. The head cut has radius 15 against 11, leaving a clear rim of 4.
        using var gap = Clear();
        c.DrawCircle(62, 34, 15, gap);
        c.DrawRoundRect(36, 48, 52, 36, 20, 20, gap);
        Person(c, 62, 48, 1f, f);
    }

    private static void Leaderboard(SKCanvas c)
    {
        using var f = F();
        // Each bar's top and height add up to 82, the common base line; change both together.
        c.DrawRoundRect(12, 50, 22, 32, 4, 4, f);
        c.DrawRoundRect(37, 34, 22, 48, 4, 4, f);
        c.DrawRoundRect(62, 58, 22, 24, 4, 4, f);
        Draw.Star(c, 48, 18, 11, Palette.White, 5, 0.45f);
    }

    private static void Settings(SKCanvas c)
    {
        using var path = new SKPath();
        const int teeth = 8;
        for (var i = 0; i < teeth * 4; i++)
        {
            var a = i * MathF.Tau / (teeth * 4);
            // Four points make one tooth, two on the outer radius and two on the inner. Points are
            // 11.25 degrees apart: 0 and 1 lie at 38, 2 and 3 at 29, and 4 starts the next tooth
            // at 45 degrees.
            var r = (i % 4) is 0 or 1 ? 38f : 29f;
            var x = 48 + r * MathF.Cos(a);
            var y = 48 + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        using var round = Rounded(3);
        c.DrawPath(path, round);
        using var hole = Clear();
        c.DrawCircle(48, 48, 12, hole);
    }

    private static void Rules(SKCanvas c)
    {
        using var p = S(7);
        using var book = new SKPath();
        book.MoveTo(48, 24);
        book.CubicTo(38, 16, 22, 16, 12, 20);
        book.LineTo(12, 76);
        book.CubicTo(22, 72, 38, 72, 48, 80);
        book.CubicTo(58, 72, 74, 72, 84, 76);
        book.LineTo(84, 20);
        book.CubicTo(74, 16, 58, 16, 48, 24);
        // The outline is back at the top of the spine here, so one more line draws the spine
        // within the same path.
        book.LineTo(48, 80);
        c.DrawPath(book, p);
        using var lines = S(4);
        c.DrawLine(22, 36, 38, 36, lines);
        c.DrawLine(22, 48, 38, 48, lines);
        c.DrawLine(58, 36, 74, 36, lines);
        c.DrawLine(58, 48, 74, 48, lines);
    }

    private static void Profile(SKCanvas c)
    {
        using var f = F();
        c.DrawCircle(48, 32, 17, f);
        using var body = new SKPath();
        body.MoveTo(14, 84);
        // The curve peaks at y 63, not at its control points' 56, which leaves 14 below the head.
        body.CubicTo(14, 56, 82, 56, 82, 84);
        body.Close();
        c.DrawPath(body, f);
    }
}
