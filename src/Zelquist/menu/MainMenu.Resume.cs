/*
 * Decides whether a chosen mode offers a saved game or opens a fresh setup. For local play,
 * OnLocalModeClick compares the requested mode with the save, and OnResumeLocal takes the player's
 * answer: it restores the save and loads the game screen, or opens the setup remembered in
 * tryingToOpenVsComputer. For online play, OnResumeSelection sends the answer on and opens the
 * searching panel after a delay, which can be cancelled while it is pending.
 */
using System.Collections;
using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>Resume of the saved local game, and the online resume answer.</summary>
public sealed partial class MainMenu
{
    public const float LocalPanelDelay = 0.35f;

    /// <summary>The setup the player asked for with the last local choice: true for versus computer.</summary>
    public bool tryingToOpenVsComputer;

    /// <summary>Set before the next "state" rebuilds the searching panel's slots (the lobby flow reads it).</summary>
    public bool DataInitializedOnSearcjhing;

    /// <summary>
    /// Set while a delayed opening waits, and null again once the panel opens or the opening is
    /// stopped.
    /// </summary>
    public Sequence? PendingSearchingPanelOpening;

    public void OnLocalModeClick(bool vsComputer)
    {
        tryingToOpenVsComputer = vsComputer;
        GameManager.isOnline = false;
        if (!SavedGame.TryRead(GameManager.GetDbString(), out var saved))
        {
            if (vsComputer) OpenLocalMOdeVsComputer();
            else OpenLocalMOde();
            return;
        }
        GameManager.gameProperties = saved;
        // Resuming is offered when the save fits the request: one with a computer seat for versus
        // computer, one without for the plain local mode. A mismatch opens the fresh setup.
        var hasComputer = SavedGame.HasComputerSeat(saved);
        if (vsComputer)
        {
            if (hasComputer) OpenResumePanelForLocal();
            else OpenLocalMOdeVsComputer();
        }
        else
        {
            if (hasComputer) OpenLocalMOde();
            else OpenResumePanelForLocal();
        }
    }

    public void OnResumeLocal(bool isResuming)
    {
        if (!isResuming)
        {
            FireBaseManager.LogEvent("On_Resume", "Local", "Starting_New");
            CloseResumePanelForLocal();
            OpenAskedSetupWithDelay();
            return;
        }
        FireBaseManager.LogEvent("On_Resume", "Local", "Resuming");
        GameManager.isOnline = false;
        var manager = GameManager.instance;
        // The save is read again here. Seat 0 takes no ball or colour from the lists, so a save
        // with 5 players needs at least 4 entries in both; with fewer, or with an unreadable save,
        // the fresh setup opens instead.
        if (manager == null || !SavedGame.TryRead(GameManager.GetDbString(), out var saved)
            || saved.players.Count - 1 > Math.Min(manager.colorList.Count, manager.ballSpriteList.Count))
        {
            CloseResumePanelForLocal();
            OpenAskedSetupWithDelay();
            return;
        }
        // Seat k takes entry k - 1 of both lists, so seat 1 gets entry 0.
        for (var k = 1; k < saved.players.Count; k++)
        {
            var seat = saved.players[k];
            seat.ballSprite = manager.ballSpriteList[k - 1];
            seat.color = manager.colorList[k - 1];
            // Written back so that the list holds the changes even if the seat is a value copy.
            saved.players[k] = seat;
        }
        GameManager.gameProperties = saved;
        runtime.LoadScreen(ScreenNames.Game);
    }

    private void OpenAskedSetupWithDelay()
    {
        if (tryingToOpenVsComputer) StartSequence(OpenLocalMOdeVsComputerWithDelay());
        else StartSequence(OpenLocalMOdeWithDelay());
    }

    public IEnumerator OpenLocalMOdeWithDelay()
    {
        yield return Wait.Seconds(LocalPanelDelay);
        OpenLocalMOde();
    }

    public IEnumerator OpenLocalMOdeVsComputerWithDelay()
    {
        yield return Wait.Seconds(LocalPanelDelay);
        OpenLocalMOdeVsComputer();
    }

    public void OnResumeSelection(bool resuming)
    {
        FireBaseManager.LogEvent("On_Resume", "Online", resuming ? "Resuming" : "Starting_new");
        // Cleared before the start is sent, so that the slots are built anew for the room that
        // answers instead of being kept from the last one.
        DataInitializedOnSearcjhing = false;
        MultiplayerHandler.instance?.SendStart(resuming);
        CloseResumePanel();
        PendingSearchingPanelOpening = StartSequence(OpenSearchingPanelWithDelay());
    }

    public IEnumerator OpenSearchingPanelWithDelay()
    {
        yield return Wait.Seconds(0.32f);
        // Cleared before the panel opens, so a later stop does not act on a sequence that has done
        // its work.
        PendingSearchingPanelOpening = null;
        OpenSearchingPanel();
    }

    /// <summary>Stops a pending opening of the searching panel.</summary>
    public void StopOpeningSearchingPanel()
    {
        StopSequence(PendingSearchingPanelOpening);
        PendingSearchingPanelOpening = null;
    }
}
