/*
 * Lays out five rule sections from top to bottom inside a given view, each with a title, a text
 * and a drawn example. Build passes a running top edge through Section, which places the three
 * parts, calls back to fill the picture and returns the next section's top. The callbacks compose
 * the pictures from single cells, captions, an arrow and plus-shaped groups of cells, and the orbs
 * come from ZelquistLogo. Positions count from the centre of the parent view, with y growing
 * upwards.
 */
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

/// <summary>The rules panel's content: each rule with a small picture of cells and orbs.</summary>
public static class RulesPictures
{
    // Five sections of SectionStep, the last one ending with its picture, and a margin above and below.
    private const float SectionStep = 700f;
    /// <summary>
    /// Follows from the offsets in Section: the picture's centre lies 460 below the top and half
    /// its height is 180, so it ends at 640. Change them together.
    /// </summary>
    private const float SectionHeight = 640f;
    private const float Margin = 40f;
    /// <summary>
    /// 40 + 4 * 700 + 640 + 40 = 3520. The view given to Build needs this height for the margins to
    /// come out even.
    /// </summary>
    public const float ContentHeight = Margin + 4 * SectionStep + SectionHeight + Margin;

    private const float Cell = 130f;
    private const float Gap = 10f;

    /// <summary>
    /// Seat numbers, counted from 1 as SeatOrb expects; indexing ViewColors directly takes one
    /// less.
    /// </summary>
    private const int Red = 1;
    private const int Blue = 2;

    public static void Build(View content)
    {
        // 3520 / 2 - 40 = 1720, so the sections start at 1720, 1020, 320, -380 and -1080. The last
        // picture ends at -1080 - 640 = -1720, leaving the lower margin of 40.
        var y = ContentHeight / 2 - Margin;
        y = Section(content, y, "1  Take turns",
            "Tap an empty cell or one of your own to drop an orb of your colour there.", s =>
            {
                CellWith(s, -160, 0, 0, Red);
                CellWith(s, 0, 0, 1, Red);
                CellWith(s, 160, 0, 2, Blue);
            });
        y = Section(content, y, "2  Every cell has a limit",
            "A corner holds 1 orb, an edge 2 and an inner cell 3: one fewer than its neighbours.", s =>
            {
                // The orb counts repeat the limits named in the text, so the two must change
                // together.
                CellWith(s, -260, 20, 1, Red);
                CellWith(s, 0, 20, 2, Red);
                CellWith(s, 260, 20, 3, Red);
                Caption(s, -260, -100, "Corner");
                Caption(s, 0, -100, "Edge");
                Caption(s, 260, -100, "Inside");
            });
        y = Section(content, y, "3  One more and it bursts",
            "The orbs fly into the neighbouring cells, and those cells turn to your colour.", s =>
            {
                // Four orbs are one over an inner cell's limit of 3; afterwards the centre is
                // empty and each of the four neighbours has gained one.
                Plus(s, -220, 0, centre: 4, arms: 0, armColour: Red, burst: false);
                Arrow(s);
                Plus(s, 220, 0, centre: 0, arms: 1, armColour: Red, burst: true);
            });
        y = Section(content, y, "4  Bursts spread",
            "A neighbour pushed over its limit bursts too, wave after wave, capturing every orb it reaches.", s =>
            {
                // Each neighbour gains one orb and changes hands: 2 blue become 3 red.
                Plus(s, -220, 0, centre: 3, arms: 2, armColour: Blue, burst: false);
                Arrow(s);
                Plus(s, 220, 0, centre: 0, arms: 3, armColour: Red, burst: true);
            });
        Section(content, y, "5  Last colour wins",
            "Once everyone has moved, a player without orbs is out. Own every orb on the board to win.", s =>
            {
                // Columns sit at x = -210, -70, 70 and 210, rows at y = 70 and -70. The formula
                // only varies the counts: 1, 2, 3, 1 above and 2, 3, 1, 2 below, all red.
                for (var c = 0; c < 4; c++)
                    for (var r = 0; r < 2; r++)
                        CellWith(s, (c - 1.5f) * (Cell + Gap), (0.5f - r) * (Cell + Gap), (c + r) % 3 + 1, Red);
            });
    }

    private static float Section(View content, float top, string title, string text, Action<View> picture)
    {
        Ui.Label("Title", content, title, Sizes.HeadingSize * 0.8f, 820, 80, 0, top - 40, Look.Accent,
            TextAlignment.MiddleLeft, bold: true);
        // Room for three lines, a little narrower than the picture so no line reaches past its edge.
        Ui.Label("Text", content, text, Sizes.BodySize * 0.8f, 800, 170, -10, top - 170, Look.TextSecondary,
            TextAlignment.UpperLeft);
        var stage = Ui.Rect("Picture", content, 820, 360, 0, top - 460, Look.Background, 32);
        // Runs at once, with the stage as parent, so a callback's coordinates start from the
        // picture's centre.
        picture(stage);
        return top - SectionStep;
    }

    // "Becomes": the back icon turned to point right, in the accent colour; text when there is no icon art.
    private static void Arrow(View stage)
    {
        var sprite = Zelquist.Platform.Runtime.App.Current.resources.LoadSprite(Ui.IconPath("back"));
        if (sprite == null)
        {
            // The box is 120 wide, reaching 60 to each side, which fits between the plus groups
            // whose boxes begin 64 from the centre.
            Ui.Label("Arrow", stage, "->", 80, 120, 100, 0, 0, Look.Accent, bold: true);
            return;
        }
        var arrow = Ui.Box("Arrow", stage, 90, 90);
        arrow.rotation = 180;
        arrow.AddComponent(new Image { sprite = sprite, color = Look.Accent, raycastTarget = false, preserveAspect = true });
    }

    private static void Caption(View stage, float x, float y, string text) =>
        Ui.Label("Caption", stage, text, Sizes.CaptionSize, 220, 50, x, y, Look.TextMuted);

    /// <summary>A cell with <paramref name="orbs"/> orbs of one colour laid out as on the board.</summary>
    private static View CellWith(View parent, float x, float y, int orbs, int colour)
    {
        var cell = Ui.Rect("Cell", parent, Cell, Cell, x, y, Look.SurfaceRaised, 24);
        (float, float)[] spots = orbs switch
        {
            1 => [(0, 0)],
            2 => [(-20, 0), (20, 0)],
            3 => [(-20, 14), (20, 14), (0, -20)],
            4 => [(-20, 20), (20, 20), (-20, -20), (20, -20)],
            _ => [],
        };
        // Spots are offsets from the cell's centre, less than a diameter apart so the orbs
        // overlap. A count outside 1 to 4 has no spots and leaves the cell empty.
        foreach (var (ox, oy) in spots) ZelquistLogo.SeatOrb(cell, ox, oy, 52, colour);
        return cell;
    }

    // A centre cell with its four neighbours; after a burst, streaks show where the orbs went.
    private static void Plus(View parent, float x, float y, int centre, int arms, int armColour, bool burst)
    {
        const float small = 96f;
        // A step of 104 leaves a gap of 8 between cells and makes the group 312 wide, within the
        // picture's height of 360.
        var step = small + 8;
        var group = Ui.Box("Plus", parent, 3 * step, 3 * step, x, y);
        SmallCell(group, 0, 0, centre, Red, small);
        foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (-1, 0), (1, 0) })
        {
            // The neighbour is added before its streak so the streak lies on top. The streak is 40
            // long and centred at 52, so it runs from 32 to 72 and bridges the gap between 48 and
            // 56.
            SmallCell(group, dx * step, dy * step, arms, armColour, small);
            if (burst)
                Ui.Rect("Streak", group, dx == 0 ? 10 : 40, dy == 0 ? 10 : 40, dx * step * 0.5f, dy * step * 0.5f,
                    SeatColors.ViewColors[Red - 1].WithAlpha(0.6f), 5);
        }
    }

    private static void SmallCell(View parent, float x, float y, int orbs, int colour, float size)
    {
        var cell = Ui.Rect("Cell", parent, size, size, x, y, Look.SurfaceRaised, 18);
        (float, float)[] spots = orbs switch
        {
            1 => [(0, 0)],
            2 => [(-14, 0), (14, 0)],
            3 => [(-14, 10), (14, 10), (0, -14)],
            4 => [(-14, 14), (14, 14), (-14, -14), (14, -14)],
            _ => [],
        };
        foreach (var (ox, oy) in spots) ZelquistLogo.SeatOrb(cell, ox, oy, 38, colour);
    }
}
