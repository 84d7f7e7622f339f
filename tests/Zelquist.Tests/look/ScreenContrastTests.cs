using Xunit.Abstractions;
using Zelquist.settings;
using Zelquist.Tests.menu;
using Zelquist.Tests.online;

namespace Zelquist.Tests.look;

/// <summary>Every text the real menu draws, read off its draw list, against the ground it is drawn on.</summary>
public class ScreenContrastTests(ITestOutputHelper output)
{
    public static TheoryData<string> Panels() =>
        new("", "local", "computer", "name", "rules", "rate", "feedback", "whatsnew", "settings", "exit", "online", "private");

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_text_of_the_menu_is_readable_on_its_ground(string panel)
    {
        using var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu, panel: panel);
        m.host.Frames(2);
        m.Settle();
        AssertReadable(m);
    }

    [Fact]
    public void The_leaderboard_and_its_chips_are_readable()
    {
        var server = new LoopbackSocketServer();
        using var _s = server;
        using var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        m.Do(x =>
        {
            GameManager.GetUserDataRecievd = true;
            x.GetLeaderboard();
        });
        var today = new Zelquist.Core.online.protocol.LeaderboardSection(["Ann", "Bo"], ["310", "205"], "17", "42");
        m.Do(_ => Inject.Frames(new Zelquist.Core.online.protocol.ToClient.Leaderboard(today, today).ToFrame()));
        m.host.Frames(2);
        m.Settle();
        Assert.True(m.Read(x => x.isLeaderBoardOpen));
        AssertReadable(m);
    }

    private void AssertReadable(MenuHost m)
    {
        m.host.Frames(1);
        var shown = m.host.Read(() => TextOnScreen.Read(m.host.drawList, 1f));
        foreach (var t in shown) output.WriteLine(t.ToString());
        Assert.NotEmpty(shown);
        var unreadable = shown.Where(t => t.ratio < t.minimum).ToList();
        Assert.True(unreadable.Count == 0, "below the contrast they need:\n" + string.Join("\n", unreadable));
    }
}
