/*
 * Builds the panels for playing online and wires them to MainMenu as they are made.
 * BuildOnlinePanels runs the builders in turn, and each one hangs its panel under the shared
 * panels view and stores the views it will need later in MainMenu's fields. The public and private
 * panels also get a component of their own, OnlineMode or OnlineModeBuddies, which holds their
 * controls and receives their presses. Both take their colour picker from ColourRow, and button
 * presses sound menu.PlayClick before they act. Positions count from the card's centre with y
 * upwards, so Top(card) is the upper edge and -card.height / 2 the lower one.
 */
using System.Globalization;
using Zelquist.engine.screen;
using Zelquist.look;
using Zelquist.online;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    // The online panels: public game, private room, the searching panel and the panels around them.
    private static void BuildOnlinePanels(MainMenu menu, View panels)
    {
        BuildPublicPanel(menu, panels);
        BuildPrivatePanel(menu, panels);
        BuildSearchingPanel(menu, panels);

        menu.LeaveRoomPanel = MenuPanel.Create("LeaveRoomPanel", panels, 800, "Leave the room?");
        var leaveCard = MenuPanel.Card(menu.LeaveRoomPanel);
        Body(leaveCard, "Message", "The other players keep waiting without you.", Top(leaveCard) - 260, 160);
        // Choices already plays the click, so these actions must not play it again. The dialog
        // closes before OnLeaveClick runs, so it is not left open over whatever leaving brings up.
        Choices(menu, leaveCard, ("Leave", "Leave", () => { menu.CloseLeaveRoom(); menu.OnLeaveClick(); }),
            ("Stay", "Stay", menu.CloseLeaveRoom));
        BuildLeaderboardPanels(menu, panels);
        BuildBuddiesPanels(menu, panels);
    }

    private static void BuildPublicPanel(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("multiplayerPanel", panels, 1200, "Play Online");
        menu.multiplayerPanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseMultiplayerPanel(); });
        // The component has to exist before the controls below, because their handlers capture it
        // and its fields are filled in as they are built.
        var online = panel.AddComponent(new OnlineMode());
        menu.onlineMode = online;
        var top = Top(card);
        menu.onlinePlayerCount = Ui.Label("onlinePlayerCount", card, "", Sizes.CaptionSize, 840, 60, 0, top - 200, Look.Success);
        Body(card, "Message", "Find a public game with players worldwide.", top - 290, 120);
        online.colorObjList = ColourRow(card, top - 480, online.OnColor, menu);

        Ui.Label("PlayersCaption", card, "Players", Sizes.BodySize, 400, 80, -230, top - 640, Look.TextSecondary,
            TextAlignment.MiddleLeft);
        online.minusBtn = Ui.Button("Minus", card, "-", 130, 130, 120, top - 640, () => { menu.PlayClick(); online.OnMinus(); }, fontSize: 80);
        online.noOfPLayerText = Ui.Label("Count", card, "4", Sizes.TitleSize, 140, 130, 250, top - 640, bold: true);
        online.plusBtn = Ui.Button("Plus", card, "+", 130, 130, 380, top - 640, () => { menu.PlayClick(); online.OnPLus(); },
            primary: true, fontSize: 80);
        foreach (var b in new[] { online.minusBtn, online.plusBtn }) b.view.AddComponent(new DimWhenDisabled());
        // Mind the sense of this switch: on means the small board here, as its caption says, while
        // the field of the same name in the private room means the large board when on. The
        // starting values differ to match, on here and off there, so both panels open on the small
        // board.
        online.largeGridToggle = Ui.Switch("largeGridToggle", card, "Small board (6 x 9)", 840, top - 800);
        online.largeGridToggle.SetIsOnWithoutNotify(true);
        Ui.Button("Play", card, "Find a Game", 840, 160, 0, -card.height / 2 + 130, () => { menu.PlayClick(); online.OnSubmit(); },
            primary: true, fontSize: Sizes.HeadingSize);
    }

    private static void BuildPrivatePanel(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("multiplayerBuddiesPanel", panels, 1520, "Private Room");
        menu.multiplayerBuddiesPanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseMultiplayerBuddied(); });
        var room = panel.AddComponent(new OnlineModeBuddies());
        menu.onlineModeBuddies = room;
        var top = Top(card);
        menu.onlineBuddiesPlayerCount = Ui.Label("onlineBuddiesPlayerCount", card, "", Sizes.CaptionSize, 840, 60, 0, top - 200,
            Look.Success);
        room.colorObjList = ColourRow(card, top - 320, room.OnColor, menu);

        // The two chips act as one choice, and exactly one stays lit. Create starts lit, set
        // without notifying so that OnToggle does not run while the panel is still being built.
        room.createToggle = Ui.Chip("Create", card, "Create a room", 410, 110, -215, top - 480);
        var join = Ui.Chip("Join", card, "Join a room", 410, 110, 215, top - 480);
        room.createToggle.SetIsOnWithoutNotify(true);
        join.SetIsOnWithoutNotify(false);
        // Lighting Create puts Join out silently and reports true. Tapping Create while it is lit
        // would turn it off, so the else branch lights it again and OnToggle is not called. The
        // silent setter matters: a notifying one would run Join's listener, whose else branch
        // would light Join again.
        room.createToggle.onValueChanged.AddListener(on => { if (on) { join.SetIsOnWithoutNotify(false); room.OnToggle(true); } else room.createToggle.SetIsOnWithoutNotify(true); });
        join.onValueChanged.AddListener(on => { if (on) { room.createToggle.SetIsOnWithoutNotify(false); room.OnToggle(false); } else join.SetIsOnWithoutNotify(true); });

        // What the created room is: its board, and whether its players may preview moves (off unless chosen).
        var hd = Ui.Rect("BGTodimForHD", card, 860, 280, 0, top - 710, Look.SurfaceRaised, 40);
        room.BGTodimForHD = hd.GetComponent<Image>();
        // The captions are labels of their own and the switches get an empty text, so the room
        // component can reach caption and switch separately. The two rows sit 65 above and 65
        // below the middle of this box.
        room.HDText = Ui.Label("HDText", hd, "Large board (10 x 16)", Sizes.BodySize, 560, 120, -130, 65, align: TextAlignment.MiddleLeft);
        room.largeGridToggle = Ui.Switch("largeGridToggle", hd, "", 820, 65);
        room.largeGridToggle.SetIsOnWithoutNotify(false);
        room.PreviewText = Ui.Label("PreviewText", hd, "Allow move preview", Sizes.BodySize, 560, 120, -130, -65, align: TextAlignment.MiddleLeft);
        room.allowPreviewToggle = Ui.Switch("allowPreviewToggle", hd, "", 820, -65);
        room.allowPreviewToggle.SetIsOnWithoutNotify(false);

        var enter = Ui.Rect("BGtodim", card, 860, 260, 0, top - 1000, Look.SurfaceRaised, 40);
        room.BGtodim = enter.GetComponent<Image>();
        room.EnterRoomId = Ui.Label("EnterRoomId", enter, "Enter Room ID", Sizes.BodySize, 780, 80, 0, 70, align: TextAlignment.MiddleLeft);
        room.roomname = Ui.Input("roomname", enter, "Room ID", 540, 110, -120, -40, 32);
        // Watching takes the same typed ID: the room's game as it runs, without a seat.
        room.watchButton = Ui.Button("Watch", enter, "Watch", 220, 110, 280, -40, () => { menu.PlayClick(); room.OnWatch(); });
        room.watchButton.view.AddComponent(new DimWhenDisabled());

        menu.serverVersionTextAtBuddies = Ui.Label("serverVersionTextAtBuddies", card, "", Sizes.CaptionSize, 840, 60, 0,
            -card.height / 2 + 250, Look.TextMuted);
        Ui.Button("Submit", card, "Continue", 840, 160, 0, -card.height / 2 + 130, () => { menu.PlayClick(); room.OnSubmit(); },
            primary: true, fontSize: Sizes.HeadingSize);
    }

    // Eight colour buttons, each an orb of its colour; the chosen one is lit, the others dimmed.
    private static List<Image> ColourRow(View card, float y, Action<int> onColor, MainMenu menu)
    {
        // The list keeps the colour order, so the image of colour k is at index k - 1.
        var list = new List<Image>();
        Ui.Label("ColourCaption", card, "Your colour", Sizes.CaptionSize, 840, 60, 0, y + 80, Look.TextSecondary);
        for (var k = 1; k <= 8; k++)
        {
            // The handler needs its own copy: a for loop has a single k shared by its lambdas, and
            // without the copy each button would report 9, the value k ends on.
            var colour = k;
            // Steps of 110 from -385 put colour 1 at -385 and colour 8 at 385, which centres the
            // row. A side of 100 with a radius of 50 makes the holder a circle.
            var holder = Ui.Rect("Color" + k.ToString(CultureInfo.InvariantCulture), card, 100, 100, -385 + (k - 1) * 110, y,
                Color.white, 50, blocks: true);
            ZelquistLogo.SeatOrb(holder, 0, 0, 80, k);
            holder.AddComponent(new Button()).onClick.AddListener(() => { menu.PlayClick(); onColor(colour); });
            list.Add(holder.GetComponent<Image>()!);
        }
        return list;
    }
}
