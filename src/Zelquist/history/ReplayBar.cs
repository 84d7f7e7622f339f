/*
 * Lays out the replay's control strip and keeps its texts in step with a ReplayDirector, which
 * holds all the replay state. Taps call the director's methods; the director answers through its
 * changed callback, which redraws the count and captions. The director needs its record before
 * Build runs, since the first redraw reads it at once.
 */
using System.Globalization;
using System.Numerics;
using Zelquist.gamescreen;
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.history;

/// <summary>The strip above the board during a replay: the move count, pause or play, one step, the speed, and back to the menu.</summary>
public static class ReplayBar
{
    public const float Y = 1010f;
    private const int SortingOrder = 40;

    public static View Build(View root, ReplayDirector director)
    {
        // Buttons are 170 wide and 185 apart, leaving gaps of 15; the last one ends at 405 + 85 =
        // 490, inside the strip's half width of 520.
        var bar = new View("ReplayBar", root) { size = new Vector2(1040, 84), localPosition = new Vector2(0, Y), sortingOrder = SortingOrder };
        bar.AddComponent(new Image { color = Look.GameCard, cornerRadius = 42, raycastTarget = false });
        var progress = PanelKit.Label(bar, "Progress", "", 32, new Vector2(-375, 0), new Vector2(270, 70), Color.white, bold: true);
        var pause = Button(bar, "Pause", "Pause", -150, director.TogglePause);
        Button(bar, "Step", "Step", 35, director.Step);
        var speed = Button(bar, "Speed", "1x", 220, director.NextSpeed);
        Button(bar, "Menu", "Menu", 405, () =>
        {
            settings.AudioController.instance?.PlayCkik();
            root.app?.LoadScreen(ScreenNames.Menu);
        });

        void Show()
        {
            var total = director.record.moveCount;
            progress.text = director.finished
                ? "Ended: " + total.ToString(CultureInfo.InvariantCulture) + " moves"
                : "Move " + director.movesShown.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
            // The caption names what the next tap does, not the current state.
            SetCaption(pause, director.paused ? "Play" : "Pause");
            SetCaption(speed, director.speed.ToString("0", CultureInfo.InvariantCulture) + "x");
        }
        // Plain assignment replaces any earlier callback, so a director drives one bar at a time.
        director.changed = Show;
        Show();
        return bar;
    }

    private static Button Button(View bar, string name, string caption, float x, Action act)
    {
        var button = PanelKit.MakeButton(bar, name, caption, new Vector2(x, 0), new Vector2(170, 68), Look.SurfaceRaised,
            Look.TextPrimary, act);
        if (button.view.GetChild(0).text is { } text) text.fontSize = 30;
        return button;
    }

    private static void SetCaption(Button button, string caption)
    {
        if (button.view.GetChild(0).text is { } text) text.text = caption;
    }
}
