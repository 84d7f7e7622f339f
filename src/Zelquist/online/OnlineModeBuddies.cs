/*
 * Drives the private room panel, where one mode flag decides what a submit does. OnCreate and
 * OnJoin set that flag and switch the controls in mirror image, and Start begins in create mode.
 * OnSubmit either passes the typed ID to the menu's join sequence or fills the shared setup in
 * GameManager and starts the delayed search. Submitting and watching both go through
 * OnlineSetup.Reachable first, which shows a toast and closes the panel when there is no network
 * or open connection.
 */
using Zelquist.Core.engine.game;
using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>The private room panel: create a room (with its board size and preview choice), join one by its ID or watch it.</summary>
public sealed class OnlineModeBuddies : Behaviour
{
    private static readonly AppSlot<OnlineModeBuddies?> instanceSlot = new((OnlineModeBuddies?)null);

    public static OnlineModeBuddies? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>
    /// The controls may be left null: a missing one is skipped, and a missing toggle counts as off.
    /// </summary>
    public Toggle? largeGridToggle, createToggle, allowPreviewToggle;
    public TextInput? roomname;
    public Button? watchButton;
    public Text? EnterRoomId, HDText, PreviewText;
    public Image? BGtodim, BGTodimForHD;
    /// <summary>
    /// Position gives the colour number, counted from 1: OnColor(3) lights index 2 and dims the
    /// rest.
    /// </summary>
    public List<Image> colorObjList = new();

    /// <summary>True when the panel creates a room, false when it joins one.</summary>
    public bool isCreating;

    protected override void Awake() => instance ??= this;

    /// <summary>
    /// Only the panel held in the slot clears it, so destroying a second panel leaves the first one
    /// registered.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => OnCreate();

    public void OnToggle(bool create)
    {
        if (create) OnCreate();
        else OnJoin();
    }

    public void OnCreate()
    {
        isCreating = true;
        if (roomname != null) roomname.interactable = false;
        if (EnterRoomId != null) EnterRoomId.color = EnterRoomId.color.WithAlpha(0.025f);
        if (HDText != null && EnterRoomId != null) HDText.color = EnterRoomId.color.WithAlpha(1f);
        if (BGtodim != null) BGtodim.color = BGtodim.color.WithAlpha(0.3f);
        if (BGTodimForHD != null && BGtodim != null) BGTodimForHD.color = BGtodim.color.WithAlpha(1f);
        if (largeGridToggle != null) largeGridToggle.interactable = true;
        if (allowPreviewToggle != null) allowPreviewToggle.interactable = true;
        // Copies HDText's colour with its alpha, so it must come after HDText is set: 1 here,
        // 0.025 in OnJoin.
        if (PreviewText != null && HDText != null) PreviewText.color = HDText.color;
        if (watchButton != null) watchButton.interactable = false;
    }

    /// <summary>
    /// Opens the ID field and the watch button together, since joining and watching both read the
    /// typed ID; the board and preview toggles are locked because only a creator's submit reads
    /// them.
    /// </summary>
    public void OnJoin()
    {
        if (roomname != null) roomname.interactable = true;
        isCreating = false;
        if (EnterRoomId != null) EnterRoomId.color = EnterRoomId.color.WithAlpha(1f);
        if (HDText != null && EnterRoomId != null) HDText.color = EnterRoomId.color.WithAlpha(0.025f);
        if (BGtodim != null) BGtodim.color = BGtodim.color.WithAlpha(1f);
        if (BGTodimForHD != null && BGtodim != null) BGTodimForHD.color = BGtodim.color.WithAlpha(0.3f);
        if (largeGridToggle != null) largeGridToggle.interactable = false;
        if (allowPreviewToggle != null) allowPreviewToggle.interactable = false;
        if (PreviewText != null && HDText != null) PreviewText.color = HDText.color;
        if (watchButton != null) watchButton.interactable = true;
    }

    /// <summary>Asks to watch the room whose ID is typed; its first state opens the game screen, a refusal a toast.</summary>
    public void OnWatch()
    {
        if (!OnlineSetup.Reachable(runtime, () => MainMenu.instance?.CloseMultiplayerBuddied())) return;
        MultiplayerHandler.instance?.SendWatch(roomname?.text ?? "");
    }

    public void OnColor(int num) => OnlineSetup.TintColours(colorObjList, num);

    public void OnSubmit()
    {
        var menu = MainMenu.instance;
        if (!OnlineSetup.Reachable(runtime, () => menu?.CloseMultiplayerBuddied())) return;
        if (!isCreating)
        {
            var typed = (roomname?.text ?? "").Trim();
            // An ID of nothing but spaces is empty after the trim; the panel then stays open and
            // the current room is not left.
            if (typed.Length == 0)
            {
                GameManager.ShowToast("Please Input Room ID");
                return;
            }
            // Must run before the next assignment, which overwrites the old room name this message
            // needs.
            MultiplayerHandler.instance?.SendLeave(GameManager.roomName);
            GameManager.roomName = typed;
            if (menu == null) return;
            menu.CloseMultiplayerBuddied();
            menu.StartSequence(menu.SetupGameForPrivateJoinee());
            return;
        }
        GameManager.gameProperties = new Game
        {
            currentState = GameState.Creating,
            mapSize = largeGridToggle?.isOn == true ? mapSizeEnum.size_10X16 : mapSizeEnum.size_6X9,
            totalPlayer = 4,
            isPrivate = true,
            IsOnline = true,
        };
        GameManager.isCreator = true;
        GameManager.isOnline = true;
        OnlineRoom.allowPreview = allowPreviewToggle?.isOn == true;
        if (menu == null) return;
        // OnlineQuickStart prints the room key only once this flag is true, so it is cleared
        // before the search begins.
        menu.DataInitializedOnSearcjhing = false;
        menu.CloseMultiplayerBuddied();
        // The sequence repeats the Reachable check, waits 0.35 s, and sets this handle back to
        // null just before it opens the searching panel.
        menu.PendingSearchingPanelOpening = menu.StartSequence(OnlineSetup.OpenSearchingPanelAndConnect(runtime, menu));
    }

    public List<List<int>> CreateMap(int rows, int columns) => Board.CreateMap(rows, columns);
}
