/*
 * Measures the contrast of text as the app really draws it, which catches a text placed on a
 * ground the palette list does not mention. Each test brings up one screen or panel, waits until
 * it has settled and hands its host to AssertReadable. That method reads the texts off the draw
 * list with their ratios and minimums, logs them and reports the failing ones together.
 */
using Xunit.Abstractions;
using Zelquist.gamescreen;
using Zelquist.Platform.Headless;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;
using Zelquist.Tests.gamescreen;
using Zelquist.Tests.menu;
using Zelquist.Tests.online;

namespace Zelquist.Tests.look;

/// <summary>Every text the real screens draw, read off their draw list, against the ground it is drawn on.</summary>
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
        // Usings are disposed in reverse order, so the menu host closes before the server it is
        // connected to.
        using var _s = server;
        using var m = MenuFixtures.BareMenu();
        server.ConnectApp(m.host);
        // The profile flag is set before the request, in the same step.
        m.Do(x =>
        {
            GameManager.GetUserDataRecievd = true;
            x.GetLeaderboard();
        });
        // The answer is injected as a frame, so names and scores are fixed and no server has to
        // produce them. One section serves both arguments.
        var today = new Zelquist.Core.online.protocol.LeaderboardSection(["Ann", "Bo"], ["310", "205"], "17", "42");
        m.Do(_ => Inject.Frames(new Zelquist.Core.online.protocol.ToClient.Leaderboard(today, today).ToFrame()));
        m.host.Frames(2);
        m.Settle();
        // Without this check a leaderboard that stayed shut would let the test pass on the menu's
        // texts alone.
        Assert.True(m.Read(x => x.isLeaderBoardOpen));
        AssertReadable(m);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_game_screen_against_the_computer_is_readable(int difficulty)
    {
        using var g = new GameScreenHost(GameScreenHost.Versus(difficulty));
        AssertReadable(g.host);
    }

    public static TheoryData<string> GamePanels() => new("game over", "leave", "side menu", "you lost", "starting");

    [Theory]
    [MemberData(nameof(GamePanels))]
    public void The_game_screen_panels_are_readable(string panel)
    {
        // One finished four-seat game, won by seat 1, is the state behind every panel here.
        using var f = new PanelsFixture(Games.LocalOver(4, winner: 1, eliminated: [2, 3]));
        f.Run(() =>
        {
            var ui = GameControllerUIHandler.instance!;
            // The default branch handles "starting", so a misspelt name would open that panel too.
            Action open = panel switch
            {
                "game over" => ui.OpenGameOverForLocal,
                "leave" => ui.OpenLeavegamePanel,
                "side menu" => ui.OpenSlider,
                "you lost" => ui.OpenYouLost,
                _ => ui.OpenGameStarting,
            };
            open();
        });
        // Gives the panel a second to finish opening, so texts are not measured while still moving
        // or fading.
        f.host.Advance(1f);
        AssertReadable(f.host);
    }

    private void AssertReadable(MenuHost m) => AssertReadable(m.host);

    private void AssertReadable(HeadlessHost host)
    {
        // One more frame brings the draw list up to date with the state just reached.
        host.Frames(1);
        var shown = host.Read(() => TextOnScreen.Read(host.drawList, host.app.designScale));
        foreach (var t in shown) output.WriteLine(t.ToString());
        // A screen that drew no text would otherwise pass.
        Assert.NotEmpty(shown);
        // Each text is held to its own minimum, and collecting them first puts every failure in
        // one message.
        var unreadable = shown.Where(t => t.ratio < t.minimum).ToList();
        Assert.True(unreadable.Count == 0, "below the contrast they need:\n" + string.Join("\n", unreadable));
    }
}
