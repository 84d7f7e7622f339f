/*
 * Builds the lobby shown while players gather, for public games and private rooms alike.
 * BuildSearchingPanel lays out the countdown ring, the notices and the actions, and calls SeatSlot
 * three times for the other players' places. What changes during the wait is stored in MainMenu's
 * fields, since nothing here updates it afterwards. The private room's actions sit in a container
 * of their own, so they can be shown or hidden together.
 */
using Zelquist.engine.screen;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    // The lobby: the player's own picture in the countdown ring, three seat slots, the room ID and the actions.
    private static void BuildSearchingPanel(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("serachingPanel", panels, 1800, "Searching");
        menu.serachingPanel = panel;
        var card = MenuPanel.Card(panel);
        // Closing asks first through the leave dialog, while the Leave button at the bottom calls
        // OnLeaveClick directly.
        CloseButton(card, () => { menu.PlayClick(); menu.OpenLeaveRoom(); });
        var top = Top(card);
        menu.serverVersionTextAtSearching = Ui.Label("serverVersionTextAtSearching", card, "", Sizes.CaptionSize, 840, 60, 0,
            -card.height / 2 + 60, Look.TextMuted);

        menu.SerachingMainPanel = Ui.Box("MainArea", card, 860, 900, 0, -60);
        var main = menu.SerachingMainPanel;
        // The ring is made of layers, and later children cover earlier ones, so the order counts:
        // a grey disc, the accent disc that fills by angle, an inner disc in the card's colour,
        // then the picture. The inner disc of 236 on 300 leaves a visible band 32 wide. Built
        // before the fill, it would be covered by it.
        var ring = Ui.Box("Ring", main, 300, 300, 0, 250);
        Ui.Fill(ring, Look.Divider, 150, blocks: false);
        var fill = Ui.Box("loadingImage", ring, 300, 300);
        menu.loadingImage = fill.AddComponent(new Image
        {
            sprite = App.Current.resources.LoadSprite("ui/dot"), color = Look.Accent, type = ImageType.Filled,
            fillMethod = FillMethod.Radial360, raycastTarget = false,
        });
        Ui.Rect("Inner", ring, 236, 236, 0, 0, Look.Surface, 118);
        menu.MyImageOnSerching = Ui.Box("MyImage", ring, 220, 220).AddComponent(new Image { cornerRadius = 110, raycastTarget = false });
        Ui.Label("You", main, "You", Sizes.CaptionSize, 300, 60, 0, 60, Look.TextSecondary);

        menu.PlusSign = App.Current.resources.LoadSprite("ui/plus");
        // Each call fills three menu fields through its out arguments and returns the slot itself.
        // The slots are 260 wide and 290 apart, which leaves gaps of 30.
        menu.SetOnSearching1 = SeatSlot(menu, main, 1, -290, out menu.NameOnSerching1, out menu.ImageOnSerching1, out menu.WaitingOnSerching1);
        menu.SetOnSearching2 = SeatSlot(menu, main, 2, 0, out menu.NameOnSerching2, out menu.ImageOnSerching2, out menu.WaitingOnSerching2);
        menu.SetOnSearching3 = SeatSlot(menu, main, 3, 290, out menu.NameOnSerching3, out menu.ImageOnSerching3, out menu.WaitingOnSerching3);

        menu.RoomNameText = Ui.Label("RoomNameText", main, "", Sizes.BodySize, 840, 70, 0, -330, bold: true);
        menu.searchingPanelNotics = Ui.Label("searchingPanelNotics", main, "The game starts when the room fills or the ring runs out.",
            Sizes.CaptionSize, 840, 90, 0, -410, Look.TextMuted).view;

        menu.bar1 = Ui.Rect("bar1", card, 840, 6, 0, top - 180, Look.Divider);
        menu.bar2 = Ui.Rect("bar2", card, 840, 6, 0, -card.height / 2 + 600, Look.Divider);
        var priv = Ui.Box("SearchingPrivatePanel", card, 860, 400, 0, -card.height / 2 + 400);
        menu.SearchingPrivatePanel = priv;
        menu.willStartGameText = Ui.Label("willStartGameText", priv, "", Sizes.BodySize, 840, 70, 0, 140, Look.TextSecondary);
        // Three buttons 270 wide at -285, 0 and 285 leave gaps of 15 and span 840, the width of
        // the Start button below them.
        menu.LinkShareBUtton = Ui.Button("LinkShareBUtton", priv, "Share Link", 270, 120, -285, 30, () => { menu.PlayClick(); menu.OnShareRoomBtn(); });
        menu.whatsappBtn1 = Ui.Button("whatsappBtn1", priv, "Messenger", 270, 120, 0, 30, () => { menu.PlayClick(); menu.OnWhatsApp(); });
        Ui.Button("InviteBuddies", priv, "Buddies", 270, 120, 285, 30, () => { menu.PlayClick(); menu.OpenBUddiesPanelInvite(); });
        menu.StartGameOnSearchingButton = Ui.Button("StartGameOnSearchingButton", priv, "Start Game", 840, 130, 0, -100,
            () => { menu.PlayClick(); menu.onSendStartGame(); }, primary: true);
        foreach (var b in new[] { menu.LinkShareBUtton, menu.whatsappBtn1, menu.StartGameOnSearchingButton }) b.view.AddComponent(new DimWhenDisabled());
        // Its parent is the card and not the private container, so hiding that container leaves
        // this button in place.
        menu.LeaveOnSearchingButton = Ui.Button("LeaveOnSearchingButton", card, "Leave", 840, 130, 0, -card.height / 2 + 150,
            () => { menu.PlayClick(); menu.OnLeaveClick(); });
        menu.LeaveOnSearchingButton.view.AddComponent(new DimWhenDisabled());
    }

    // A slot: a round picture (its button invites in a private room), a turning waiting ring, a caption.
    private static View SeatSlot(MainMenu menu, View main, int number, float x, out Text? caption, out Image? picture, out View? waiting)
    {
        // The number only serves to make the view names distinct, from SetOnSearching1 to
        // SetOnSearching3; x is the slot's centre within the main area.
        var holder = Ui.Box("SetOnSearching" + number, main, 260, 300, x, -120);
        var frame = Ui.Box("Frame", holder, 200, 200, 0, 40);
        Ui.Fill(frame, Look.SurfaceRaised, 100, blocks: false);
        var pic = Ui.Box("ImageOnSerching" + number, frame, 180, 180);
        // No sprite is set yet, so the slot begins as a faint white disc at 15 percent opacity.
        picture = pic.AddComponent(new Image { cornerRadius = 90, color = Color.white.WithAlpha(0.15f) });
        // The button is wired the same way for a public search; this method does not check the
        // kind of room, so that is left to the menu.
        pic.AddComponent(new Button()).onClick.AddListener(() => { menu.PlayClick(); menu.OpenBUddiesPanelInvite(); });
        // Added after the picture and slightly larger, so it turns on top of it. Its image is no
        // raycast target, which lets a tap through to the button underneath.
        var spin = Ui.Box("Waiting", frame, 200, 200);
        // Frames are numbered from 0, and OfType drops those that fail to load, so the animation
        // skips a missing frame. If none load, the list is empty and the first sprite is null.
        var frames = Enumerable.Range(0, art.UiArt.FindingFrames)
            .Select(i => App.Current.resources.LoadSprite("anim/finding/" + i)).OfType<Sprite>().ToList();
        spin.AddComponent(new Image { sprite = frames.FirstOrDefault(), raycastTarget = false, preserveAspect = true });
        spin.AddComponent(new ImageAnimation { sprites = frames, spritePerFrame = 5 });
        waiting = spin;
        caption = Ui.Label("NameOnSerching" + number, holder, "Finding", Sizes.CaptionSize, 260, 70, 0, -110, Look.TextSecondary);
        return holder;
    }
}
