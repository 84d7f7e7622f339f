/*
 * Checks that state reached through statics belongs to the app that is current, and that delayed
 * calls by name follow the app's clock. Counter keeps its statics in AppSlot fields, so two hosts
 * in one process each see their own instance and counts. Player builds the hosts for the isolation
 * tests, and Host builds a single Pinger for the Invoke tests. Code that touches such statics has
 * to run inside an app's scope, which Run, Read and Enter provide.
 */
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

/// <summary>A process-wide service shaped like the game's: one instance reached through a static.</summary>
internal sealed class Counter : Behaviour
{
    /// <summary>
    /// The slot object is shared by the whole process, but its Value is looked up for the current
    /// app; a plain static field here would mix the hosts' state.
    /// </summary>
    private static readonly AppSlot<Counter?> instanceSlot = new((Counter?)null);
    private static readonly AppSlot<int> startsSlot = new(0);

    public static Counter? instance
    {
        get => instanceSlot.Value;
        private set => instanceSlot.Value = value;
    }

    /// <summary>A plain game static: how many times a screen has started.</summary>
    public static int screenStarts
    {
        get => startsSlot.Value;
        set => startsSlot.Value = value;
    }

    public int taps;

    protected override void Awake() => instance = this;
}

public class AppContextTests
{
    /// <summary>
    /// Menu's builder adds one to screenStarts each time the screen is built, while the Counter is
    /// made once at boot as process-wide, so its taps outlive a screen reload.
    /// </summary>
    private static HeadlessHost Player(string name)
    {
        return TestApps.WithScreens("Menu", screens =>
        {
            screens.Register("Menu", s =>
            {
                Counter.screenStarts++;
                var button = TestApps.Box(s.root, "Play", 300, 120).AddComponent<Button>();
                button.onClick.AddListener(() => Counter.instance!.taps++);
                new View("Name", s.root).AddComponent(new Text { text = name });
            });
        }, boot: app => app.CreateProcessWide<Counter>("Counter"));
    }

    [Fact]
    public void Two_app_instances_in_one_test_keep_separate_state()
    {
        var alice = Player("alice");
        var bob = Player("bob");

        alice.Tap("Play");
        alice.Tap("Play");
        bob.Tap("Play");
        // LoadScreen only asks for the change; the frame run next carries it out. Alice's
        // screenStarts then becomes 2 while her taps stay at 2.
        alice.Run(() => alice.app.LoadScreen("Menu"));
        alice.Frames();

        Assert.Equal(2, alice.Read(() => Counter.instance!.taps));
        Assert.Equal(1, bob.Read(() => Counter.instance!.taps));
        Assert.Equal(2, alice.Read(() => Counter.screenStarts));
        Assert.Equal(1, bob.Read(() => Counter.screenStarts));
        Assert.NotSame(alice.Read(() => Counter.instance), bob.Read(() => Counter.instance));
        Assert.Equal("alice", alice.Find("Name").text!.text);
        Assert.Equal("bob", bob.Find("Name").text!.text);
        // A tap takes one frame, so alice is ahead by one for her extra tap and one for the Frames
        // call.
        Assert.Equal(alice.frameCount, bob.frameCount + 2);
    }

    [Fact]
    public void Statics_are_unreachable_outside_any_app_and_scopes_nest()
    {
        var a = Player("a");
        var b = Player("b");
        Assert.Null(App.CurrentOrNull);
        // With no app current the slot has nothing to look up, so even a read throws instead of
        // giving a default.
        Assert.Throws<InvalidOperationException>(() => Counter.screenStarts);
        using (a.Enter())
        {
            Assert.Same(a.app, App.Current);
            using (b.Enter()) Assert.Same(b.app, App.Current);
            Assert.Same(a.app, App.Current);
            // A frame of another app leaves this one current afterwards.
            b.Frames();
            Assert.Same(a.app, App.Current);
        }
        Assert.Null(App.CurrentOrNull);
    }

    [Fact]
    public void An_app_started_on_another_thread_keeps_its_own_state()
    {
        var here = Player("here");
        var taps = -1;
        var thread = new Thread(() =>
        {
            var there = Player("there");
            there.Tap("Play");
            there.Tap("Play");
            there.Tap("Play");
            taps = there.Read(() => Counter.instance!.taps);
        });
        thread.Start();
        // Joining first makes the other app's taps final before this thread goes on and reads the
        // result.
        thread.Join();
        here.Tap("Play");
        Assert.Equal(3, taps);
        Assert.Equal(1, here.Read(() => Counter.instance!.taps));
    }
}

public class InvokeTests
{
    private sealed class Pinger : Behaviour
    {
        public readonly List<long> frames = new();
        public int connects;

        /// <summary>
        /// Found by its name as a string, although private; renaming it would break the calls that
        /// pass "Ping".
        /// </summary>
        private void Ping() => frames.Add(App.Current.time.frameCount);

        public void Connect2() => connects++;
    }

    private static (HeadlessHost, Pinger) Host()
    {
        Pinger? p = null;
        var host = TestApps.Single(s => p = new View("Handler", s.root).AddComponent<Pinger>());
        return (host, p!);
    }

    [Fact]
    public void Invoke_calls_the_named_operation_once_after_its_delay()
    {
        var (host, p) = Host();
        host.Run(() => p.Invoke("Ping", 0.5f));
        Assert.True(p.IsInvoking("Ping"));
        host.Advance(2);
        // At 60 frames a second, 0.5 s falls due in frame 30; the other 90 frames of the 2 s add
        // no second call.
        Assert.Equal(new long[] { 30 }, p.frames);
        Assert.False(p.IsInvoking("Ping"));
    }

    [Fact]
    public void Invoke_repeating_runs_on_its_rate_until_cancelled_by_name()
    {
        var (host, p) = Host();
        host.Run(() =>
        {
            p.InvokeRepeating("Ping", 0.5f, 1f);
            p.Invoke("Connect2", 5f);
        });
        host.Advance(2.6f);
        // The first call comes after 0.5 s and the next ones 1 s apart: frames 30, 90 and 150 of
        // the 156 run.
        Assert.Equal(new long[] { 30, 90, 150 }, p.frames);
        host.Run(() => p.CancelInvoke("Ping"));
        Assert.False(p.IsInvoking("Ping"));
        Assert.True(p.IsInvoking("Connect2"));
        Assert.True(p.IsInvoking());
        // Reaches 5.6 s, past Connect2's 5 s, and past 3.5 s, when Ping would have run again had
        // the cancel failed.
        host.Advance(3);
        Assert.Equal(3, p.frames.Count);
        Assert.Equal(1, p.connects);
    }

    [Fact]
    public void Cancelling_everything_and_naming_a_missing_operation()
    {
        var (host, p) = Host();
        host.Run(() =>
        {
            p.Invoke("Ping", 0.1f);
            p.Invoke("Connect2", 0.1f);
            p.CancelInvoke();
        });
        host.Advance(1);
        Assert.Empty(p.frames);
        Assert.Equal(0, p.connects);
        // The name is misspelt on purpose: an unknown operation fails at the Invoke call itself,
        // not when the delay ends.
        Assert.Throws<ArgumentException>(() => host.Run(() => p.Invoke("Pnig", 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Run(() => p.InvokeRepeating("Ping", 0, 0)));
    }

    [Fact]
    public void A_registered_operation_wins_over_reflection()
    {
        var (host, p) = Host();
        var calls = 0;
        host.Run(() =>
        {
            p.RegisterOperation("Ping", () => calls++);
            // A delay of 0 still waits for the next frame, hence the Frames call before the
            // checks.
            p.Invoke("Ping", 0);
        });
        host.Frames();
        Assert.Equal(1, calls);
        Assert.Empty(p.frames);
    }
}
