using System.Numerics;
using Zelquist.adverts;
using Zelquist.look;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>
/// The menu screen's controller: its start sequence, the panels and their one animation (MainMenu.Panels.cs),
/// the back key, the settings toggles and quitting (MainMenu.Settings.cs), resume (MainMenu.Resume.cs), the
/// profile (MainMenu.Profile.cs), rating and feedback (MainMenu.Rating.cs).
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    private static readonly AppSlot<MainMenu?> instanceSlot = new((MainMenu?)null);

    /// <summary>The menu of the menu screen; use it only while the active screen is "Menu".</summary>
    public static MainMenu? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>A panel the menu opens right after its start sequence (screenshots, tests): a <see cref="MenuPanels"/> name.</summary>
    public static readonly AppSlot<string> panelAtStart = new("");

    public View? Scalar;
    public View? ExitButtonObj;
    public Image? OnlineMarker;
    public ScrollBar? rulesScrollbar;
    public Toggle? SoundToggel, MusicToggel, vibrateToggel, shakeEffectToggle;
    public Toggle? previewToggle, marksToggle;
    public Text? serverVersionTextAtBuddies;

    public LocalMode? localMode;
    public LocalModeVsComputer? localModeVsComputer;
    public OnlineMode? onlineMode;
    public OnlineModeBuddies? onlineModeBuddies;


    protected override void Awake() => instance = this;

    protected override void Start()
    {
        FillContries();
        ExitButtonObj?.SetActive(false);
        ResetVars();
        AudioController.instance?.PlayMusic();
        // The screen root carries screen height / 2160 already; Scalar is in its design units.
        if (Scalar != null) Scalar.localScale = Vector2.One;
        var store = runtime.store;
        store.SetInt(PrefKeys.RateUsCounter, store.GetInt(PrefKeys.RateUsCounter) + 1);
        OpenPanelAtStart();
        WriteVersionMarker();
        SetupPlayerNameOnProfile();
        // The list as of the last profile reply, which may have come while another screen showed.
        SetupBuddiesPanel();
        OpenRequestedPanel();
    }

    // At most one panel, by the first rule that applies.
    private void OpenPanelAtStart()
    {
        var store = runtime.store;
        if (GameManager.isForceUpdateAvailable)
        {
            OpenForceUpdate();
        }
        else if (GameManager.isComingThroughDynamicLink)
        {
            GameManager.StoreGuestNameIfEmpty();
            GameManager.roomName = GameManager.inviteLinkRecived;
            FireBaseManager.LogEvent("Joining_Game", "Method", "Dynamic_Linking");
            StartSequence(SetupGameForPrivateJoinee());
            GameManager.isComingThroughDynamicLink = false;
        }
        else if (GameManager.playerName.Length == 0)
        {
            OpenNamePanel();
        }
        else if (GameManager.isUpdateAvailable)
        {
            OpenUpdatePanel();
        }
        else if (store.GetInt(PrefKeys.RateUsCounter) % 2 == 0 && store.GetInt(PrefKeys.RateUsDone) == 0)
        {
            store.SetInt(PrefKeys.RateUsCounter, 0);
            OpenRateUS();
        }
    }

    private void WriteVersionMarker()
    {
        var key = PrefKeys.VersionMarker(GameManager.currentVersionCode);
        if (runtime.store.GetInt(key) == 0) runtime.store.SetInt(key, 1);
    }

    private void OpenRequestedPanel()
    {
        var name = panelAtStart.Value;
        if (name.Length == 0) return;
        if (!MenuPanels.Open(this, name)) AppLog.Line("no menu panel named " + name);
    }

    /// <summary>Refreshes the menu from the stored state.</summary>
    public void ResetVars()
    {
        OnClickAvatar(GameManager.myAvatar);
        EnableDisableAvatars();
        SetCountry(GameManager.myCountry);
        SelectStoredCountry();
        SetOnlineMarker(SocketHandler.socketState == SocketState.Connected);
        if (SerachingMainPanel != null) SerachingMainPanelPosition = SerachingMainPanel.anchoredPosition;
        if (SetOnSearching1 != null) SetOnSearching1POs = SetOnSearching1.anchoredPosition;
        if (SetOnSearching3 != null) SetOnSearching3POs = SetOnSearching3.anchoredPosition;
        AudioController.instance?.MusicVolumeUp();
        ShowStoredSettings();
    }

    /// <summary>Sets the online marker: green while connected, grey otherwise.</summary>
    public void SetOnlineMarker(bool connected)
    {
        if (OnlineMarker != null) OnlineMarker.color = connected ? Look.Online : Look.Offline;
    }

    protected override void Update(float dt)
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        if (isRecentGamesOpen)
        {
            CloseRecentGames();
            return;
        }
        if (backKeyBlocked || AdsManager.instance?.tookBackKey == true) return;
        if (isExitPanelOPen) CloseExitPanel();
        else OpenExitPanel();
    }

    /// <summary>Whether an open panel keeps the back key from toggling the exit panel.</summary>
    public bool backKeyBlocked =>
        isLocalModeOpen || isLocalModeVsComputerOpen || isMultiplayerOpen || isMultiplayerBuddiesOpen
        || isLeaderBoardOpen || isUpdateOpen || isForceUpdateOpen || isSearchingPanelOpen || isLoadingLeaderOpen
        || isRateUSOpen || isRulesPanelOpen || isResumePanelForLocalOpem || isResumePanelOpem || isFeedbackOpen
        || isNamePanelOPen;

    public void PlayClick() => AudioController.instance?.PlayCkik();

    /// <summary>Scrolls the rules text to its top.</summary>
    public void ScrollCorrection()
    {
        if (rulesScrollbar != null) rulesScrollbar.value = 1f;
    }
}
