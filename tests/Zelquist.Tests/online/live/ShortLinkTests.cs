/*
 * Follows an invitation link all the way round: the app opens a private room, the server shortens
 * its link, the share button hands it to the device, and fetching the short link yields the room
 * again.
 */
using Zelquist.Core.online.services;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>A private room's invitation link shortened by the real server and shared from the searching panel.</summary>
public class ShortLinkTests
{
    [Fact]
    public async Task The_share_button_carries_the_short_link_that_leads_back_to_the_room()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var app = new OnlineApp(server.Config(), "Alice");
        app.Connected();
        app.OpenPrivateRoom();
        app.Until(() => FireBaseManager.shortLinkGenerated, "the short link");
        // Both values are read in one call, so the link and the room name belong to the same
        // moment.
        var (room, link) = app.m.host.Read(() => (GameManager.roomName, GameManager.GeneratedDynamicLink));
        var domain = "127.0.0.1:" + server.port;
        Assert.StartsWith("http://" + domain + ServicePaths.ShortPath, link);

        app.m.Do(x => x.OnShareRoomBtn());
        Assert.Contains(link, Assert.Single(app.m.device.shared));

        using var http = new HttpClient();
        var target = ShortLinkTarget.Read(await http.GetStringAsync(link));
        // The page behind the short link carries both the deep link and the long link, and the
        // room can be parsed back out of the former.
        Assert.Equal(RoomLinks.DeepLinkPrefix + room, target!.DeepLink);
        Assert.Equal(RoomLinks.LongLink(domain, room, "https://" + domain + "/preview.png"), target.LongLink);
        Assert.Equal(room, RoomLinks.RoomOf(target.DeepLink));
    }
}
