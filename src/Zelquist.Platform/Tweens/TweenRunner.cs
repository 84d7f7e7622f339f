using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Tweens;

/// <summary>
/// An app's running tweens, one per (target, property): a new tween on a property kills the old one. Tweens are
/// also listed by target, so stopping a view's tweens (done for every orb at every lay-out) does not scan them
/// all; dead tweens leave the lists once a frame.
/// </summary>
internal sealed class TweenRunner
{
    private readonly App app;
    private readonly List<Tween> active = new();
    private readonly List<Tween> snapshot = new();
    private readonly Dictionary<(object target, TweenProperty property, string? key), Tween> byProperty = new();
    private readonly Dictionary<object, List<Tween>> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly List<Tween> killing = new();

    public TweenRunner(App app)
    {
        this.app = app;
    }

    public int count => active.Count(t => t.isActive);

    public T Add<T>(T tween) where T : Tween
    {
        var key = KeyOf(tween);
        if (byProperty.TryGetValue(key, out var old)) old.Kill();
        byProperty[key] = tween;
        tween.StartTime = app.time.time;
        active.Add(tween);
        if (!byTarget.TryGetValue(tween.target, out var list)) byTarget[tween.target] = list = new List<Tween>(2);
        list.Add(tween);
        return tween;
    }

    public void Tick(double now)
    {
        snapshot.Clear();
        snapshot.AddRange(active);
        foreach (var t in snapshot)
        {
            if (!t.isActive) continue;
            if (t.ownerView is { isDestroyed: true })
            {
                t.Kill();
                continue;
            }
            try
            {
                t.Step(now);
            }
            catch (Exception e)
            {
                t.Kill();
                app.ReportError(e, $"a {t.property} tween of {t.target}");
            }
        }
        Purge();
    }

    /// <summary>Kills the tweens of <paramref name="target"/> (a view or a component), optionally completing them.</summary>
    public int Kill(object target, bool complete)
    {
        if (!byTarget.TryGetValue(target, out var list)) return 0;
        // A completion callback may start new tweens on the same target: those stay.
        killing.Clear();
        killing.AddRange(list);
        var n = 0;
        foreach (var t in killing)
        {
            if (!t.isActive) continue;
            t.Kill(complete);
            n++;
        }
        killing.Clear();
        list.RemoveAll(t => !t.isActive);
        if (list.Count == 0) byTarget.Remove(target);
        return n;
    }

    public Tween? Running(object target, TweenProperty property, string? key = null) =>
        byProperty.TryGetValue((target, property, key), out var t) && t.isActive ? t : null;

    public void KillDestroyed()
    {
        foreach (var t in active)
            if (t.isActive && t.ownerView is { isDestroyed: true }) t.Kill();
        Purge();
    }

    private void Purge()
    {
        var anyDead = false;
        foreach (var t in active)
        {
            if (t.isActive) continue;
            anyDead = true;
            var key = KeyOf(t);
            if (byProperty.TryGetValue(key, out var current) && ReferenceEquals(current, t)) byProperty.Remove(key);
            if (!byTarget.TryGetValue(t.target, out var list)) continue;
            list.Remove(t);
            if (list.Count == 0) byTarget.Remove(t.target);
        }
        if (anyDead) active.RemoveAll(t => !t.isActive);
    }

    private static (object, TweenProperty, string?) KeyOf(Tween t) => (t.target, t.property, t.CustomKey);
}
