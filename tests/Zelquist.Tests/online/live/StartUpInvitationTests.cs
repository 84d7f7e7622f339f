/*
 * Runs two apps against one real server to check an invitation that arrives before the menu
 * exists. Ann opens a private room; Ben starts on the loader screen, and the push is sent to him
 * once his channel is open. Three polling loops run Ben's frames: until his token is logged, until
 * the invitation is stored in GameManager, and until the menu has joined the room.
 */
using Zelquist.Core.online.services;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online.live;

/// <summary>An invitation pushed while the start-up screen shows: the menu goes straight into the room, without a toast.</summary>
public class StartUpInvitationTests
{
    [Fact]
    public async Task The_menu_joins_the_room_of_an_invitation_that_came_during_the_logo()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var ann = new OnlineApp(server.Config(), "Ann");
        ann.Connected();
        var room = ann.OpenPrivateRoom();

        using var ben = new MenuHost(MenuFixtures.NamedPlayer("Ben"), firstScreen: ScreenNames.Loader, remoteConfig: server.Config(),
            deviceId: Guid.NewGuid().ToString("N"), adjust: o => o with { online = true });
        var onLoader = () => ben.host.app.activeScreenName == ScreenNames.Loader;
        // All three loops share this one deadline, so time spent in an early one is lost to the
        // later ones.
        var deadline = DateTime.UtcNow + OnlineApp.Patience;
        // The logo lasts 4 s of the virtual clock: frames go slowly, so the real connection has time to open.
        while (!ben.host.Read(() => AppLog.recent.Contains("push token received")) && DateTime.UtcNow < deadline && ben.host.Read(onLoader))
        {
            ben.host.Frames();
            Thread.Sleep(25);
        }
        // Had the logo already ended, the push would reach the menu and the test would cover a
        // different path, so it stops here instead.
        Assert.True(ben.host.Read(onLoader), "the push channel opened while the logo showed");
        var benId = ben.host.Read(MultiplayerHandler.CurrentIdentity);
        await server.server.Pushes.SendAsync(benId, ann.m.host.Read(MultiplayerHandler.CurrentIdentity), PushTypes.InviteReceived("Ann", room));
        // Also ends when the loader closes, which the next assertion then reports.
        while (!ben.host.Read(() => GameManager.isComingThroughDynamicLink) && DateTime.UtcNow < deadline && ben.host.Read(onLoader))
        {
            ben.host.Frames();
            Thread.Sleep(25);
        }
        Assert.True(ben.host.Read(onLoader), "the invitation came while the logo showed");
        Assert.Equal(room, ben.host.Read(() => GameManager.inviteLinkRecived));

        // The logo no longer has to be held back, so frames run with a much shorter pause. The
        // null-conditional check comes first because MainMenu has no instance while the loader
        // shows.
        while (DateTime.UtcNow < deadline && !ben.host.Read(() => MainMenu.instance?.isSearchingPanelOpen == true && GameManager.roomName == room
                                                               && MainMenu.instance.DataInitializedOnSearcjhing))
        {
            ben.host.Frames();
            Thread.Sleep(2);
        }
        Assert.True(ben.host.Read(() => MainMenu.instance?.isSearchingPanelOpen == true && GameManager.roomName == room), "Ben in Ann's room");
        // The menu must clear the flag once it has used the invitation.
        Assert.False(ben.host.Read(() => GameManager.isComingThroughDynamicLink));
        Assert.Equal("", ben.host.Read(() => Toast.instance!.messageText.text));
        ann.Until(() => MainMenu.instance!.NameOnSerching1!.text == "Ben", "Ben sits in Ann's room");
    }
}
