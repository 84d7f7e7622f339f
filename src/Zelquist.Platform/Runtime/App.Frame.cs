using System.Runtime.CompilerServices;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Runtime;

/// <summary>
/// The frame loop, in one place. Per frame, in this order:
/// 1. the clock advances by the frame time;
/// 2. work posted by other threads runs;
/// 3. input: queued pointer, key and text events are handled (taps fire buttons and tap handlers here);
/// 4. behaviours: Start for those not started yet, then Update for every active, enabled behaviour;
/// 5. timed sequences resume, then calls scheduled by name run;
/// 6. tweens advance (and playing particle effects);
/// 7. layout (layout groups, deepest first, and scroll views), then draw: the host's callback (it builds a
///    <see cref="Drawing.DrawList"/> from <see cref="root"/>);
/// 8. sequences waiting for the end of the frame resume;
/// 9. destroyed views and components are released (their behaviours' OnDestroy);
/// 10. a pending screen load happens.
/// </summary>
public sealed partial class App
{
    private readonly List<object> releaseQueue = new();

    /// <summary>Runs one frame of <paramref name="dt"/> seconds; the app is current on this thread meanwhile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunFrame(float dt, Action<App>? draw = null)
    {
        if (stage != FrameStage.Idle) throw new InvalidOperationException("a frame is already running");
        if (isShutDown) throw new InvalidOperationException("the app has shut down");
        using var scope = Enter();
        try
        {
            time.Advance(dt);

            SetStage(FrameStage.PostedWork);
            mainThread.Drain(e => ReportError(e, "posted work"));

            SetStage(FrameStage.Input);
            input.BeginFrame();
            while (input.TryDequeue(out var e))
            {
                input.Record(e);
                Pointer.Handle(e);
            }

            SetStage(FrameStage.Update);
            RunBehaviours();

            SetStage(FrameStage.Sequences);
            Sequences.Tick();
            Calls.Tick();

            SetStage(FrameStage.Tweens);
            Tweens.Tick(time.time);
            AdvanceParticles();

            SetStage(FrameStage.Draw);
            RunLayout();
            draw?.Invoke(this);

            SetStage(FrameStage.EndOfFrame);
            Sequences.RunEndOfFrame();

            SetStage(FrameStage.Release);
            ReleaseDestroyed();

            SetStage(FrameStage.ScreenLoad);
            LoadPendingScreen();
        }
        finally
        {
            SetStage(FrameStage.Idle);
        }
    }

    /// <summary>When set (frame statistics), the stopwatch ticks at which each stage of the last frame began, by stage.</summary>
    public long[]? stageTicks { get; set; }

    private void SetStage(FrameStage next)
    {
        stage = next;
        if (stageTicks != null) stageTicks[(int)next] = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunBehaviours()
    {
        // The copy keeps a frame's walk safe from behaviours added or removed meanwhile; most frames add none.
        if (behavioursChanged)
        {
            behaviourSnapshot.Clear();
            behaviourSnapshot.AddRange(behaviours);
            behavioursChanged = false;
        }
        foreach (var b in behaviourSnapshot)
            if (!b.HasStarted && b.isActiveAndEnabled) Call(b, b.RunStart, "Start");
        var dt = time.deltaTime;
        foreach (var b in behaviourSnapshot)
        {
            if (!b.HasStarted || !b.isActiveAndEnabled) continue;
            try
            {
                b.RunUpdate(dt);
            }
            catch (Exception e)
            {
                ReportError(e, $"{b.GetType().Name}.Update");
            }
        }
    }

    private readonly List<Component> layouts = new();
    private readonly List<Component> layoutOrder = new();
    private readonly List<(int depth, int index, Component c)> layoutSort = new();
    private bool layoutsChanged;
    private long layoutOrderAt = -1;

    internal void RegisterLayout(Component c)
    {
        if (layouts.Contains(c)) return;
        layouts.Add(c);
        layoutsChanged = true;
    }

    internal void UnregisterLayout(Component c) => layoutsChanged |= layouts.Remove(c);

    /// <summary>Runs the layout pass now: layout groups deepest first (so fitted sizes reach their parents), then scroll views.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunLayout()
    {
        if (layouts.Count == 0) return;
        // The order only changes when a layout comes or goes or the tree changes: it is kept between frames.
        if (layoutsChanged || layoutOrderAt != View.TreeChanges) OrderLayouts();
        for (var i = 0; i < layoutOrder.Count; i++)
        {
            var c = layoutOrder[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (c is LayoutGroup g) g.Layout();
                else if (c is ScrollView s) s.Refresh();
                else if (c is LayoutStep step) step.Layout();
            }
            catch (Exception e)
            {
                ReportError(e, $"layout of {c.view.path}");
            }
        }
    }

    private void OrderLayouts()
    {
        layoutOrderAt = View.TreeChanges;
        layoutsChanged = false;
        layoutSort.Clear();
        for (var i = 0; i < layouts.Count; i++)
        {
            var c = layouts[i];
            var depth = 0;
            if (c.isAttached)
                for (var v = c.view.parent; v != null; v = v.parent) depth++;
            layoutSort.Add((c is ScrollView ? -1 : depth, i, c));
        }
        // Deepest first; equal depths in the order they came.
        layoutSort.Sort((a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.index.CompareTo(b.index));
        layoutOrder.Clear();
        foreach (var (_, _, c) in layoutSort) layoutOrder.Add(c);
    }

    private readonly List<ParticleSystem> particleSystems = new();

    internal void RegisterParticles(ParticleSystem p)
    {
        if (!particleSystems.Contains(p)) particleSystems.Add(p);
    }

    internal void UnregisterParticles(ParticleSystem p) => particleSystems.Remove(p);

    private void AdvanceParticles()
    {
        foreach (var p in particleSystems)
            if (p.isPlaying && p.isActiveAndEnabled) p.time += time.deltaTime;
    }

    internal void QueueRelease(object viewOrComponent) => releaseQueue.Add(viewOrComponent);

    private void ReleaseDestroyed()
    {
        // Releasing can destroy more (an OnDestroy that destroys another view): drain until empty.
        while (releaseQueue.Count > 0)
        {
            var batch = releaseQueue.ToArray();
            releaseQueue.Clear();
            foreach (var item in batch)
            {
                if (item is View v) v.Release();
                else if (item is Component c) c.Release();
            }
        }
    }

    /// <summary>Releases everything destroyed so far without running a frame (used when a screen is torn down).</summary>
    internal void ReleaseNow() => ReleaseDestroyed();
}
