/*
 * Runs the lobby in which a player waits for a room to fill. Opening the panel puts its controls
 * in their waiting state; initializePlayerDataOnSearching then picks the slots for the room's
 * size, and FillPlayerDataOnSearching matches them to the seat list as players come and go.
 * DataInitializedOnSearcjhing guards that order: it must be false for slots to be built and true
 * for them to be filled. ShowLoding draws the countdown, ReceivedFBPic adds pictures that arrive
 * late, and further methods join, share, leave or start the room.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.identity;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The searching (lobby) panel: its seat slots, countdown ring, room ID, share, leave and start.</summary>
public sealed partial class MainMenu
{
    /// <summary>Seconds between the checks of a join and its searching panel.</summary>
    public const float JoinDelay = 0.35f;

    /// <summary>How far the main area rises in a private room's layout.</summary>
    public const float PrivateRaise = 300f;

    /// <summary>The messaging app's click-to-chat endpoint (a setting, per app).</summary>
    public static readonly AppSlot<string> MessagingEndpoint = new("https://wa.me");

    public const string NoNetworkText = "No Network Connection!";
    public const string NoServerText = "Can not connect to server, check your network connection. Please try again in some time!";

    /// <summary>Seat slots of the searching panel and the buddies invited to the current room.</summary>
    public List<PlayerDataOnSearching> PlayerDataOnSearchingArr = new();
    public List<string> buddiesInvited = new();

    public View? SerachingMainPanel, SetOnSearching1, SetOnSearching2, SetOnSearching3;
    /// <summary>
    /// Base positions of the layout. Raises and shifts are added to these and not to the current
    /// position, so repeating a layout does not move the views further.
    /// </summary>
    public Vector2 SerachingMainPanelPosition, SetOnSearching1POs, SetOnSearching3POs;
    public Text? NameOnSerching1, NameOnSerching2, NameOnSerching3;
    public Image? ImageOnSerching1, ImageOnSerching2, ImageOnSerching3;
    public View? WaitingOnSerching1, WaitingOnSerching2, WaitingOnSerching3;
    public Sprite? PlusSign;
    public View? SearchingPrivatePanel, bar1, bar2, searchingPanelNotics;
    public Button? LinkShareBUtton, whatsappBtn1, whatsappBtn2, LeaveOnSearchingButton, StartGameOnSearchingButton;
    public Image? loadingImage;
    public Text? willStartGameText, RoomNameText, serverVersionTextAtSearching;
    public Text? onlinePlayerCount, onlineBuddiesPlayerCount;

    /// <summary>
    /// Numbers other than 1 and 2 fall through to the third slot, so callers pass 1 to 3.
    /// </summary>
    private (Text? caption, Image? picture, View? waiting) Slot(int holder) => holder switch
    {
        1 => (NameOnSerching1, ImageOnSerching1, WaitingOnSerching1),
        2 => (NameOnSerching2, ImageOnSerching2, WaitingOnSerching2),
        _ => (NameOnSerching3, ImageOnSerching3, WaitingOnSerching3),
    };

    // What the panel does as it opens: every control off until the room's first state, the slots waiting.
    partial void OnSearchingPanelOpened()
    {
        if (serverVersionTextAtSearching != null)
            serverVersionTextAtSearching.text = "Connected server version - " + GameManager.serverRelease;
        // Switching LinkShareBUtton off also prepares EnableLinkShareButton, which makes a new
        // link when it finds that button off.
        foreach (var b in new[] { LinkShareBUtton, whatsappBtn1, whatsappBtn2, LeaveOnSearchingButton, StartGameOnSearchingButton })
            if (b != null) b.interactable = false;
        var isPrivate = GameManager.gameProperties.isPrivate;
        // Captions are left alone here; initializePlayerDataOnSearching writes them when it knows
        // the number of seats.
        for (var holder = 1; holder <= 3; holder++) PrepareFree(Slot(holder), isPrivate, setCaption: false);
        if (loadingImage != null)
        {
            // Without this, a fill still running from an earlier countdown would go on changing
            // the ring after it is set to full.
            loadingImage.KillTweens();
            loadingImage.fillAmount = 1f;
        }
        FireBaseManager.LogEvent("Opeinng_Searching_Panel", "OnlineMode", isPrivate ? "Private" : "Public");
        ArrangeSearchingPanelForPrivate(isPrivate);
    }

    /// <summary>
    /// Gives a free slot the look of its room type. In a private room it is a grey plus sign with a
    /// usable button and no waiting view; in a public search it is an image without a sprite, white
    /// at alpha 0.15, with the button off and the waiting view on.
    /// </summary>
    private void PrepareFree((Text? caption, Image? picture, View? waiting) slot, bool isPrivate, bool setCaption)
    {
        slot.waiting?.SetActive(!isPrivate);
        if (slot.picture != null)
        {
            slot.picture.color = isPrivate ? Color.grey : Color.white;
            if (slot.picture.view.GetComponent<Button>() is { } button) button.interactable = isPrivate;
            slot.picture.sprite = isPrivate ? PlusSign : null;
            if (!isPrivate) slot.picture.color = Color.white.WithAlpha(0.15f);
        }
        if (setCaption && slot.caption != null) slot.caption.text = isPrivate ? "Send Invite" : "Finding";
    }

    /// <summary>Switches between the private room's layout and the public search's.</summary>
    public void ArrangeSearchingPanelForPrivate(bool isPrivate)
    {
        bar1?.SetActive(isPrivate);
        bar2?.SetActive(isPrivate);
        // Works one way: the public layout leaves this view in whatever state it has.
        if (isPrivate) searchingPanelNotics?.SetActive(false);
        SearchingPrivatePanel?.SetActive(isPrivate);
        if (SerachingMainPanel != null)
            SerachingMainPanel.anchoredPosition = SerachingMainPanelPosition + (isPrivate ? new Vector2(0, PrivateRaise) : Vector2.Zero);
    }

    /// <summary>Builds the slot list for a room of <paramref name="players"/> seats, once per room.</summary>
    public void initializePlayerDataOnSearching(int players)
    {
        // Later calls for the same room end here, so slots that are already taken keep their
        // players. OnResumeSelection and SetupGameForPrivateJoinee clear the flag for a new room.
        if (DataInitializedOnSearcjhing) return;
        buddiesInvited.Clear();
        PlayerDataOnSearchingArr = new List<PlayerDataOnSearching>();
        var isPrivate = GameManager.gameProperties.isPrivate;
        int[] holders;
        // The player's own seat has no slot, so 4 seats show three holders, 3 seats show holders 1
        // and 3, and another count shows holder 2 alone.
        if (players == 4)
        {
            holders = [1, 2, 3];
            SetActive(1, 2, 3);
            if (SetOnSearching1 != null) SetOnSearching1.anchoredPosition = SetOnSearching1POs;
            if (SetOnSearching3 != null) SetOnSearching3.anchoredPosition = SetOnSearching3POs;
            foreach (var h in holders) PrepareFree(Slot(h), isPrivate, setCaption: true);
        }
        else if (players == 3)
        {
            holders = [1, 3];
            SetActive(1, 3);
            // With holder 2 hidden, holder 1 shifts by +60 and holder 3 by -60 on the x axis; the
            // four-seat branch puts both back on their base positions.
            if (SetOnSearching1 != null) SetOnSearching1.anchoredPosition = SetOnSearching1POs + new Vector2(60, 0);
            if (SetOnSearching3 != null) SetOnSearching3.anchoredPosition = SetOnSearching3POs - new Vector2(60, 0);
            foreach (var h in holders) Finding(Slot(h));
        }
        else
        {
            holders = [2];
            SetActive(2);
            Finding(Slot(2));
        }
        // List positions follow the order of holders: index 1 is holder 2 in a four-seat room but
        // holder 3 in a three-seat one. ReceivedFBPic works with these indexes, not with holder
        // numbers.
        foreach (var h in holders)
        {
            var (caption, picture, waiting) = Slot(h);
            PlayerDataOnSearchingArr.Add(new PlayerDataOnSearching(caption, picture, waiting));
        }
        // Set last, so FillPlayerDataOnSearching does not work on a list that is still being
        // built.
        DataInitializedOnSearcjhing = true;
    }

    private void SetActive(params int[] shown)
    {
        // Each holder is switched both ways, so one left visible by a larger room is hidden again.
        SetOnSearching1?.SetActive(shown.Contains(1));
        SetOnSearching2?.SetActive(shown.Contains(2));
        SetOnSearching3?.SetActive(shown.Contains(3));
    }

    private static void Finding((Text? caption, Image? picture, View? waiting) slot)
    {
        if (slot.caption != null) slot.caption.text = "Finding";
        slot.waiting?.SetActive(true);
    }

    /// <summary>Brings the slots in line with the room's seats: frees the departed, seats the newcomers.</summary>
    public void FillPlayerDataOnSearching(List<PlayerData> players)
    {
        // A seat list that comes before the slots are built is ignored, since there is nothing to
        // match it against.
        if (!DataInitializedOnSearcjhing) return;
        var isPrivate = GameManager.gameProperties.isPrivate;
        // Departures are handled first, so a slot freed in this call can go to a newcomer in the
        // loop below.
        foreach (var slot in PlayerDataOnSearchingArr)
        {
            if (players.Any(p => (p.uid ?? "") == slot.uid)) continue;
            PrepareFree((slot.text, slot.image, slot.waiting), isPrivate, setCaption: true);
            slot.uid = "";
            slot.isAquired = false;
        }
        foreach (var p in players)
        {
            var uid = p.uid ?? "";
            // Passes over seats whose muTurn is 0, the player's own seat and players already
            // shown. Repeating the same seat list therefore leaves taken slots untouched.
            if (p.muTurn == 0 || uid == GameManager.myUserAuthID || PlayerDataOnSearchingArr.Any(s => s.uid == uid)) continue;
            var free = PlayerDataOnSearchingArr.FirstOrDefault(s => !s.isAquired);
            // With more players than slots, those left over are not shown.
            if (free == null) continue;
            // A taken slot no longer accepts an invite; PrepareFree turns the button on again when
            // the slot comes free in a private room.
            if (free.button != null) free.button.interactable = false;
            if (free.text != null) free.text.text = p.name ?? "";
            free.waiting?.SetActive(false);
            if (free.image != null)
            {
                free.image.color = Color.white;
                free.image.sprite = PictureOf(p);
            }
            free.uid = uid;
            free.isAquired = true;
            // Requested after uid and isAquired are set, because ReceivedFBPic drops a picture
            // whose slot lacks either. The index and uid go along so that the answer can be
            // matched to its slot.
            if (p.IsFB == 1)
                FacebookManager.instance?.getOthersFBPicture(p.ProfileLink ?? "", PlayerDataOnSearchingArr.IndexOf(free), uid);
        }
    }

    /// <summary>A downloaded social-network picture for slot <paramref name="index"/>, if that slot still shows <paramref name="UID"/>.</summary>
    public void ReceivedFBPic(int index, string UID, Sprite tex)
    {
        // A download can end after the panel has closed, the slot list has become shorter or the
        // slot has passed to someone else. These checks and the uid check below drop such a
        // picture.
        if (!isSearchingPanelOpen || !DataInitializedOnSearcjhing || index < 0 || index >= PlayerDataOnSearchingArr.Count) return;
        var slot = PlayerDataOnSearchingArr[index];
        if (slot.uid != UID || !slot.isAquired || slot.image == null) return;
        slot.image.color = Color.white;
        slot.image.sprite = tex;
    }

    // A social-network player shows the first avatar until the picture arrives.
    private static Sprite? PictureOf(PlayerData p)
    {
        var avatars = GameManager.instance?.AvatarList ?? new List<Sprite>();
        if (avatars.Count == 0) return null;
        // The fallback is index 1, or index 0 when the list holds a single avatar.
        if (p.IsFB == 1 || string.IsNullOrEmpty(p.ProfileLink)) return avatars[Math.Min(1, avatars.Count - 1)];
        // For other players ProfileLink carries an avatar index in digits. NumberStyles.None
        // admits no sign or spaces, so "3" parses while "-1" and " 3" take the fallback, as does
        // an index beyond the list.
        return int.TryParse(p.ProfileLink, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < avatars.Count
            ? avatars[i]
            : avatars[Math.Min(1, avatars.Count - 1)];
    }

    /// <summary>The countdown ring: <paramref name="currentTime"/> of <paramref name="TotalTime"/>, running down a second.</summary>
    public void ShowLoding(int currentTime, int TotalTime)
    {
        if (loadingImage == null) return;
        // Stops the previous second's run, so that two tweens do not drive the same fill.
        loadingImage.KillTweens();
        // Time that has run out empties the ring, and a total of zero never reaches the divisions
        // below.
        if (currentTime <= 0 || TotalTime <= 0)
        {
            loadingImage.fillAmount = 0f;
            return;
        }
        // For 10 of 30 the ring starts at 0.333 and runs down to 9/30 = 0.3 in one second, which
        // is where the call for 9 begins. At 1 the target is 0.
        loadingImage.fillAmount = Math.Clamp((float)currentTime / TotalTime, 0f, 1f);
        loadingImage.FillTo(Math.Clamp((currentTime - 1f) / TotalTime, 0f, 1f), 1f, Ease.Linear);
    }

    /// <summary>In a private room: the room's link, made once, and the share buttons usable.</summary>
    public void EnableLinkShareButton()
    {
        if (!GameManager.gameProperties.isPrivate) return;
        // The button's state tells whether the link exists: the first call finds it off, makes the
        // link and turns it on below, so later calls keep that link.
        if (LinkShareBUtton != null && !LinkShareBUtton.interactable)
            GameManager.GeneratedDynamicLink = FireBaseManager.CreateDynamicLink();
        LinkShareBUtton?.view.SetActive(true);
        foreach (var b in new[] { LinkShareBUtton, whatsappBtn1, whatsappBtn2 })
            if (b != null) b.interactable = true;
    }

    /// <summary>Joins the private room named by <see cref="GameManager.roomName"/>.</summary>
    public IEnumerator SetupGameForPrivateJoinee()
    {
        // Both connection checks come before anything is closed, so a refusal leaves the panels as
        // they were.
        if (runtime.device.internetReachability == NetworkReachability.NotReachable)
        {
            GameManager.ShowToast(NoNetworkText);
            yield break;
        }
        if (SocketHandler.socketState != SocketState.Connected)
        {
            GameManager.ShowToast(NoServerText);
            yield break;
        }
        CloseSearchingPanel();
        // An opening still pending from OnResumeSelection has to go too, or it could open the
        // panel during the wait below.
        StopOpeningSearchingPanel();
        yield return Wait.Seconds(JoinDelay);
        // The properties are taken, changed and assigned back. isPrivate must be in place before
        // the panel opens, because OnSearchingPanelOpened reads it to choose the layout.
        var setup = GameManager.gameProperties;
        setup.isPrivate = true;
        GameManager.gameProperties = setup;
        OpenSearchingPanel();
        GameManager.isCreator = false;
        // Taken afresh after the opening, so that a change made to the properties meanwhile is not
        // overwritten from the earlier copy.
        setup = GameManager.gameProperties;
        setup.currentState = GameState.Creating;
        setup.totalPlayer = 4;
        setup.IsOnline = true;
        GameManager.gameProperties = setup;
        GameManager.isOnline = true;
        // Cleared ahead of OnFirstResponse, so that the joined room gets its own slot list.
        DataInitializedOnSearcjhing = false;
        MultiplayerHandler.instance?.OnFirstResponse();
    }

    public void OnShareRoomBtn()
    {
        FireBaseManager.LogEvent("On_Share_Room_Button", "Method", "OtherApps");
        var text = "Zelquist, \n\n" + GameManager.playerName + " has invited you to the game. \n\nClick on the following link to join.\n"
                   + GameManager.GeneratedDynamicLink
                   + "\n\nNote - After clinking the link if game does not open automatically, use following Room ID to join the game. \nRoom ID - "
                   + GameManager.roomName;
        runtime.device.Share(text);
        GameManager.ShowToast("Invitation copied to the clipboard");
    }

    public void OnWhatsApp()
    {
        FireBaseManager.LogEvent("On_Share_Room_Button", "Method", "Whatsapp");
        // The fixed text is already percent-encoded, with %20 for a space and %0a for a line
        // break. Just the link and the room name need escaping; a raw "&" or "#" in them would end
        // the text parameter early.
        var address = MessagingEndpoint.Value + "/send?text="
                      + "Welcome%20to%20Zelquist,%0a%0aYou%20are%20invited%20to%20the%20game.%0a%0aClick%20on%20the%20following%20link%20to%20join%20%0a%0a"
                      + Uri.EscapeDataString(GameManager.GeneratedDynamicLink)
                      + "%0a%0aNote%20-%20After%20clinking%20the%20link%20if%20game%20does%20not%20open%20automatically%20use%20following%20Room%20ID%20to%20join%20the%20game.%20%0a%0aRoom%20ID%20-%20"
                      + Uri.EscapeDataString(GameManager.roomName);
        runtime.device.OpenUrl(address);
    }

    public void OnLeaveClick()
    {
        FireBaseManager.LogEvent("On_Leave_From_Searching", "", "");
        // Switched off first, so a second tap does not send another leave while the panels close.
        if (LeaveOnSearchingButton != null) LeaveOnSearchingButton.interactable = false;
        MultiplayerHandler.instance?.SendLeave(GameManager.roomName);
        CloseSearchingPanel();
        CloseResumePanel();
        CloseMultiplayerPanel();
        CloseMultiplayerBuddied();
    }

    public void onSendStartGame()
    {
        // The player has no slot in this list, so one taken slot already means two people in the
        // room.
        if (!PlayerDataOnSearchingArr.Any(s => s.isAquired))
        {
            GameManager.ShowToast("Atleast 2 playes are required to start the game");
            return;
        }
        MultiplayerHandler.instance?.SendStartGame(GameManager.roomName);
    }

    // The setup panel being opened shows the stored colour as chosen.
    partial void ShowOnlineColor(bool buddies)
    {
        var list = buddies ? onlineModeBuddies?.colorObjList : onlineMode?.colorObjList;
        // An empty list has no entry to mark, and the index below would fail on it.
        if (list == null || list.Count == 0) return;
        var chosen = SeatColouring.Chosen(GameManager.myColor, list.Count);
        // The whole list is dimmed before the choice is lit, so the previous choice loses its
        // mark. The chosen number counts from 1, hence the - 1: colour 1 lights entry 0.
        foreach (var b in list) b.color = Color.black.WithAlpha(0.3f);
        list[chosen - 1].color = Color.white;
    }
}
