/*
 * Maps short names to actions on the main menu, so a caller can open a panel from text alone. Open
 * looks the name up and runs its action at once. For entries wrapped in AfterProfile, that action
 * only starts a sequence on the menu, and the panel opens later, when the profile flag is true.
 */
namespace Zelquist.menu;

/// <summary>The panels a start switch can open straight away (screenshots and tests), by a short name.</summary>
public static class MenuPanels
{
    private static readonly Dictionary<string, Action<MainMenu>> openers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["local"] = m => m.OpenLocalMOde(),
        ["computer"] = m => m.OpenLocalMOdeVsComputer(),
        ["resume"] = m => m.OpenResumePanelForLocal(),
        ["name"] = m => m.OpenNamePanel(),
        ["countries"] = m => m.ContryDropDown?.Show(),
        ["rules"] = m => m.OpenRulesPanel(),
        ["rate"] = m => m.OpenRateUS(),
        ["feedback"] = m => m.OpenFeedback(),
        ["whatsnew"] = m => m.OpenWahtsNew(),
        ["settings"] = m => m.OpenSettings(),
        ["exit"] = m => m.OpenExitPanel(),
        ["recent"] = m => m.OpenRecentGames(),
        ["replay"] = m =>
        {
            // A false result means no replay was started, so the list opens instead.
            if (!m.ReplayNewestGame()) m.OpenRecentGames();
        },
        ["update"] = m => m.OpenUpdatePanel(),
        ["wipeout"] = m => m.OpenWipeOutPanel(),
        ["online"] = m => m.OpenMultiplayerPanel(),
        ["private"] = m => m.OpenMultiplayerBuddied(),
        ["buddies"] = m => AfterProfile(m, m.OpenBUddiesPanel),
        ["invite"] = m => AfterProfile(m, m.OpenBUddiesPanelInvite),
        ["leaderboard"] = m => AfterProfile(m, m.GetLeaderboard),
    };

    // The panels that need the server open once its first profile reply has come.
    private static void AfterProfile(MainMenu menu, Action open) => menu.StartSequence(WaitForProfile(open));

    /// <summary>
    /// The code after the yield runs only once the flag is true, and nothing here limits the wait.
    /// </summary>
    private static System.Collections.IEnumerator WaitForProfile(Action open)
    {
        yield return Zelquist.Platform.Behaviours.Wait.Until(() => Zelquist.settings.GameManager.GetUserDataRecievd);
        open();
    }

    public static IEnumerable<string> names => openers.Keys;

    /// <summary>
    /// False means the name is not in the table and nothing ran; case is ignored, so "LOCAL" finds
    /// "local". True means the action ran, not that a panel is showing: "buddies" returns true
    /// while still waiting.
    /// </summary>
    public static bool Open(MainMenu menu, string name)
    {
        if (!openers.TryGetValue(name, out var open)) return false;
        open(menu);
        return true;
    }
}
