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

    internal string? customKey { get; init; }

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
    internal double startTime { get; set; }

    internal void Step(double now)
    {
        if (!isActive) return;
        var active = now - startTime - delay;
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

/// <summary>A tween of one float through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> get;
    private readonly Action<float> set;
    private readonly float? fixedFrom;
    private float from;

    public FloatTween(object target, TweenProperty property, View? ownerView, Func<float> get, Action<float> set,
        float to, float duration, float? from = null)
        : base(target, property, ownerView, duration)
    {
        this.get = get;
        this.set = set;
        this.to = to;
        fixedFrom = from;
    }

    public float to { get; }

    protected override void Begin() => from = fixedFrom ?? get();
    protected override void Apply(float eased) => set(from + (to - from) * eased);
    protected override void ApplyEnd() => set(to);
}

/// <summary>A tween of a 2D vector (position, scale) through a getter and a setter.</summary>
public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> get;
    private readonly Action<Vector2> set;
    private Vector2 from;

    public Vector2Tween(object target, TweenProperty property, View? ownerView, Func<Vector2> get, Action<Vector2> set,
        Vector2 to, float duration)
        : base(target, property, ownerView, duration)
    {
        this.get = get;
        this.set = set;
        this.to = to;
    }

    public Vector2 to { get; }

    protected override void Begin() => from = get();
    protected override void Apply(float eased) => set(from + (to - from) * eased);
    protected override void ApplyEnd() => set(to);
}

/// <summary>A tween of a colour through a getter and a setter.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> get;
    private readonly Action<Color> set;
    private Color from;

    public ColorTween(object target, View? ownerView, Func<Color> get, Action<Color> set, Color to, float duration)
        : base(target, TweenProperty.Color, ownerView, duration)
    {
        this.get = get;
        this.set = set;
        this.to = to;
    }

    public Color to { get; }

    protected override void Begin() => from = get();

    protected override void Apply(float eased) =>
        set(new Color(from.r + (to.r - from.r) * eased, from.g + (to.g - from.g) * eased,
            from.b + (to.b - from.b) * eased, from.a + (to.a - from.a) * eased));

    protected override void ApplyEnd() => set(to);
}
