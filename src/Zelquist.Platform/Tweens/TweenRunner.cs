using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Tweens;

/// <summary>An app's running tweens, one per (target, property): a new tween on a property kills the old one.</summary>
internal sealed class TweenRunner
{
    private readonly App app;
    private readonly List<Tween> active = new();
    private readonly List<Tween> snapshot = new();
    private readonly Dictionary<(object target, TweenProperty property, string? key), Tween> byProperty = new();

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
        tween.startTime = app.time.time;
        active.Add(tween);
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
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (!t.isActive || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        Purge();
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
        active.RemoveAll(t => !t.isActive);
        if (byProperty.Count == 0) return;
        List<(object, TweenProperty, string?)>? dead = null;
        foreach (var (key, t) in byProperty)
            if (!t.isActive) (dead ??= new()).Add(key);
        if (dead != null)
            foreach (var key in dead) byProperty.Remove(key);
    }

    private static (object, TweenProperty, string?) KeyOf(Tween t) => (t.target, t.property, t.customKey);
}
