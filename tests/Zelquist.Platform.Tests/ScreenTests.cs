/*
 * Checks the life of screens: when a load takes effect, what it destroys, what outlives it, how
 * the root is scaled and in which order shutdown runs. Screens are registered by name with a build
 * callback, and LoadScreen only requests the change, which happens at the end of the next frame.
 * Behaviours made with CreateProcessWide live outside the screens and keep running across a load.
 * Counters and logs filled by the behaviours' hooks show what happened and when.
 */
using System.Collections;
using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class ScreenTests
{
    /// <summary>
    /// Counts half seconds in a sequence it owns itself, so the count goes on only while this
    /// behaviour lives.
    /// </summary>
    private sealed class Service : Behaviour
    {
        public int ticks;

        protected override void Start() => StartSequence(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                ticks++;
            }
        }
    }

    [Fact]
    public void Loading_a_screen_at_the_end_of_the_frame_destroys_the_old_screen_and_keeps_process_wide_objects()
    {
        Service? service = null;
        Probe? menuController = null;
        var menuDestroyed = 0;
        var menuSequenceSteps = 0;
        var gameBuilt = 0;
        var host = TestApps.WithScreens("Menu", screens =>
        {
            screens.Register("Menu", s =>
            {
                menuController = new View("MainMenu", s.root).AddComponent<Probe>();
                menuController.onDestroy = () => menuDestroyed++;
            });
            screens.Register("Game", s =>
            {
                gameBuilt++;
                new View("Board", s.root);
            });
        }, boot: app => service = app.CreateProcessWide<Service>("GameManager"));

        // Steps once per frame and is owned by the menu's probe, so it must stop when that probe
        // goes with its screen.
        IEnumerator MenuLoop()
        {
            while (true)
            {
                yield return null;
                menuSequenceSteps++;
            }
        }

        host.Run(() => menuController!.Run(MenuLoop()));
        host.Advance(1.1f);
        // In 1.1 s the half-second loop completes two waits, at about 0.5 and 1.0 s.
        Assert.Equal(2, service!.ticks);
        Assert.Equal("Menu", host.app.activeScreenName);

        host.Run(() => host.app.LoadScreen("Game"));
        // The request alone changes nothing; the menu stays active until the frame below ends.
        Assert.Equal("Menu", host.app.activeScreenName);
        host.Frames();
        Assert.Equal("Game", host.app.activeScreenName);
        Assert.Equal(1, gameBuilt);
        Assert.Equal(1, menuDestroyed);
        Assert.True(menuController!.isDestroyed);
        // Taken after the switch, so any later step would mean that the destroyed menu's sequence
        // is still running.
        var steps = menuSequenceSteps;
        Assert.NotNull(host.TryFind("Board"));
        Assert.Null(host.TryFind("MainMenu"));

        host.Advance(1);
        Assert.Equal(steps, menuSequenceSteps);
        // About 2.1 s have passed in all, so ticks at roughly 1.5 and 2.0 s join the first two;
        // the load neither restarted nor paused the service.
        Assert.Equal(4, service.ticks);
        Assert.False(service.isDestroyed);
        Assert.Same(service, host.Find("GameManager").GetComponent<Service>());
    }

    [Fact]
    public void Screen_objects_left_outside_the_screen_tree_still_go_with_the_screen()
    {
        Probe? loose = null;
        var host = TestApps.WithScreens("A", screens =>
        {
            screens.Register("A", s =>
            {
                var template = new View("Template", s.root);
                loose = template.AddComponent<Probe>();
                // Detached from the screen's root, so destroying the root's children would miss
                // it. The screen has to destroy it because it was created there.
                template.SetParent(null);
            });
            screens.Register("B", _ => { });
        });
        host.Frames();
        host.Run(() => host.app.LoadScreen("B"));
        host.Frames();
        Assert.True(loose!.isDestroyed);
        host.Frames(3);
        // One update from the first frame and one from the frame that ended with the load; the
        // three frames afterwards add none.
        Assert.Equal(2, loose.updates);
    }

    [Fact]
    public void Unknown_screens_are_refused_at_once()
    {
        var host = TestApps.Single(_ => { });
        // The exception comes from the call itself, not from the end of the frame, and the current
        // screen is left in place.
        Assert.Throws<ArgumentException>(() => host.app.LoadScreen("Nowhere"));
        Assert.Equal("Test", host.app.activeScreenName);
    }

    [Theory]
    [InlineData(1080, 2160, 1f)]
    [InlineData(540, 1080, 0.5f)]
    [InlineData(1000, 1500, 1500 / 2160f)]
    public void The_content_root_is_scaled_by_screen_height_over_2160_and_again_on_resize(int w, int h, float scale)
    {
        // Starts at half scale so that the resize below has to recompute it; only the 540 x 1080
        // row keeps the starting size.
        var host = TestApps.Single(_ => { }, width: 540, height: 1080);
        host.SetScreenSize(w, h);
        var root = host.app.activeScreen!.root;
        Assert.Equal(new Vector2(scale, scale), root.localScale);
        Assert.Equal(new Vector2(scale, scale), host.app.processRoot.localScale);
        Assert.Equal(2160, root.height, 3);
        // The root's height stays 2160 design units and its width varies. At 1000 x 1500 the scale
        // is about 0.694, so the width is 1000 / 0.694, or 1440.
        Assert.Equal(w / scale, root.width, 2);
        // A design-unit offset of 1080 reaches the top edge of the window.
        var top = new View("Top", root) { y = 1080 };
        // Positions are measured from the screen's centre: 1080 times the scale is half the
        // height, for example 750 at a height of 1500.
        Assert.Equal(h / 2f, top.position.Y, 2);
    }

    private sealed class Saver : Behaviour
    {
        /// <summary>
        /// Shared by the instances so that the order of events between manager and menu can be seen
        /// in one list.
        /// </summary>
        public static readonly List<string> log = new();
        public string who = "";

        protected override void OnApplicationQuit() => log.Add(who + " quit");
        protected override void OnDestroy() => log.Add(who + " destroyed");
    }

    [Fact]
    public void Shutdown_tells_every_behaviour_to_quit_before_destroying_them_and_stops_the_frame_loop()
    {
        // The list is static and outlives a single test, so entries from before must go or the
        // positions checked below would shift.
        Saver.log.Clear();
        // Built directly because the TestApps helpers take no shutdown callback.
        var host = new Zelquist.Platform.Headless.HeadlessHost(new DelegateAppSetup("Menu",
            screens => screens.Register("Menu", s => s.AddBehaviour<Saver>("MainMenu").who = "menu"),
            boot: app => app.CreateProcessWide<Saver>("GameManager").who = "manager",
            shutdown: _ => Saver.log.Add("setup shut down")));
        host.Frames();
        host.Shutdown();
        // The second call must do nothing; a repeated entry would appear in the Skip(4) check
        // below.
        host.Shutdown();
        Assert.Equal(new[] { "manager quit", "menu quit" }, Saver.log.Take(2));
        // Sorted before comparing, so the test fixes that both are destroyed after both have quit,
        // but not which goes first.
        Assert.Equal(new[] { "manager destroyed", "menu destroyed" }, Saver.log.Skip(2).Take(2).Order());
        Assert.Equal(new[] { "setup shut down" }, Saver.log.Skip(4));
        Assert.Throws<InvalidOperationException>(() => host.Frames());
    }
}
