/*
 * Answers the menu's online questions and checks the panels, the logged events and the messages
 * that reach a loopback server. Tests that expect messages connect the app to the server before
 * the tap that sends them. The searching panel opens after a delay, so the host clock is advanced
 * in steps and the panel read after them.
 */
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class OnlineAnswersTests
{
    [Theory]
    [InlineData(true, "1", "Resuming")]
    [InlineData(false, "0", "Starting_new")]
    public void The_online_resume_answer_sends_start_and_opens_the_searching_panel_shortly_after(bool rejoin, string resume, string logged)
    {
        using var server = new LoopbackSocketServer();
        using var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        m.Do(x => x.OpenResumePanel());
        m.Settle();
        m.Tap(m.host.Find(rejoin ? "Scalar/Panels/resumePanel/Card/Rejoin" : "Scalar/Panels/resumePanel/Card/NewSearch"));
        Assert.False(m.Read(x => x.isResumePanelOpem));
        // A quarter of a second is still too early and 0.25 + 0.1 = 0.35 s is late enough, which
        // pins the delay between the two.
        m.host.Advance(0.25f);
        Assert.False(m.Read(x => x.isSearchingPanelOpen));
        m.host.Advance(0.1f);
        Assert.True(m.Read(x => x.isSearchingPanelOpen));

        var start = Assert.Single(server.Frames(m.host, 1));
        Assert.Contains("\"Procedure\":\"start\"", start);
        Assert.Contains("\"resume\":\"" + resume + "\"", start);
        Assert.Equal(1, m.Count("On_Resume", "Online", logged));
        Assert.Equal(1, m.Count("Resume_Panel_Opened", "Mode", "Online"));
    }

    [Fact]
    public void A_pending_searching_panel_can_be_called_off()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OnResumeSelection(true));
        m.Do(x => x.StopOpeningSearchingPanel());
        // Half a second is well past the 0.35 s by which a panel that was not called off is open,
        // so a closed panel here proves the cancellation.
        m.host.Advance(0.5f);
        Assert.False(m.Read(x => x.isSearchingPanelOpen));
    }

    [Fact]
    public void The_wipe_out_sends_the_identity_and_says_so()
    {
        var store = MenuFixtures.NamedPlayer();
        // The Apple flag and the stored id are in the store before the menu starts; this id is
        // what the wipe-out message has to carry.
        store.SetInt(PrefKeys.isApple, 1);
        store.SetString(PrefKeys.myUserAuthID, "apple-md5");
        using var server = new LoopbackSocketServer();
        using var m = MenuFixtures.BareMenu(store);
        server.ConnectApp(m.host);
        m.Do(x => x.OpenNamePanel());
        m.Settle();
        Assert.True(m.Read(x => x.WipeOutData!.interactable));
        m.Tap(m.Read(x => x.WipeOutData!).view);
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/wipeOutPanel/Card/WipeOut"));
        // Signing out refreshes the profile, which announces the device; the wipe-out names the identity before it.
        var frames = server.Frames(m.host, 2);
        Assert.Equal(2, frames.Count);
        Assert.Contains("\"Procedure\":\"profile\"", frames[0]);
        Assert.Contains("\"LoginType\":\"DeviceLogin\"", frames[0]);
        Assert.Contains("\"Procedure\":\"wipeout\"", frames[1]);
        Assert.Contains("apple-md5", frames[1]);
        Assert.Equal("Data wiped out. You can login back.", m.host.Read(() => Toast.instance!.messageText.text));
        Assert.False(m.Read(x => x.isDataWipeOutPanelOpen));
    }
}
