/*
 * Checks the life of a behaviour: waking when its view joins an app, updating once a frame,
 * stopping on Destroy, and being copied along with its view. Most tests build a one-screen host,
 * catch the views or probes in variables while the screen is built, then change the tree inside
 * Run or Read and step frames. The Probe counters show what ran. Row is a behaviour that supports
 * copying, set against Probe, which does not.
 */
using System.Collections;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class BehaviourTests
{
    [Fact]
    public void Awake_runs_when_the_behaviour_joins_an_apps_tree_and_only_once()
    {
        View? screenRoot = null;
        var host = TestApps.Single(s => screenRoot = s.root);
        var attached = host.Read(() => new View("Now", screenRoot!).AddComponent<Probe>());
        Assert.Equal(1, attached.awakeCount);

        // Built outside any app, so adding the probe does not wake it; only the first SetParent
        // under the screen root does.
        var detached = new View("Later");
        var probe = detached.AddComponent<Probe>();
        Assert.Equal(0, probe.awakeCount);
        host.Run(() =>
        {
            detached.SetParent(screenRoot);
            // Leaving and rejoining must neither wake the probe again nor enlist it twice, which
            // the single update below would reveal.
            detached.SetParent(null);
            detached.SetParent(screenRoot);
        });
        Assert.Equal(1, probe.awakeCount);
        host.Frames();
        Assert.Equal(1, probe.updates);
    }

    [Fact]
    public void Destroying_only_the_behaviour_stops_it_and_keeps_its_view()
    {
        Probe? probe = null;
        var host = TestApps.Single(s => probe = TestApps.Box(s.root, "Cell", 100, 100).AddComponent<Probe>());
        var destroyed = 0;
        probe!.onDestroy = () => destroyed++;
        var steps = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                steps++;
            }
        }

        // The loop yields before it counts, so two frames give 2 steps. The three frames after
        // Destroy must add none, as the sequence ends with its behaviour.
        host.Run(() => probe.Run(Loop()));
        host.Frames(2);
        host.Run(() => probe.Destroy());
        Assert.Null(probe.view.GetComponent<Probe>());
        host.Frames(3);
        Assert.Equal(2, steps);
        Assert.Equal(2, probe.updates);
        Assert.Equal(1, destroyed);
        Assert.False(probe.view.isDestroyed);
        Assert.NotNull(probe.view.image);
    }

    [Fact]
    public void Behaviours_added_or_destroyed_in_a_frame_start_or_stop_from_the_next_frame_on()
    {
        Probe? first = null, doomed = null, late = null;
        View? root = null;
        var host = TestApps.Single(s =>
        {
            root = s.root;
            first = new View("First", s.root).AddComponent<Probe>();
            doomed = new View("Doomed", s.root).AddComponent<Probe>();
        });
        host.Frames();
        Assert.Equal((1, 1), (first!.updates, doomed!.updates));
        first.onUpdate = _ =>
        {
            // Makes the change happen once, in the second frame; without it each later update
            // would add another Late view.
            if (late != null) return;
            late = new View("Late", root!).AddComponent<Probe>();
            doomed.Destroy();
        };
        host.Frames();
        // The one destroyed this frame, after the first ran, is not updated; the one added waits a frame.
        Assert.Equal((2, 1, 0), (first.updates, doomed.updates, late!.updates));
        host.Frames(2);
        // Two frames on, First has 4 updates and Late 2, while Doomed stays at 1.
        Assert.Equal((4, 1, 2), (first.updates, doomed.updates, late.updates));
    }

    [Fact]
    public void Starting_a_sequence_on_a_behaviour_outside_any_app_is_refused()
    {
        var loose = new View("Loose").AddComponent<Probe>();
        // A sequence is advanced by its app's frames, so Run refuses at once when there is no app
        // to drive it.
        var error = Assert.Throws<InvalidOperationException>(() => loose.Run(Empty()));
        Assert.Contains("not on a view of an app", error.Message);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    private sealed class Row : Behaviour
    {
        public Text? label;

        /// <summary>
        /// Returning a component is what makes Row copyable. The new Row still points at the
        /// template's label until OnCloned runs.
        /// </summary>
        protected override Component? CloneComponent() => new Row { label = label };

        /// <summary>
        /// Swaps the template's Text for its counterpart in the copy; without this step the new row
        /// would change the template's label.
        /// </summary>
        protected override void OnCloned(CloneMap map) => label = map.Copy(label);
    }

    [Fact]
    public void A_behaviour_that_supports_copying_is_copied_with_its_row_and_wakes_in_the_copy()
    {
        View? template = null;
        var host = TestApps.Single(s =>
        {
            template = TestApps.Box(s.root, "Bubble", 300, 80);
            var row = template.AddComponent<Row>();
            row.label = new View("Text", template).AddComponent<Text>();
            template.AddComponent<Probe>();
        });
        var copy = host.Read(() => template!.Clone(template!.parent));
        Assert.Same(copy.Find("Text")!.text, copy.GetComponent<Row>()!.label);
        Assert.NotSame(template!.GetComponent<Row>()!.label, copy.GetComponent<Row>()!.label);
        Assert.Null(copy.GetComponent<Probe>());
        // The template's Row and Probe plus the copy's Row make 3; the Probe was left behind.
        Assert.Equal(3, host.app.allBehaviours.Count);
        host.Frames();
        Assert.Equal(1, template!.GetComponent<Probe>()!.updates);
    }

    [Fact]
    public void Tapping_a_hidden_view_in_a_test_is_a_mistake_that_throws()
    {
        View? hidden = null;
        var host = TestApps.Single(s =>
        {
            hidden = TestApps.Box(s.root, "Hidden", 100, 100);
            hidden.SetActive(false);
        });
        // A tap that could not reach its target throws, so a test cannot pass by tapping nothing.
        Assert.Throws<InvalidOperationException>(() => host.Tap(hidden!));
        Assert.Throws<InvalidOperationException>(() => host.Tap("Nowhere"));
    }
}
