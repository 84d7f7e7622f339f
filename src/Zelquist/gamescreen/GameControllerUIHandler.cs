using Zelquist.adverts;
using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.gamescreen;

/// <summary>
/// Every panel and overlay of the game screen, with the open flags that the board's tap filter and the back key
/// read. Panels are built once by <see cref="GamePanelsLayout"/> and only ever opened and closed by animation.
/// Concerns are split: panels (.Panels.cs), online overlays (.Online.cs), the side menu and in-game settings
/// (.SideMenu.cs), the game-over ranking (.GameOver.cs), the rematch (.Rematch.cs) and watching (.Watch.cs).
/// </summary>
public sealed partial class GameControllerUIHandler : Behaviour
{
    private static readonly AppSlot<GameControllerUIHandler?> instanceSlot = new((GameControllerUIHandler?)null);

    /// <summary>The game screen's handler; only meaningful while the "Game" screen is the active one.</summary>
    public static GameControllerUIHandler? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public View? sliderBGDarker;

    // Reconnection overlay.
    public int SecondsRemainingforReconnect;
    public Sequence? reconnectCountdown;
    public Text? ReconnectionString;
    public Button? MenuBtnOnRecooenction;

    // Panels; each one's own image is its dimming background.
    public View? GameOverPanel;
    public View? LeaveGamePopup;
    public View? YouLostPopup;
    public View? ReconningPanel;
    public View? GamePausedPanel;
    public View? NoActiveGame;
    public View? EmojiPanel;
    public View? StartingPanel;
    public View? ChatPanel;
    public Button? ChatButton;
    public View? AIThinkingPanel;
    public View? Slider;
    public View? BuddiesPnael;

    // In-game buddy panel.
    public bool isBuddiesPanelOpen;
    public Text? BUddiesPanel_playerName;
    public Text? BUddiesPanel_Wins;
    public Text? BUddiesPanel_Lossses;
    public Image? BUddiesPanel_PlayerPhoto;
    public Image? BUddiesPanel_Flag;
    public Button? BuddiesPanel_Accept_btn;
    public Button? BuddiesPanel_Reject_btn;
    public Text? BuddiesPanel_BuddyStatusText;

    // Open flags, all false when the screen starts.
    public bool isGameOverPanelOPen;
    public bool isreconnectingPanelOpen;
    public bool isGameLeaveGamelOPen;
    public bool isAIThinkingOpen;
    public bool isYouLostOpen;
    public bool isSliderOpen;
    public bool isGamePausedOpen;
    public bool isNoActiveGameOpen;
    public bool isEmojiPanelOPen;
    public bool isChatPanelOpen;
    public bool isGameStartingOpen;

    /// <summary>The highlight of the local player's (or the winner's) game-over row.</summary>
    public Color yellowColor = new(1f, 0.79f, 0.24f);

    // Game over: the row template, the rows container (child 0 is its header), the card, the effects, the title, the trophy.
    public View? nameplate;
    public View? names;
    public View? backPanelForGameOver;
    public View? particalParent;
    public Text? GameOverTitleText;
    public View? cup;
    public View? cupCircle;

    // Chat.
    public TextInput? chatField;
    public Button? sendChatButton;
    public View? myChatBubble;
    public View? otherChatBubble;
    public View? chatBubbleParent;
    public View? NoChatstext;

    // The single mute button and its two pictures.
    public Sprite? MuteSprite;
    public Sprite? UnMuteSprite;
    public Button? Musicbtn;

    /// <summary>How many times the side menu was asked to open on this screen.</summary>
    public int countSliderOpen;

    /// <summary>The game has exactly two seats and no computer seat: the top banner stays during play.</summary>
    public bool suitableForBannerOnTop;

    public Toggle? SoundToggel;
    public Toggle? MusicToggel;
    public Toggle? vibrateToggel;
    public Toggle? shakeEffectToggle;

    /// <summary>The panels that, while open, make the board ignore taps.</summary>
    public bool blocksBoardTaps =>
        isGameLeaveGamelOPen || isGameOverPanelOPen || isGamePausedOpen || isNoActiveGameOpen || isreconnectingPanelOpen
        || isEmojiPanelOPen || isChatPanelOpen || isBuddiesPanelOpen || isSliderOpen;

    /// <summary>The panels that, while open, leave the back key with nothing to do but click.</summary>
    public bool blocksBackKey =>
        isGameOverPanelOPen || isGameStartingOpen || isYouLostOpen || isGamePausedOpen || isreconnectingPanelOpen
        || isNoActiveGameOpen || isEmojiPanelOPen || isAIThinkingOpen || isSliderOpen;

    /// <summary>The live game: the game screen controller's, or the one handed over by the setup before it exists.</summary>
    public Game currentGame
    {
        get => GameScreenGame.current?.game ?? GameManager.gameProperties;
        set
        {
            if (GameScreenGame.current is { } controller) controller.game = value;
            else GameManager.gameProperties = value;
        }
    }

    /// <summary>The local player's seat in an online game (0 without a controller).</summary>
    public int myTurnForOnline => GameScreenGame.current?.myTurnForOnline ?? 0;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        if (!suitableForBannerOnTop) AdsManager.instance?.HideBannerAd();
        AudioController.instance?.MusicVolumeDown();
        ShowSettingsState();
        ShowRoomInfo();
    }

    protected override void Update(float dt)
    {
        // A showing interstitial takes the back key; the game beneath leaves that press alone.
        if (!Input.backPressed || AdsManager.instance?.tookBackKey == true) return;
        PlayClick();
        if (blocksBackKey) return;
        if (isGameLeaveGamelOPen) CloseLeaveGamePanel();
        else OpenLeavegamePanel();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        // Watching ends with the game screen, however it was left (a replay, the menu); it only starts from the menu.
        OnlineRoom.watching = "";
    }

    /// <summary>Leaves the game for the menu; an online game tells its room first. The saved game stays.</summary>
    public void LeaveGame() => GoToMainMenu();

    public void GoToMainMenu()
    {
        var game = currentGame;
        if (game.IsOnline) MultiplayerHandler.instance?.SendLeave(game.key);
        OnlineRoom.watching = "";
        OnlineRoom.rematchRoom = "";
        AdsManager.instance?.ShowInterstitial();
        runtime.LoadScreen(ScreenNames.Menu);
    }

    /// <summary>The reconnecting overlay's menu button.</summary>
    public void DisconnectAndGoToMenu() => GoToMainMenu();
}
