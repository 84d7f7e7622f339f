/*
 * Checks the timing and lifetime of sequences, the iterator routines that a behaviour runs across
 * frames. Tests write small local routines that log or count, start them on a Probe and step the
 * host by frames or seconds at 60 frames a second, so 0.25 s is 15 frames. A routine runs at once
 * to its first yield and is then resumed by later frames. It ends when it finishes, throws, is
 * stopped or loses its owner.
 */
using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class SequenceTests
{
    /// <summary>
    /// Gives a bare view with a probe to own the sequences. No frame has run yet, so frameCount
    /// starts at 0.
    /// </summary>
    private static (HeadlessHost host, Probe probe) Host()
    {
        Probe? probe = null;
        var host = TestApps.Single(s => probe = new View("Holder", s.root).AddComponent<Probe>());
        return (host, probe!);
    }

    [Fact]
    public void Starting_a_sequence_runs_it_at_once_up_to_its_first_wait()
    {
        var (host, probe) = Host();
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("a");
            log.Add("b");
            yield return Wait.Seconds(1);
            log.Add("c");
        }

        host.Run(() => probe.Run(Routine()));
        // No frame has been advanced, so both entries were made inside the call to Run.
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.3f, 18)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    public void A_seconds_wait_resumes_on_the_first_frame_whose_clock_reaches_its_target(float seconds, int expectedFrames)
    {
        var (host, probe) = Host();
        // No frame has the number -1, so this value means that the routine has not resumed.
        var resumedAt = -1L;
        IEnumerator Routine()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = host.frameCount;
        }

        var startFrame = host.frameCount;
        host.Run(() => probe.Run(Routine()));
        // Stops one frame short to prove that the wait does not end early; the single frame below
        // must then end it. For 0.01 s, shorter than a frame, this runs zero frames.
        host.Frames(expectedFrames - 1);
        Assert.Equal(-1, resumedAt);
        host.Frames();
        Assert.Equal(startFrame + expectedFrames, resumedAt);
    }

    [Fact]
    public void Cascade_of_waves_a_quarter_second_apart_stays_on_the_frame_grid_for_a_long_run()
    {
        var (host, probe) = Host();
        var frames = new List<long>();
        IEnumerator Waves()
        {
            for (var i = 0; i < 40; i++)
            {
                yield return Wait.Seconds(0.25f);
                frames.Add(host.frameCount);
            }
        }

        // Moves the clock to about 16.7 s first, so that rounding built up in the time sum would
        // have a chance to show.
        host.Frames(1000);
        var start = host.frameCount;
        host.Run(() => probe.Run(Waves()));
        // Forty waits of 0.25 s take 10 s; the extra second would reveal late or surplus entries.
        host.Advance(11);
        // Each wait starts where the last one ended, so one late frame would shift the rest. From
        // frame 1000 the waves fall on 1015, 1030 and so on up to 1600.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => start + 15L * i), frames);
    }

    [Fact]
    public void Null_waits_one_frame_and_a_zero_wait_never_resumes_in_the_frame_that_suspended_it()
    {
        var (host, probe) = Host();
        var frames = new List<long>();
        IEnumerator Routine()
        {
            frames.Add(host.frameCount);
            yield return null;
            frames.Add(host.frameCount);
            yield return Wait.Seconds(0);
            frames.Add(host.frameCount);
        }

        host.Frames(3);
        host.Run(() => probe.Run(Routine()));
        host.Frames(3);
        // The start runs between frames and reads 3, the null wait ends in frame 4, and the zero
        // wait begun in frame 4 ends in 5, not in 4 again.
        Assert.Equal(new long[] { 3, 4, 5 }, frames);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_draw_of_the_same_frame()
    {
        var log = new List<string>();
        Probe? probe = null;
        var host = TestApps.Single(s => probe = new View("Holder", s.root).AddComponent<Probe>());
        IEnumerator Routine()
        {
            yield return Wait.EndOfFrame;
            log.Add("end of frame " + host.frameCount);
        }

        probe!.onUpdate = _ =>
        {
            // Starts the routine from within the update of frame 2, so the wait begins before that
            // frame is drawn.
            if (host.frameCount == 2) probe.Run(Routine());
        };
        host.app.RunFrame(TestApps.Dt);
        // Frames are run directly on the app here to pass a draw callback, which marks the moment
        // of drawing in the log.
        host.app.RunFrame(TestApps.Dt, _ => log.Add("draw " + host.frameCount));
        Assert.Equal(new[] { "draw 2", "end of frame 2" }, log);
    }

    [Fact]
    public void Until_waits_for_its_condition_and_nested_sequences_run_inline()
    {
        var (host, probe) = Host();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return Wait.Seconds(0.5f);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this sequence: its first part runs at once,
            // and this routine goes on in the same frame in which it ends.
            yield return Inner();
            log.Add("after inner");
            yield return Wait.Until(() => flag);
            log.Add("after until");
        }

        host.Run(() => probe.Run(Outer()));
        Assert.Equal(new[] { "inner start" }, log);
        host.Advance(0.5f);
        Assert.Equal(new[] { "inner start", "inner end", "after inner" }, log);
        host.Frames(10);
        // Ten frames with the flag still false add nothing to the three entries.
        Assert.Equal(3, log.Count);
        flag = true;
        host.Frames();
        Assert.Equal("after until", log[^1]);
    }

    [Fact]
    public void Waiting_for_another_sequence_resumes_after_it_ends()
    {
        var (host, probe) = Host();
        var done = false;
        IEnumerator Slow()
        {
            yield return Wait.Seconds(1);
        }

        IEnumerator Waiter(Sequence other)
        {
            yield return other;
            done = true;
        }

        // The inner Run is evaluated first, so Slow is already running when the waiter receives
        // its handle.
        host.Run(() => probe.Run(Waiter(probe.Run(Slow()))));
        host.Advance(0.9f);
        Assert.False(done);
        // Brings the total to 1.1 s, past the one second that Slow takes.
        host.Advance(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void A_stopped_sequence_never_resumes_and_stopping_twice_is_harmless()
    {
        var (host, probe) = Host();
        var steps = 0;
        IEnumerator Routine()
        {
            while (true)
            {
                steps++;
                yield return Wait.Seconds(0.1f);
            }
        }

        var handle = host.Read(() => probe.Run(Routine()));
        host.Advance(0.35f);
        // One step at the start and one each at 0.1, 0.2 and 0.3 s; the next would be due at 0.4
        // s.
        Assert.Equal(4, steps);
        handle.Stop();
        handle.Stop();
        host.Advance(1);
        Assert.Equal(4, steps);
        Assert.False(handle.isRunning);
    }

    [Fact]
    public void A_sequence_may_stop_every_sequence_of_its_owner_including_itself()
    {
        var (host, probe) = Host();
        var after = false;
        IEnumerator Shake()
        {
            yield return null;
            // Stopping does not abort the code that is running: the routine goes on to its next
            // yield and is not resumed from there.
            probe.StopAllSequences();
            after = true;
            yield return null;
            after = false;
        }

        var shake = host.Read(() => probe.Run(Shake()));
        // Enough frames to reach the line that clears the flag, had the sequence survived its own
        // stop.
        host.Frames(3);
        Assert.True(after);
        Assert.False(shake.isRunning);
    }

    [Fact]
    public void Destroying_the_owner_view_stops_its_sequences_and_scheduled_calls_at_once()
    {
        var (host, probe) = Host();
        var steps = 0;
        IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                steps++;
            }
        }

        host.Run(() =>
        {
            probe.Run(Routine());
            // Due after 6 frames, but the owner is destroyed after 2, so the call is still pending
            // at that moment.
            probe.Invoke("Ping", 0.1f);
        });
        host.Frames(2);
        Assert.Equal(2, steps);
        host.Run(() => probe.view.Destroy());
        // Runs well past the time the call was due, so zero pings means it was cancelled and not
        // merely late.
        host.Frames(10);
        Assert.Equal(2, steps);
        Assert.Equal(0, probe.pings);
        Assert.False(probe.IsInvoking("Ping"));
    }

    [Fact]
    public void An_exception_in_a_sequence_is_reported_and_ends_only_that_sequence()
    {
        var (host, probe) = Host();
        var errors = new List<string>();
        // Without this the exception would come out of host.Frames() instead of going to errorLog.
        host.app.rethrowErrors = false;
        host.app.errorLog = (e, where) => errors.Add(e.Message);
        var other = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Good()
        {
            while (true)
            {
                yield return null;
                other++;
            }
        }

        host.Run(() =>
        {
            probe.Run(Bad());
            probe.Run(Good());
        });
        host.Frames(3);
        Assert.Equal(new[] { "boom" }, errors);
        // One step in each of the three frames, including the first, in which the other sequence
        // threw.
        Assert.Equal(3, other);
    }
}
