namespace Zelquist.Platform.Tweens;

/// <summary>Easing curves; the Back curves overshoot (out) or pull back (in) by the standard 1.70158.</summary>
public enum Ease
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    SineIn,
    SineOut,
    SineInOut,
    BackIn,
    BackOut,
    BackInOut,
}

public static class Easing
{
    /// <summary>The ease of a tween that names none.</summary>
    public const Ease Default = Ease.QuadOut;

    /// <summary>The standard overshoot of the Back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress for <paramref name="t"/> in 0..1: 0 at 0 and 1 at 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c1 = BackOvershoot;
        const float c2 = c1 * 1.525f;
        const float c3 = c1 + 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1f - (1f - t) * (1f - t);
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.SineIn: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.BackIn: return c3 * t * t * t - c1 * t * t;
            case Ease.BackOut:
            {
                var u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.BackInOut:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            default: return t;
        }
    }
}
