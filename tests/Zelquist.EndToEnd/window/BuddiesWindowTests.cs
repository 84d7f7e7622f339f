using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zelquist.EndToEnd.window;

/// <summary>
/// Two real windows clicked with real X input: one sends a buddy request from the other's card in a first game,
/// the other accepts in the menu's buddies panel; then one invites the other to a private room from the invite
/// panel, the other joins from the invitation row, and they play that game to its end.
/// </summary>
[Collection(RealInput.Name)]
public sealed partial class BuddiesWindowTests : IDisposable
{
    private const string Panels = "App/Menu/Scalar/Panels/";
    private const string Buddies = Panels + "BuddiesPanel/Card/";
    private const string Game = "App/Game/GameControllerUIHandler/";
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zelquist-e2e", Guid.NewGuid().ToString("N"));

    public BuddiesWindowTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }



    // From a game to the menu as a player gets there: the game-over panel's button, or the side menu's Leave.
    private static void ToMenu(DrivenWindow w)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (!w.Shows("App/Menu/Scalar/Home/Shortcuts/Buddies"))
        {
            Assert.True(DateTime.UtcNow < deadline, "never got back to the menu; clickable:\n" + string.Join("\n", w.Views().Keys));
            // The menu may greet a returning player with the rating request.
            string[] steps = ["/Buttons/MainMenu", "LeaveGamePopup/Card/Leave", Game + "Slider/Leave", Game + "Slider/Tab",
                Panels + "rateUS/Card/Close"];
            var step = steps.FirstOrDefault(w.Shows);
            if (step != null) w.Click(step);
            Thread.Sleep(300);
        }
    }

    // The buddies panel on its Invitations tab. A profile answer that rebuilds the lists while the panel is open
    // leaves that tab unusable until the panel opens again, so a player closes and reopens it.
    private static void OpenInvitations(DrivenWindow w)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (!w.Shows(Buddies + "Buddies_requests_Panel/Viewport/Content/InvitationRow/Join"))
        {
            Assert.True(DateTime.UtcNow < deadline, "the invitation row never showed; clickable:\n" + string.Join("\n", w.Views().Keys));
            // The tab's button can go while a rebuild runs: then close the panel and open it again.
            if (w.Shows(Buddies + "Buddies_requests_btn") && w.TryClick(Buddies + "Buddies_requests_btn", TimeSpan.FromSeconds(5))) { }
            else if (w.Shows(Buddies + "Close")) w.Click(Buddies + "Close");
            else if (w.Shows("App/Menu/Scalar/Home/Shortcuts/Buddies")) w.Click("App/Menu/Scalar/Home/Shortcuts/Buddies");
            Thread.Sleep(500);
        }
    }

    [XInputFact]
    public void Two_windows_become_buddies_and_play_a_game_one_invited_the_other_to()
    {
        var server = AppProcess.FreeServerAddress();
        string[] common = ["--server", server, "--no-audio", "--report-views", "--size", "540x1080", "--exit-after", "150"];
        var fast = new Dictionary<string, string?> { ["Zelquist__WaveSeconds"] = "0.01", ["Zelquist__SettleSeconds"] = "0.02" };
        using var ann = new DrivenWindow(AppProcess.Start(dataDir, fast, ["--profile", "ann", "--online", "private", "--autoplay", .. common]), 0);
        var room = ann.app.WaitForRoomKey();
        ann.Place(TimeSpan.FromSeconds(20));

        // A first game, which Ann's room starts as soon as Ben is in. Ben plays by hand, so the game waits on his
        // turns while Ann opens his card and sends a request.
        var ben = new DrivenWindow(AppProcess.Start(dataDir, ["--profile", "ben", "--join", room, .. common]), 600);
        try
        {
            ben.Place(TimeSpan.FromSeconds(20));
            ann.Click("App/Game/PlayerProfileObj/Slot1/OpenProfile", TimeSpan.FromSeconds(60), expect: Game + "BuddiesPnael/Card/BuddiesPanel_Accept_btn");
            ann.Click(Game + "BuddiesPnael/Card/BuddiesPanel_Accept_btn");
            ben.WaitFor("\"Type\":\"buddyRequestReceived\"");

            // Ben leaves for the menu and accepts there, then closes the game.
            ToMenu(ben);
            ben.Click("App/Menu/Scalar/Home/Shortcuts/Buddies");
            ben.Click(Buddies + "Buddies_buddies_Panel/Viewport/Content/ReceivedRequestRow/Accept");
            ann.WaitFor("\"Type\":\"buddyRequestACK\"");
            Assert.Contains("\"Action\":\"accept\"", ann.app.text);
            ben.app.Terminate();
            Assert.Equal(0, ben.app.WaitForExit(TimeSpan.FromSeconds(20)));
        }
        finally
        {
            ben.Dispose();
        }

        // Ann's game ended when Ben left; she opens a private room and invites Ben from the invite panel.
        ToMenu(ann);
        ann.Click("App/Menu/Scalar/Home/PrivateRoom");
        ann.Click(Panels + "multiplayerBuddiesPanel/Card/Submit");
        ann.Click(Panels + "serachingPanel/Card/SearchingPrivatePanel/InviteBuddies");
        ann.Click(Panels + "BuddiesPanelInvite/Card/Buddies_buddies_invite_Panel/Viewport/Content/InviteRow/Invite");

        // Ben comes back, this time letting his seat play by itself, and joins from the invitation row.
        using var again = new DrivenWindow(AppProcess.Start(dataDir, ["--profile", "ben", "--screen", "Menu", "--autoplay", .. common]), 600);
        again.Place(TimeSpan.FromSeconds(20));
        ToMenu(again);
        OpenInvitations(again);
        again.Click(Buddies + "Buddies_requests_Panel/Viewport/Content/InvitationRow/Join");
        again.WaitForView(Panels + "serachingPanel/Card/LeaveOnSearchingButton");
        ann.Click(Panels + "serachingPanel/Card/SearchingPrivatePanel/StartGameOnSearchingButton");
        ann.WaitForView("App/Game/PlayerProfileObj/Slot1/OpenProfile");

        // The game plays itself to the game-over panel.
        ann.WaitForView("/Buttons/MainMenu", TimeSpan.FromSeconds(90));
        again.WaitForView("/Buttons/MainMenu", TimeSpan.FromSeconds(30));
    }
}

/// <summary>Tests clicking real windows run alone: another test's window opening over theirs would take the clicks.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInput
{
    public const string Name = "real X input";
}
