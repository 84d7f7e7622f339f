/*
 * Takes three players through one long story on a live server: a game, buddy requests, an
 * acceptance, a refusal, a room invitation and a removal. Actions are taken in one app and then
 * awaited in another, through toasts, list rows, badges and the in-game card. The steps build on
 * each other, so the order matters: the invitation needs the buddyship made before it, and the
 * removal needs Ben to be out of the room again. The field all holds the three apps and is passed
 * to each wait, so that the others keep going while one is being watched.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online.live;

/// <summary>
/// Three players on the real server with its real push channel: a request from the in-game card, an answer in the
/// menu, a refusal, an invitation to a private room joined from the invitation row, and the end of a buddyship.
/// </summary>
public class BuddiesTests
{
    /// <summary>
    /// Seats and buddy lists are matched by this ID; names serve only for rows and toasts.
    /// </summary>
    private static string Id(OnlineApp app) => app.m.host.Read(() => GameManager.myUserAuthID);

    /// <summary>
    /// Each row reads as its view's name, a colon and the player's name, such as "BuddyRow:Ben" or
    /// "ReceivedRequestRow:Cid", so a comparison checks kind, player and order at once.
    /// </summary>
    private static List<string> BuddyRows(OnlineApp app) => app.m.Read(x => BuddiesPanelTests.Rows(x, x.Buddies_buddies_Panel));
    private static List<string> InvitationRows(OnlineApp app) => app.m.Read(x => BuddiesPanelTests.Rows(x, x.Buddies_requests_Panel));
    /// <summary>
    /// "-" stands for no badge. One waiting request gives ("1", "1", "-") and one room invitation
    /// gives ("1", "-", "1"), so the first value counts for both kinds.
    /// </summary>
    private static (string, string, string) Badges(OnlineApp app) => app.m.Read(BuddiesPanelTests.Badges);

    /// <summary>
    /// Compares the whole text, so the expected strings must match the app's wording and spelling
    /// letter for letter.
    /// </summary>
    private static bool Toasted(string text) => Toast.instance!.messageText.text == text;

    /// <summary>
    /// The comparisons with true and false also cover a missing instance: null equals neither, so a
    /// game or handler that does not exist yet counts as not ready.
    /// </summary>
    private static bool OnGame() => Zelquist.Platform.Runtime.App.Current.activeScreenName == ScreenNames.Game
                                    && GameController.instance?.gameSetupComplete == true
                                    && GameControllerUIHandler.instance?.isGameStartingOpen == false;

    /// <summary>
    /// The screen alone is not enough, since buddy rows and requests depend on the connection and
    /// the player's data being there.
    /// </summary>
    private static bool OnMenu() => Zelquist.Platform.Runtime.App.Current.activeScreenName == ScreenNames.Menu
                                    && SocketHandler.socketState == SocketState.Connected && GameManager.GetUserDataRecievd;

    /// <summary>
    /// Returns the key the others need to join. Not static, because its wait uses all, which must
    /// be filled first.
    /// </summary>
    private string Create(OnlineApp creator)
    {
        creator.m.Do(x => x.OpenMultiplayerBuddied());
        creator.m.Settle();
        creator.Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit");
        creator.Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName.Length > 0
                             && MainMenu.instance.DataInitializedOnSearcjhing, "the creator's lobby", all);
        creator.m.Settle();
        return creator.m.host.Read(() => GameManager.roomName);
    }

    /// <summary>Taps the profile button of the seat that <paramref name="other"/> sits in.</summary>
    private static void OpenCardOf(OnlineApp app, string other)
    {
        var button = app.m.host.Read(() => GameController.instance!.game.players.Skip(1).First(p => p.uid == other).openMyProfileBtn!.view);
        app.m.Settle();
        // The side menu the game opens with covers the seats; the player taps it away first.
        if (app.m.host.Read(() => GameControllerUIHandler.instance!.isSliderOpen))
            app.m.Tap(app.m.host.Read(() => GameControllerUIHandler.instance!.sliderBGDarker!));
        app.m.Tap(button);
        // The message tells which view a press at the button reaches, so that a failure shows what
        // was lying over it. It is built after the tap, whether or not the assertion holds.
        Assert.True(app.m.host.Read(() => GameControllerUIHandler.instance!.isBuddiesPanelOpen), "the card opens " + HitAt(app, button));
        app.m.Settle();
    }

    private static string HitAt(OnlineApp app, View button) =>
        app.m.host.Read(() => "(a press there reaches " + app.m.host.app.HitTest(button.worldCenter)?.path + ")");

    /// <summary>
    /// All four values come from a single Read, so they describe the same moment. The label is read
    /// even when the button is hidden, which is why "Send" still appears on a card that offers no
    /// action.
    /// </summary>
    private static (bool accept, bool reject, string label, string status) Card(OnlineApp app) => app.m.host.Read(() =>
    {
        var ui = GameControllerUIHandler.instance!;
        return (ui.BuddiesPanel_Accept_btn!.view.activeSelf, ui.BuddiesPanel_Reject_btn!.view.activeSelf,
            ui.BuddiesPanel_Accept_btn.view.GetChild(0).GetComponent<Text>()!.text, ui.BuddiesPanel_BuddyStatusText!.text);
    });

    /// <summary>
    /// Finds the row by the same "name:player" text that the row lists use, then a child button by
    /// name. Single throws when no row matches or when two do, so a duplicated row fails the test
    /// here.
    /// </summary>
    private static View RowButton(OnlineApp app, Func<MainMenu, View?> list, string row, string button) =>
        app.m.Read(x => list(x)!.GetChild(0).GetChild(0).children.Single(r => r.name + ":" + r.GetChild(0).GetComponent<Text>()!.text == row)
            .Find(button)!);

    private void OpenBuddies(OnlineApp app)
    {
        // A loaded machine may have dropped and renewed the connection; the panel opens only with the player's data in.
        app.Until(() => GameManager.GetUserDataRecievd, "the player's data is in", all);
        app.m.Tap(app.m.host.Find("Scalar/Home/Shortcuts/Buddies"));
        Assert.True(app.m.Read(x => x.isBuddiesPanelOpen));
        app.m.Settle();
    }

    /// <summary>
    /// Empty until the test fills it, right after creating the apps; Create and OpenBuddies read
    /// it.
    /// </summary>
    private OnlineApp[] all = [];

    [Fact]
    public async Task Players_become_buddies_in_a_game_invite_each_other_to_a_room_and_part()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var ann = new OnlineApp(server.Config(), "Ann");
        using var ben = new OnlineApp(server.Config(), "Ben");
        using var cid = new OnlineApp(server.Config(), "Cid");
        all = [ann, ben, cid];
        foreach (var app in all)
        {
            app.Connected();
            // The requests, answers and invitations below arrive as pushes, so each app needs its
            // token before the first one is sent.
            app.Until(() => GameManager.FCMToken.Length > 0, "the push token", all);
        }
        var (annId, benId) = (Id(ann), Id(ben));

        // A private game: Ann creates, Ben joins by the room ID, Ann starts.
        var room = Create(ann);
        ben.m.Do(x => x.OpenMultiplayerBuddied());
        ben.m.Settle();
        ben.Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Join");
        ben.m.host.Run(() => MainMenu.instance!.onlineModeBuddies!.roomname!.text = room);
        ben.Tap("Scalar/Panels/multiplayerBuddiesPanel/Card/Submit");
        ben.Until(() => MainMenu.instance!.isSearchingPanelOpen && GameManager.roomName == room, "Ben's lobby", all);
        ann.Until(() => MainMenu.instance!.PlayerDataOnSearchingArr.Any(s => s.isAquired), "Ben in the room", all);
        ann.Tap("Scalar/Panels/serachingPanel/Card/SearchingPrivatePanel/StartGameOnSearchingButton");
        ann.Until(OnGame, "Ann's game", all);
        ben.Until(OnGame, "Ben's game", all);

        // Ben looks at Ann's card; Ann sends a request from Ben's; its push closes Ben's card before the toast.
        OpenCardOf(ben, annId);
        Assert.Equal((true, false, "Send", "Do you want to send a buddies request?"), Card(ben));
        OpenCardOf(ann, benId);
        Assert.Equal((true, false, "Send", "Do you want to send a buddies request?"), Card(ann));
        ann.m.Tap(ann.m.host.Read(() => GameControllerUIHandler.instance!.BuddiesPanel_Accept_btn!.view));
        // Checked without waiting: sending closes Ann's own card at once, before any answer from
        // the server.
        Assert.False(ann.m.host.Read(() => GameControllerUIHandler.instance!.isBuddiesPanelOpen));
        ben.Until(() => Toasted("New Buddy Request From Ann"), "Ben's request toast", all);
        // No wait here either, because the card must already be closed by the time the toast can
        // be read.
        Assert.False(ben.m.host.Read(() => GameControllerUIHandler.instance!.isBuddiesPanelOpen));
        ben.Until(() => GameController.instance!.game.players.Skip(1).First(p => p.uid == annId).flagForInvite!.activeSelf,
            "the request marker on Ann's seat", all);
        // Reopening the card before the list has the new status could still show the offer to send
        // a request.
        ann.Until(() => GameManager.myBuddies.Any(b => b["BuddyId"] == benId && b["BuddyStatus"] == "sent"), "Ann's list says sent", all);
        OpenCardOf(ann, benId);
        Assert.Equal((false, false, "Send", "You have already sent a buddy request"), Card(ann));
        OpenCardOf(ben, annId);
        Assert.Equal((true, true, "Accept", "You have received a buddies request"), Card(ben));
        // With Reject visible too, the accept button has to stand at the position for answering.
        Assert.Equal(GameControllerUIHandler.AnswerButtonX,
            ben.m.host.Read(() => GameControllerUIHandler.instance!.BuddiesPanel_Accept_btn!.view.anchoredPosition.X));

        // Back in the menu Ben accepts from the buddies panel.
        foreach (var app in new[] { ann, ben })
        {
            // Both leave the game, because the next steps use the menu's buddies panel.
            app.m.host.Run(() => GameControllerUIHandler.instance!.GoToMainMenu());
            app.Until(OnMenu, "the menu with a profile", all);
        }
        ben.Until(() => BuddyRows(ben).Count == 1, "Ben's rows", all);
        Assert.Equal(["ReceivedRequestRow:Ann"], BuddyRows(ben));
        Assert.Equal(("1", "1", "-"), Badges(ben));
        OpenBuddies(ben);
        ben.m.Tap(RowButton(ben, x => x.Buddies_buddies_Panel, "ReceivedRequestRow:Ann", "Accept"));
        // The panel closes on the tap itself; the server's confirmation is awaited only
        // afterwards.
        Assert.False(ben.m.Read(x => x.isBuddiesPanelOpen));
        ben.Until(() => Toasted("Response Sent"), "Ben's answer is confirmed", all);
        ann.Until(() => Toasted("Ben Accepetd Your Buddy Request"), "Ann hears of the answer", all);
        // Both lists are awaited separately, since each app receives the change on its own.
        ann.Until(() => BuddyRows(ann).SequenceEqual(["BuddyRow:Ben"]), "Ann's buddy row", all);
        ben.Until(() => BuddyRows(ben).SequenceEqual(["BuddyRow:Ann"]), "Ben's buddy row", all);
        Assert.Equal(("-", "-", "-"), Badges(ben));

        // Cid asks Ann, who refuses.
        cid.m.host.Run(() => MultiplayerHandler.instance!.SendBuddyRequest(annId));
        ann.Until(() => Toasted("New Buddy Request From Cid. Please Open Buddy Window To Accept/Reject Request"), "Cid's request", all);
        ann.Until(() => BuddyRows(ann).Count == 2, "Cid's request row", all);
        // The settled buddy comes before the open request, and only the request counts in the
        // badges.
        Assert.Equal(["BuddyRow:Ben", "ReceivedRequestRow:Cid"], BuddyRows(ann));
        Assert.Equal(("1", "1", "-"), Badges(ann));
        OpenBuddies(ann);
        ann.m.Tap(RowButton(ann, x => x.Buddies_buddies_Panel, "ReceivedRequestRow:Cid", "Reject"));
        cid.Until(() => Toasted("Ann Rejected Your Buddy Request"), "Cid hears of the refusal", all);
        ann.Until(() => BuddyRows(ann).SequenceEqual(["BuddyRow:Ben"]), "Cid is gone from Ann's list", all);

        // Ann invites Ben to a new private room; Ben joins from the invitation row.
        var second = Create(ann);
        ann.Tap("Scalar/Panels/serachingPanel/Card/SearchingPrivatePanel/InviteBuddies");
        Assert.True(ann.m.Read(x => x.isBuddiesInvitePanelOpen));
        ann.m.Settle();
        var invite = RowButton(ann, x => x.Buddies_buddies_invite_Panel, "InviteRow:Ben", "Invite");
        // Read before the tap, as the starting point for the "Invited" label checked below.
        Assert.Equal("Invite", ann.m.host.Read(() => invite.GetChild(0).GetComponent<Text>()!.text));
        ann.m.Tap(invite);
        Assert.False(ann.m.Read(x => x.isBuddiesInvitePanelOpen));
        ben.Until(() => Toasted("Ann Has Sent You Game Request"), "Ben's invitation toast", all);
        ben.Until(() => InvitationRows(ben).Count == 1, "the invitation row", all);
        // The invitation lands in the requests list while the buddy row stays where it is, so the
        // badge moves from the second value to the third.
        Assert.Equal(["InvitationRow:Ann"], InvitationRows(ben));
        Assert.Equal(["BuddyRow:Ann"], BuddyRows(ben));
        Assert.Equal(("1", "-", "1"), Badges(ben));
        ann.m.Settle();
        ann.m.Do(x => x.OpenBUddiesPanelInvite());
        // Looked up afresh after reopening the panel. The row remains but can no longer be
        // pressed, which prevents a second invitation to the same room.
        var again = RowButton(ann, x => x.Buddies_buddies_invite_Panel, "InviteRow:Ben", "Invite");
        Assert.Equal(("Invited", false), ann.m.host.Read(() => (again.GetChild(0).GetComponent<Text>()!.text, again.GetComponent<Button>()!.interactable)));
        ann.m.Do(x => x.CloseBuddiesPanelInvite());

        OpenBuddies(ben);
        ben.Tap("Scalar/Panels/BuddiesPanel/Card/Buddies_requests_btn");
        ben.m.Tap(RowButton(ben, x => x.Buddies_requests_Panel, "InvitationRow:Ann", "Join"));
        Assert.False(ben.m.Read(x => x.isBuddiesPanelOpen));
        // The room ID comes from the invitation row, with nothing typed, and is set as soon as
        // Join is tapped.
        Assert.Equal(second, ben.m.host.Read(() => GameManager.roomName));
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Ben", "Ben sits in Ann's room", all);

        // Ben leaves the room and ends the buddyship; Ann's list follows.
        ben.Tap("Scalar/Panels/serachingPanel/Card/LeaveOnSearchingButton");
        ben.m.Settle();
        OpenBuddies(ben);
        ben.m.Tap(RowButton(ben, x => x.Buddies_buddies_Panel, "BuddyRow:Ann", "Remove"));
        Assert.False(ben.m.Read(x => x.isBuddiesPanelOpen));
        // Checks the data and the rows, and on Ann's side too, although only Ben removed anything.
        ann.Until(() => GameManager.myBuddies.Count == 0 && BuddyRows(ann).Count == 0, "Ann's list is empty", all);
        ben.Until(() => GameManager.myBuddies.Count == 0 && BuddyRows(ben).Count == 0, "Ben's list is empty", all);
        Assert.Equal(("-", "-", "-"), Badges(ann));
        // With no buddies left, the panel must show its notice in place of rows.
        Assert.True(ann.m.Read(x => x.noBuddiesText!.activeSelf));
    }
}
