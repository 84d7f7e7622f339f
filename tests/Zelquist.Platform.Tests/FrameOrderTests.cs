/*
 * Fixes the order of work inside one frame and the rules around it: when a behaviour starts, which
 * ones update, which thread may touch the tree and how the clocks advance. The main test has each
 * phase add a word to a shared log, then compares the log after a single RunFrame. Other threads
 * hand work over through mainThread.Post, and it runs when the host next runs a frame. The last
 * class covers waiting for such work and stepping several hosts together.
 */
using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_posted_work_input_updates_sequences_calls_tweens_draw_end_of_frame_release_then_screen_load()
    {
        var log = new List<string>();
        Probe? probe = null;
        Button? button = null;
        View? doomed = null;
        var host = TestApps.WithScreens("A", screens =>
        {
            screens.Register("A", s =>
            {
                var holder = TestApps.Box(s.root, "Button", 200, 200);
                button = holder.AddComponent<Button>();
                probe = holder.AddComponent<Probe>();
                doomed = new View("Doomed", s.root);
                doomed.AddComponent<Probe>().onDestroy = () => log.Add("release");
            });
            screens.Register("B", _ => log.Add("screen load"));
        });

        // Logs in two phases of one frame: the first yield holds it until sequences run, the
        // second until the frame has been drawn.
        IEnumerator Routine()
        {
            yield return null;
            log.Add("sequence");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }

        // The work is set up in an order unlike the expected one, so the log shows the frame's own
        // order, not the order of these calls.
        host.Run(() =>
        {
            button!.onClick.AddListener(() => log.Add("input"));
            probe!.onUpdate = _ => log.Add("update");
            probe.RegisterOperation("Call", () => log.Add("scheduled call"));
            probe.Run(Routine());
            probe.Invoke("Call", 0);
            probe.view.TweenFloat(0, 1, 1, _ => log.Add("tween"));
            // Destroy and LoadScreen are only requested here; onDestroy and B's builder run at the
            // end of the frame, after the draw.
            doomed!.Destroy();
            host.app.LoadScreen("B");
        });
        host.app.mainThread.Post(() => log.Add("posted work"));
        // Pointer events wait for the frame too: the click is logged after the posted work, though
        // no frame has run yet.
        host.app.input.PointerDown(button!.view.worldCenter);
        host.app.input.PointerUp(button.view.worldCenter);
        host.app.RunFrame(TestApps.Dt, _ => log.Add("draw"));

        Assert.Equal(new[]
        {
            "posted work", "input", "update", "sequence", "scheduled call", "tween", "draw", "end of frame", "release", "screen load",
        }, log);
        Assert.Equal("B", host.app.activeScreenName);
    }

    [Fact]
    public void Start_runs_before_the_first_update_and_a_behaviour_added_during_updates_starts_next_frame()
    {
        var log = new List<string>();
        Probe? first = null;
        var host = TestApps.Single(s => first = new View("First", s.root).AddComponent<Probe>());
        first!.onStart = () => log.Add("first start");
        first.onUpdate = _ =>
        {
            log.Add("first update " + host.frameCount);
            // Adds Late in frame 1 only; a second one in frame 2 would spoil the log.
            if (host.frameCount != 1) return;
            var late = new View("Late", first.view).AddComponent<Probe>();
            late.onStart = () => log.Add("late start " + host.frameCount);
            late.onUpdate = _ => log.Add("late update " + host.frameCount);
        };
        host.Frames(2);
        // In frame 2 "late start" comes before "first update": waiting starts run ahead of the
        // updates, not just ahead of their own behaviour's.
        Assert.Equal(new[] { "first start", "first update 1", "late start 2", "first update 2", "late update 2" }, log);
    }

    [Fact]
    public void Disabled_behaviours_and_behaviours_on_inactive_views_do_not_update()
    {
        Probe? a = null, b = null;
        var host = TestApps.Single(s =>
        {
            a = new View("A", s.root).AddComponent<Probe>();
            var parent = new View("Parent", s.root);
            b = new View("B", parent).AddComponent<Probe>();
        });
        host.Frames(2);
        // Two ways to stop updates: A through its own enabled flag, B through an inactive parent
        // while B itself is left alone.
        host.Run(() =>
        {
            a!.enabled = false;
            b!.view.parent!.SetActive(false);
        });
        host.Frames(3);
        Assert.Equal(2, a!.updates);
        Assert.Equal(2, b!.updates);
        host.Run(() => b!.view.parent!.SetActive(true));
        host.Frames();
        // The count goes on from 2 to 3, so the three frames spent inactive are not made up for.
        Assert.Equal(3, b!.updates);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var host = TestApps.Single(_ => { });
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => host.app.mainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        // The worker has finished, so its post is surely queued, yet nothing runs until this
        // thread steps a frame.
        Assert.Equal(-1, ranOn);
        host.Frames();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Changing_the_tree_off_the_main_thread_throws()
    {
        View? root = null;
        var host = TestApps.Single(s => root = s.root);
        host.Frames();
        Exception? error = null;
        var worker = new Thread(() =>
        {
            // An exception that escapes a thread would end the test process, so it is caught here
            // and checked after the join.
            try
            {
                new View("Intruder").SetParent(root);
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(error);
        // The refusal must come before any change, so the root still has no child.
        Assert.Equal(0, root!.childCount);
    }

    [Fact]
    public void The_fixed_step_clock_advances_in_whole_steps()
    {
        var host = TestApps.Single(_ => { });
        host.Frames(5);
        // Five frames make about 0.0833 s; the fixed clock stands at 0.08, the last whole step
        // reached, while the ordinary clock shows the full time.
        Assert.Equal(0.08, host.app.time.fixedTime, 6);
        Assert.Equal(5 / 60.0, host.app.time.time, 5);
        Assert.Equal(0.08f, host.Read(() => Time.fixedTime), 4);
    }
}

public class HeadlessWaitingTests
{
    [Fact]
    public void Run_until_picks_up_work_posted_later_by_another_thread()
    {
        var host = TestApps.Single(_ => { });
        var arrived = false;
        // Holds the worker back until three frames have passed, so its post cannot be picked up by
        // those frames and RunUntil has to notice it.
        using var go = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            go.Wait();
            host.app.mainThread.Post(() => arrived = true);
        });
        worker.Start();
        host.Frames(3);
        go.Set();
        Assert.True(host.RunUntil(() => arrived, TimeSpan.FromSeconds(30)));
        worker.Join();
        // A condition that never holds gives false once the time is up, not an exception.
        Assert.False(host.RunUntil(() => false, TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void Hosts_advanced_together_keep_the_same_clock()
    {
        var a = TestApps.Single(_ => { });
        var b = TestApps.Single(_ => { });
        Zelquist.Platform.Headless.HeadlessHost.AdvanceTogether(0.5f, a, b);
        // Half a second at 60 frames a second is 30 frames, run by both hosts.
        Assert.Equal(30, a.frameCount);
        Assert.Equal(a.time, b.time);
    }
}
