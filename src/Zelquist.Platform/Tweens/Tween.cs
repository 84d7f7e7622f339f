using System.Numerics;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tweens;

/// <summary>The property a tween drives; one running tween per property of a target.</summary>
public enum TweenProperty { Position, PositionX, PositionY, Scale, Rotation, Alpha, Fill, Color, Custom }

/// <summary>
/// An animation from the value a property has when the tween begins (after its delay) to an end value. Its clock
/// starts at the frame time of its creation, so one made during a frame shows its start in that frame's tween
/// stage; the last step sets the end value exactly.
/// </summary>
public abstract class Tween
{
    private const double TimeEpsilon = 1e-6;

    private Action? onComplete;
    private Action? onUpdate;
    private bool begun;

    protected Tween(object target, TweenProperty property, View? ownerView, float duration)
    {
        this.target = target;
        this.property = property;
        this.ownerView = ownerView;
        this.duration = Math.Max(0f, duration);
    }

    public object target { get; }
    public TweenProperty property { get; }

    /// <summary>The view whose destruction kills the tween.</summary>
    public View? ownerView { get; }

    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Easing.Default;

    /// <summary>Running or waiting for its delay; false once completed or killed.</summary>
    public bool isActive { get; private set; } = true;

    public bool isComplete { get; private set; }

    /// <summary>Progress 0..1 of the last step (before easing).</summary>
    public float progress { get; private set; }

    internal string? CustomKey { get; init; }

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is killed with completion).</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Runs after every step that changed the property.</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            Finish();
            return;
        }
        isActive = false;
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(true);

    protected abstract void Begin();

    /// <summary>Sets the property at eased progress <paramref name="eased"/> (may leave 0..1 for Back curves).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Sets the property exactly to the end value.</summary>
    protected abstract void ApplyEnd();

    /// <summary>The frame time at which the tween was started.</summary>
    internal double StartTime { get; set; }

    internal void Step(double now)
    {
        if (!isActive) return;
        var active = now - StartTime - delay;
        if (active + TimeEpsilon < 0) return;
        if (!begun)
        {
            begun = true;
            Begin();
        }
        if (duration <= 0 || active + TimeEpsilon >= duration)
        {
            Finish();
            return;
        }
        progress = (float)Math.Clamp(active / duration, 0, 1);
        Apply(Easing.Evaluate(ease, progress));
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        if (!begun)
        {
            begun = true;
            Begin();
        }
        progress = 1;
        ApplyEnd();
        isActive = false;
        isComplete = true;
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }
}

/// <summary>A tween of a value read through a getter and written through a setter.</summary>
public abstract class AccessorTween<T> : Tween where T : struct
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly T? fixedFrom;
    private T from;

    protected AccessorTween(object target, TweenProperty property, View? ownerView, Func<T> get, Action<T> set,
        T to, float duration, T? from)
        : base(target, property, ownerView, duration)
    {
        this.get = get;
        this.set = set;
        this.to = to;
        fixedFrom = from;
    }

    public T to { get; }

    /// <summary>The value at eased progress <paramref name="t"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    protected abstract T Lerp(T a, T b, float t);

    protected override void Begin() => from = fixedFrom ?? get();
    protected override void Apply(float eased) => set(Lerp(from, to, eased));
    protected override void ApplyEnd() => set(to);
}

/// <summary>A tween of one float through a getter and a setter.</summary>
public sealed class FloatTween(object target, TweenProperty property, View? ownerView, Func<float> get,
    Action<float> set, float to, float duration, float? from = null)
    : AccessorTween<float>(target, property, ownerView, get, set, to, duration, from)
{
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A tween of a 2D vector (position, scale) through a getter and a setter.</summary>
public sealed class Vector2Tween(object target, TweenProperty property, View? ownerView, Func<Vector2> get,
    Action<Vector2> set, Vector2 to, float duration)
    : AccessorTween<Vector2>(target, property, ownerView, get, set, to, duration, from: null)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

/// <summary>A tween of a colour through a getter and a setter.</summary>
public sealed class ColorTween(object target, View? ownerView, Func<Color> get, Action<Color> set, Color to, float duration)
    : AccessorTween<Color>(target, TweenProperty.Color, ownerView, get, set, to, duration, from: null)
{
    protected override Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
