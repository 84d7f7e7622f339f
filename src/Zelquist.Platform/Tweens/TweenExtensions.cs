using System.Numerics;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tweens;

/// <summary>
/// Fluent tweens that read like the animation: <c>panel.ScaleTo(1, 0.3f, Ease.BackOut).OnComplete(...)</c>.
/// Calls that name no ease use <see cref="Easing.Default"/>.
/// </summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this View view, Vector2 localPosition, float duration, Ease ease = Easing.Default) =>
        Add(view, new Vector2Tween(view, TweenProperty.Position, view, () => view.localPosition, v => view.localPosition = v,
            localPosition, duration).SetEase(ease));

    /// <summary>Moves the view so that its world position (its pivot) becomes <paramref name="worldPosition"/>.</summary>
    public static Tween MoveWorldTo(this View view, Vector2 worldPosition, float duration, Ease ease = Easing.Default) =>
        Add(view, new Vector2Tween(view, TweenProperty.Position, view, () => view.position, v => view.position = v,
            worldPosition, duration).SetEase(ease));

    public static Tween MoveXTo(this View view, float localX, float duration, Ease ease = Easing.Default) =>
        Add(view, new FloatTween(view, TweenProperty.PositionX, view, () => view.x, v => view.x = v, localX, duration).SetEase(ease));

    public static Tween MoveYTo(this View view, float localY, float duration, Ease ease = Easing.Default) =>
        Add(view, new FloatTween(view, TweenProperty.PositionY, view, () => view.y, v => view.y = v, localY, duration).SetEase(ease));

    /// <summary>Moves the view so that its world x becomes <paramref name="worldX"/>.</summary>
    public static Tween MoveWorldXTo(this View view, float worldX, float duration, Ease ease = Easing.Default) =>
        Add(view, new FloatTween(view, TweenProperty.PositionX, view, () => view.position.X,
            v => view.position = view.position with { X = v }, worldX, duration).SetEase(ease));

    public static Tween ScaleTo(this View view, float uniformScale, float duration, Ease ease = Easing.Default) =>
        view.ScaleTo(new Vector2(uniformScale), duration, ease);

    public static Tween ScaleTo(this View view, Vector2 scale, float duration, Ease ease = Easing.Default) =>
        Add(view, new Vector2Tween(view, TweenProperty.Scale, view, () => view.localScale, v => view.localScale = v,
            scale, duration).SetEase(ease));

    public static Tween RotateTo(this View view, float degrees, float duration, Ease ease = Easing.Default) =>
        Add(view, new FloatTween(view, TweenProperty.Rotation, view, () => view.rotation, v => view.rotation = v,
            degrees, duration).SetEase(ease));

    /// <summary>Fades an image, a text or a canvas group.</summary>
    public static Tween FadeTo<T>(this T target, float alpha, float duration, Ease ease = Easing.Default)
        where T : Component, IHasAlpha =>
        Add(target, new FloatTween(target, TweenProperty.Alpha, OwnerOf(target), () => target.alpha, v => target.alpha = v,
            alpha, duration).SetEase(ease));

    public static Tween FillTo(this Image image, float fillAmount, float duration, Ease ease = Easing.Default) =>
        Add(image, new FloatTween(image, TweenProperty.Fill, OwnerOf(image), () => image.fillAmount, v => image.fillAmount = v,
            fillAmount, duration).SetEase(ease));

    public static Tween ColorTo(this Image image, Color color, float duration, Ease ease = Easing.Default) =>
        Add(image, new ColorTween(image, OwnerOf(image), () => image.color, v => image.color = v, color, duration).SetEase(ease));

    public static Tween ColorTo(this Text text, Color color, float duration, Ease ease = Easing.Default) =>
        Add(text, new ColorTween(text, OwnerOf(text), () => text.color, v => text.color = v, color, duration).SetEase(ease));

    /// <summary>A float tween from <paramref name="from"/> to <paramref name="to"/> on whatever the setter drives.</summary>
    /// <param name="key">Tweens with the same owner and key replace each other; null never replaces.</param>
    public static Tween TweenFloat(this View owner, float from, float to, float duration, Action<float> setter,
        Ease ease = Easing.Default, string? key = null)
    {
        var value = from;
        object target = key == null ? new object() : owner;
        var tween = new FloatTween(target, TweenProperty.Custom, owner, () => value, v => { value = v; setter(v); }, to, duration, from)
        {
            CustomKey = key,
        };
        return Add(owner, tween.SetEase(ease));
    }

    /// <summary>Kills the view's own tweens (position, scale, rotation), optionally completing them; returns how many.</summary>
    public static int KillTweens(this View view, bool complete = false) => AppOf(view).Tweens.Kill(view, complete);

    /// <summary>Kills a component's tweens (alpha, fill, colour).</summary>
    public static int KillTweens(this Component component, bool complete = false) => AppOf(component).Tweens.Kill(component, complete);

    /// <summary>The running tween of a property, if any.</summary>
    public static Tween? RunningTween(this View view, TweenProperty property) => AppOf(view).Tweens.Running(view, property);

    public static Tween? RunningTween(this Component component, TweenProperty property) =>
        AppOf(component).Tweens.Running(component, property);

    private static View? OwnerOf(Component c) => c.isAttached ? c.view : null;

    private static App AppOf(View view) => view.app ?? App.Current;

    private static App AppOf(Component c) => c.app ?? App.Current;

    private static Tween Add(View view, Tween tween) => AppOf(view).Tweens.Add(tween);

    private static Tween Add(Component c, Tween tween) => AppOf(c).Tweens.Add(tween);
}
