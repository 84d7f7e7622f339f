/*
 * Checks the start and end of the app's life: which process-wide objects boot creates, that they
 * survive a change of screen, and that shutdown writes out the events still waiting. The tests run
 * the whole app through TestGame and look at the objects under processRoot, their static instances
 * and the analytics file.
 */
using Zelquist.adverts;
using Zelquist.online;
using Zelquist.settings;

namespace Zelquist.Tests;

public class AppBootTests
{
    [Fact]
    public void Boot_creates_the_process_wide_objects_in_order_under_the_process_wide_root()
    {
        using var game = new TestGame();
        // The order matters as well as the names, since the checks below fetch each object by its
        // position in this list.
        Assert.Equal(["GameManager", "AudioController", "Toast", "FocusRing", "FireBaseManager", "SocketHandler", "MultiplayerHandler", "FacebookManager",
            "AppleLoginHandler", "AdsManager"],
            game.app.processRoot.children.Select(c => c.name));
        Assert.Equal(ScreenNames.Loader, game.app.activeScreenName);
        game.Run(() =>
        {
            Assert.Same(game.app.processRoot.GetChild(0).GetComponent<GameManager>(), GameManager.instance);
            Assert.Same(game.app.processRoot.GetChild(1).GetComponent<AudioController>(), AudioController.instance);
            Assert.Same(game.app.processRoot.GetChild(2).GetComponent<Toast>(), Toast.instance);
            Assert.NotNull(game.app.processRoot.GetChild(3).GetComponent<Zelquist.look.FocusRing>());
            Assert.Same(game.app.processRoot.GetChild(4).GetComponent<FireBaseManager>(), FireBaseManager.instance);
            Assert.Same(game.app.processRoot.GetChild(5).GetComponent<SocketHandler>(), SocketHandler.instance);
            Assert.Same(game.app.processRoot.GetChild(6).GetComponent<MultiplayerHandler>(), MultiplayerHandler.instance);
            Assert.Same(game.app.processRoot.GetChild(7).GetComponent<Zelquist.identity.FacebookManager>(), Zelquist.identity.FacebookManager.instance);
            Assert.Same(game.app.processRoot.GetChild(8).GetComponent<Zelquist.identity.AppleLoginHandler>(), Zelquist.identity.AppleLoginHandler.instabce);
            Assert.Same(game.app.processRoot.GetChild(9).GetComponent<AdsManager>(), AdsManager.instance);
        });
    }

    [Fact]
    public void The_process_wide_objects_outlive_a_screen_load()
    {
        using var game = new TestGame();
        // Lets the objects start before they are compared, so their start-up event belongs to the
        // time before the screen load.
        game.host.Frames();
        var before = game.Read(() => (GameManager.instance, AudioController.instance, Toast.instance, FireBaseManager.instance, AdsManager.instance));
        var oldScreen = game.app.activeScreen;
        game.app.LoadScreen(ScreenNames.Loader);
        game.host.Frames();
        Assert.NotSame(oldScreen, game.app.activeScreen);
        var after = game.Read(() => (GameManager.instance, AudioController.instance, Toast.instance, FireBaseManager.instance, AdsManager.instance));
        Assert.Equal(before, after);
        // Being the same reference is not enough: a static field could still point to an object
        // that the screen load destroyed.
        Assert.False(after.Item1!.isDestroyed);
        Assert.False(after.Item2!.isDestroyed);
        // Started once: still exactly one "audio" event.
        Assert.Single(game.AnalyticsLines());
    }

    [Fact]
    public void Shutdown_writes_every_event_logged_before_it()
    {
        using var game = new TestGame();
        game.host.Frames();
        game.Run(() =>
        {
            for (var i = 0; i < 500; i++) FireBaseManager.LogEvent("Quting", "", "");
        });
        // Called here so the file can be read before Dispose deletes the folder. Dispose shuts the
        // app down once more, so a second shutdown has to be harmless.
        game.Shutdown();
        // Read directly and not through AnalyticsLines, which flushes first and would hide events
        // that shutdown had failed to write.
        var lines = File.ReadAllLines(Path.Combine(game.dataFolder, FireBaseManager.AnalyticsFileName));
        // The 500 events logged above plus the one logged at start.
        Assert.Equal(501, lines.Length);
        Assert.Contains("\"event\":\"Quting\"", lines[^1]);
    }
}
