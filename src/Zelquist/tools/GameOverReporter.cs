using System.Text;
using Zelquist.gamescreen;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.tools;

/// <summary>
/// Ends the app once the game-over panel has popped in (for window tests and screenshots): optionally captures
/// the window, prints the ranking as the panel shows it, then quits.
/// </summary>
public sealed class GameOverReporter : Behaviour
{
    /// <summary>Seconds after the panel opens: its pop-in (0.3 s) is over and the celebration is under way.</summary>
    public float settleSeconds = 1f;

    /// <summary>Takes a PNG of the window at the end of this frame's drawing; null for none.</summary>
    public Action<string>? capture;

    public string? screenshotPath;

    public Action<string> output = Console.WriteLine;

    private double openSince = -1;
    private bool captured;
    private bool done;

    protected override void Update(float dt)
    {
        if (done) return;
        var ui = GameControllerUIHandler.instance;
        if (ui == null || !ui.isGameOverPanelOPen) return;
        var now = runtime.time.time;
        if (openSince < 0) openSince = now;
        if (now - openSince < settleSeconds) return;
        if (!captured && screenshotPath != null && capture != null)
        {
            // Drawn after this update: the next frame reports, so the capture is on disk first.
            captured = true;
            capture(screenshotPath);
            return;
        }
        done = true;
        output(Ranking(ui));
        runtime.services.device.Quit();
    }

    /// <summary>"game over: title 'T'; 1 Name Won; 2 Name Lost; ..." from the rows of the panel.</summary>
    public static string Ranking(GameControllerUIHandler ui)
    {
        var line = new StringBuilder("game over: title '").Append(ui.GameOverTitleText?.text ?? "").Append('\'');
        if (ui.names == null) return line.ToString();
        foreach (var row in ui.names.children)
        {
            if (!row.activeSelf || row.childCount < 3 || TextOf(row, 0).Length == 0) continue;
            line.Append("; ").Append(TextOf(row, 0)).Append(' ').Append(TextOf(row, 1)).Append(' ').Append(TextOf(row, 2));
        }
        return line.ToString();
    }

    private static string TextOf(View row, int child) =>
        row.GetChild(child).childCount > 0 ? row.GetChild(child).GetChild(0).GetComponent<Text>()?.text ?? "" : "";
}
