using Zelquist.Platform.Views;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    // The online panels: they open, close and block the back key here; the online issues fill their contents.
    private static void BuildOnlinePanels(MainMenu menu, View panels)
    {
        menu.multiplayerPanel = Simple(panels, "multiplayerPanel", "Play Online", "Find a public game with players worldwide.",
            menu, () => menu.CloseMultiplayerPanel());
        menu.multiplayerBuddiesPanel = Simple(panels, "multiplayerBuddiesPanel", "Private Room",
            "Create a room and share its ID, or join a friend's room.", menu, () => menu.CloseMultiplayerBuddied());
        menu.serverVersionTextAtBuddies = Ui.Label("serverVersionTextAtBuddies", MenuPanel.Card(menu.multiplayerBuddiesPanel),
            "", MenuLook.CaptionSize, 840, 60, 0, -MenuPanel.Card(menu.multiplayerBuddiesPanel).height / 2 + 70, MenuLook.TextMuted);

        menu.serachingPanel = Simple(panels, "serachingPanel", "Searching", "Waiting for players to join the room.", menu,
            () => menu.OpenLeaveRoom(), 1300);
        var searching = MenuPanel.Card(menu.serachingPanel);
        menu.SerachingMainPanel = Ui.Box("MainArea", searching, 840, 700, 0, -80);
        menu.SetOnSearching1 = Ui.Box("Seat1", menu.SerachingMainPanel, 400, 300, -210, 170);
        menu.SetOnSearching3 = Ui.Box("Seat3", menu.SerachingMainPanel, 400, 300, -210, -170);
        menu.MyImageOnSerching = Ui.Box("MyImage", menu.SetOnSearching1, 160, 160).AddComponent(new Image { cornerRadius = 80, raycastTarget = false });

        menu.LeaveRoomPanel = Simple(panels, "LeaveRoomPanel", "Leave the room?", "The other players keep waiting without you.",
            menu, () => menu.CloseLeaveRoom());
        menu.leaderbaordPanel = Simple(panels, "leaderbaordPanel", "Leaderboard", "Today's and all-time best players.", menu,
            () => menu.CloseLeaderBoard(), 1500);

        var loading = Ui.Box("LoadingLeader", panels, MenuLook.CanvasWidth * 2, MenuLook.CanvasHeight * 2);
        loading.AddComponent(new Image { color = MenuLook.Backdrop.WithAlpha(0.9f) });
        Ui.Label("Text", loading, "Loading", MenuLook.HeadingSize, 600, 100);
        loading.SetActive(false);
        menu.LoadingLeader = loading;

        menu.BuddiesPanel = Simple(panels, "BuddiesPanel", "Buddies", "Friends you made in the game show up here.", menu,
            () => menu.CloseBuddiesPanel(), 1500);
        menu.BuddiesPanelInvite = Simple(panels, "BuddiesPanelInvite", "Invite Buddies", "Invite a buddy to your room.", menu,
            () => menu.CloseBuddiesPanelInvite(), 1500);
    }

    private static View Simple(View panels, string name, string title, string text, MainMenu menu, Action close, float height = 800)
    {
        var panel = MenuPanel.Create(name, panels, height, title);
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); close(); });
        Body(card, "Message", text, Top(card) - 260, 160);
        return panel;
    }
}
