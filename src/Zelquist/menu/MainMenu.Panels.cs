/*
 * Opens and closes the menu's panels while keeping a flag per panel that tells whether it is open.
 * An open method typically sets the flag, then calls Show; its close method clears the flag and
 * calls Hide, and both helpers pass the view to MenuPanel for the animation. Some panels also
 * switch the banner ad, on when opening and off when closing. The two online setup panels must
 * first pass OnlinePanelAllowed, and closing some panels closes others in a chain.
 */
using Zelquist.adverts;
using Zelquist.online;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>Every panel of the menu with its open flag; each opens and closes with the one panel animation.</summary>
public sealed partial class MainMenu
{
    public View? updateForcePanel, updatePanel, WhatsNewPanel, rateUS, namePanel, localModePanel, localModeVsComputerPanel,
        resumePanelForLocal, resumePanel, multiplayerPanel, multiplayerBuddiesPanel, serachingPanel, LeaveRoomPanel,
        leaderbaordPanel, LoadingLeader, rulesPanel, settingPanel, feedbackPanel, wipeOutPanel, exitPanel, BuddiesPanel,
        BuddiesPanelInvite;

    /// <summary>
    /// A flag follows the calls, not the view: it changes even when the panel's view is null.
    /// isLoadingLeaderOpen is set and cleared by the leaderboard request code, which switches
    /// LoadingLeader on and off directly, without the panel animation.
    /// </summary>
    public bool isForceUpdateOpen, isUpdateOpen, isWhatsNewOpen, isRateUSOpen, isNamePanelOPen, isLocalModeOpen,
        isLocalModeVsComputerOpen, isResumePanelForLocalOpem, isResumePanelOpem, isMultiplayerOpen, isMultiplayerBuddiesOpen,
        isSearchingPanelOpen, isLeaveRoomOpen, isLeaderBoardOpen, isLoadingLeaderOpen, isRulesPanelOpen, isSetingsOpen,
        isFeedbackOpen, isDataWipeOutPanelOpen, isExitPanelOPen, isBuddiesPanelOpen, isBuddiesInvitePanelOpen;

    /// <summary>
    /// With a null panel nothing happens and onFadedIn is dropped too, so a caller can't rely on
    /// the callback having run.
    /// </summary>
    private static void Show(View? panel, Action? onFadedIn = null)
    {
        if (panel != null) MenuPanel.Open(panel, onFadedIn);
    }

    private static void Hide(View? panel)
    {
        if (panel != null) MenuPanel.Close(panel);
    }

    /// <summary>
    /// Does nothing while there is no AdsManager instance, so panels open and close the same way
    /// without ads.
    /// </summary>
    private static void Banner(bool show)
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        if (show) ads.ShowBannerAd();
        else ads.HideBannerAd();
    }

    public void OpenForceUpdate() { isForceUpdateOpen = true; Show(updateForcePanel); }

    /// <summary>
    /// Takes the player out of matchmaking screens as well: CloseSearchingPanel runs next, and that
    /// in turn closes the leave-room dialog. These closes run whether or not those panels were
    /// open.
    /// </summary>
    public void CloseForceUpdate()
    {
        isForceUpdateOpen = false;
        Hide(updateForcePanel);
        CloseSearchingPanel();
    }

    public void OpenUpdatePanel() { isUpdateOpen = true; Show(updatePanel); }
    public void CloseUpdatePanel() { isUpdateOpen = false; Hide(updatePanel); }

    public void OpenWahtsNew() { isWhatsNewOpen = true; Show(WhatsNewPanel); }
    public void CloseWhatsNew() { isWhatsNewOpen = false; Hide(WhatsNewPanel); }

    public void CloseRateUS() { isRateUSOpen = false; Hide(rateUS); }

    public void OpenLocalMOde() { isLocalModeOpen = true; Show(localModePanel); }
    public void CLoseLocalMOde() { isLocalModeOpen = false; Hide(localModePanel); }

    public void OpenLocalMOdeVsComputer() { isLocalModeVsComputerOpen = true; Show(localModeVsComputerPanel); Banner(true); }
    public void CLoseLocalMOdeVsComputer() { isLocalModeVsComputerOpen = false; Hide(localModeVsComputerPanel); Banner(false); }

    public void OpenResumePanelForLocal()
    {
        isResumePanelForLocalOpem = true;
        Show(resumePanelForLocal);
        FireBaseManager.LogEvent("Resume_Panel_Opened", "Mode", "Local");
    }

    public void CloseResumePanelForLocal() { isResumePanelForLocalOpem = false; Hide(resumePanelForLocal); }

    public void OpenResumePanel()
    {
        isResumePanelOpem = true;
        Show(resumePanel);
        FireBaseManager.LogEvent("Resume_Panel_Opened", "Mode", "Online");
    }

    public void CloseResumePanel() { isResumePanelOpem = false; Hide(resumePanel); }

    /// <summary>
    /// A refusal returns before anything changes, so the flag stays as it was and no banner is
    /// requested; the guard itself has already told the player why.
    /// </summary>
    public void OpenMultiplayerPanel()
    {
        if (!OnlinePanelAllowed(buddies: false)) return;
        isMultiplayerOpen = true;
        Show(multiplayerPanel);
        Banner(true);
    }

    public void CloseMultiplayerPanel() { isMultiplayerOpen = false; Hide(multiplayerPanel); Banner(false); }

    public void OpenMultiplayerBuddied()
    {
        if (!OnlinePanelAllowed(buddies: true)) return;
        // Written on each opening, after the guard and before the panel shows, so the text carries
        // the current GameManager.serverRelease.
        if (serverVersionTextAtBuddies != null)
            serverVersionTextAtBuddies.text = "Connected server version - " + GameManager.serverRelease;
        isMultiplayerBuddiesOpen = true;
        Show(multiplayerBuddiesPanel);
        Banner(true);
    }

    public void CloseMultiplayerBuddied() { isMultiplayerBuddiesOpen = false; Hide(multiplayerBuddiesPanel); Banner(false); }

    // The guards both online setup panels pass before they open.
    private bool OnlinePanelAllowed(bool buddies)
    {
        // Runs before the checks, so the colour is refreshed even when the panel is then refused.
        ShowOnlineColor(buddies);
        // The checks stop at the first failure: with no network and a forced update pending, the
        // player sees only the network toast.
        if (runtime.device.internetReachability == NetworkReachability.NotReachable)
        {
            GameManager.ShowToast("No Network Connection!");
            return false;
        }
        // Here the refusal opens the force-update panel in place of a toast.
        if (GameManager.isForceUpdateAvailable)
        {
            OpenForceUpdate();
            return false;
        }
        if (!GameManager.serverIsUp)
        {
            GameManager.ShowToast("Currently server is down. It will be restored within an hour. Please bare with us.");
            return false;
        }
        return true;
    }

    /// <summary>Shows the stored online colour on the setup panel being opened; the online setup panels provide it.</summary>
    partial void ShowOnlineColor(bool buddies);

    /// <summary>
    /// OnSearchingPanelOpened comes last, so its work starts with the flag already set and the
    /// panel already opening. It is a partial method: without a body the compiler removes the call.
    /// </summary>
    public void OpenSearchingPanel()
    {
        isSearchingPanelOpen = true;
        Show(serachingPanel);
        OnSearchingPanelOpened();
    }

    /// <summary>What the searching panel does as it opens; the lobby flow provides it.</summary>
    partial void OnSearchingPanelOpened();

    /// <summary>
    /// The leave-room dialog closes along with this panel, so it can't stay up over a search that
    /// is no longer shown.
    /// </summary>
    public void CloseSearchingPanel()
    {
        isSearchingPanelOpen = false;
        Hide(serachingPanel);
        CloseLeaveRoom();
    }

    public void OpenLeaveRoom() { isLeaveRoomOpen = true; Show(LeaveRoomPanel); }
    public void CloseLeaveRoom() { isLeaveRoomOpen = false; Hide(LeaveRoomPanel); }

    public void OpenLeaderBoard() { isLeaderBoardOpen = true; Show(leaderbaordPanel); Banner(true); }
    public void CloseLeaderBoard() { isLeaderBoardOpen = false; Hide(leaderbaordPanel); Banner(false); }

    /// <summary>
    /// ScrollCorrection runs twice: once before the panel shows, and again as the callback handed
    /// to MenuPanel.Open for when the fade-in is done. The flag is set between the two, so the
    /// first run still sees it as it was.
    /// </summary>
    public void OpenRulesPanel()
    {
        ScrollCorrection();
        isRulesPanelOpen = true;
        Show(rulesPanel, ScrollCorrection);
        Banner(true);
    }

    public void CloseRulesPanel() { isRulesPanelOpen = false; Hide(rulesPanel); Banner(false); }

    public void OpenSettings() { isSetingsOpen = true; Show(settingPanel); Banner(true); }
    public void CloseSettings() { isSetingsOpen = false; Hide(settingPanel); Banner(false); }

    /// <summary>
    /// Besides the usual steps, each opening logs an event with an empty parameter name and value.
    /// </summary>
    public void OpenFeedback()
    {
        isFeedbackOpen = true;
        Show(feedbackPanel);
        Banner(true);
        FireBaseManager.LogEvent("On_Open_Feedback", "", "");
    }

    public void CloseFeedback() { isFeedbackOpen = false; Hide(feedbackPanel); Banner(false); }

    public void OpenWipeOutPanel() { isDataWipeOutPanelOpen = true; Show(wipeOutPanel); Banner(true); }
    public void CloseWipeOutPanel() { isDataWipeOutPanelOpen = false; Hide(wipeOutPanel); Banner(false); }

    public const string ExitTextWithSavedGame = "Your local game is saved; you can resume it next time.";
    public const string ExitText = "Do you really want to quit?";

    /// <summary>The exit panel's message, which mentions the saved local game only when there is one.</summary>
    public Text? exitPanelMessage;

    /// <summary>
    /// The message is chosen anew on each opening, before the panel shows, so it reflects the local
    /// game stored at that moment.
    /// </summary>
    public void OpenExitPanel()
    {
        isExitPanelOPen = true;
        // The open country list is drawn above every panel: it closes rather than cover the dialog.
        ContryDropDown?.Hide();
        // TryRead decides by whether the stored string can be read as a saved game, not by whether
        // a string exists; its result is discarded. One that can't be read gives the plain
        // question.
        SetText(exitPanelMessage, SavedGame.TryRead(GameManager.GetLocalGameString(), out _) ? ExitTextWithSavedGame : ExitText);
        Show(exitPanel);
        // Requested after Show, so the dialog is already opening when the ad is asked for; without
        // an AdsManager only the dialog appears.
        AdsManager.instance?.ShowInterstitial();
    }

    public void CloseExitPanel() { isExitPanelOPen = false; Hide(exitPanel); }
}
