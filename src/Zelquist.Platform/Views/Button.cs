using System.Numerics;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Tweens;

namespace Zelquist.Platform.Views;

/// <summary>Runs its click listeners when tapped while interactable (itself and every canvas group above it).</summary>
public class Button : Component, ITapHandler
{
    public Button() { }

    public Button(View view) : base(view) { }

    public bool interactable { get; set; } = true;

    public UiEvent onClick { get; } = new();

    /// <summary>While held: the button shrinks to this share of its size.</summary>
    public const float PressedScale = 0.95f;

    /// <summary>While held, its picture's colour is darkened to this share; under the mouse, lightened by <see cref="HoverLift"/>.</summary>
    public const float PressedShade = 0.8f;
    public const float HoverLift = 0.12f;

    /// <summary>How long the button takes to go down or come back up.</summary>
    public const float FeedbackSeconds = 0.06f;

    private bool pressed, hovered;
    private Vector2 restScale;
    private Tween? pressTween;
    private Color restColor, shownColor;
    private Image? shaded;

    /// <summary>A press is held on it and has not moved away: it is drawn smaller and darker.</summary>
    public bool isPressed
    {
        get => pressed;
        internal set
        {
            if (value == pressed) return;
            pressed = value;
            ShowState();
        }
    }

    /// <summary>The mouse is over it with no button held: it is drawn lighter.</summary>
    public bool isHovered
    {
        get => hovered;
        internal set
        {
            if (value == hovered) return;
            hovered = value;
            ShowState();
        }
    }

    /// <summary>Scales and tints the button for its state; the scale and colour it had come back afterwards.</summary>
    private void ShowState()
    {
        if (!isAttached || view.isDestroyed) return;
        var image = view.GetComponent<Image>();
        if (pressed && pressTween == null)
        {
            restScale = view.localScale;
            pressTween = view.ScaleTo(restScale * PressedScale, FeedbackSeconds, Ease.QuadOut);
        }
        else if (!pressed && pressTween != null)
        {
            // A click that animates the button's scale itself (a panel closing) keeps its own animation.
            var running = view.RunningTween(TweenProperty.Scale);
            if (ReferenceEquals(running, pressTween) || (running == null && view.localScale == restScale * PressedScale))
                view.ScaleTo(restScale, FeedbackSeconds, Ease.QuadOut);
            pressTween = null;
        }
        if (shaded != null && shaded.color != shownColor) shaded = null; // someone else set a colour meanwhile: keep it
        if (image == null) return;
        if (shaded == null)
        {
            if (!pressed && !hovered) return;
            shaded = image;
            restColor = image.color;
        }
        shownColor = pressed ? Shade(restColor, PressedShade) : hovered ? Lift(restColor, HoverLift) : restColor;
        image.color = shownColor;
        if (!pressed && !hovered) shaded = null;
    }

    private static Color Shade(Color c, float share) => new(c.r * share, c.g * share, c.b * share, c.a);

    private static Color Lift(Color c, float share) =>
        new(c.r + (1 - c.r) * share, c.g + (1 - c.g) * share, c.b + (1 - c.b) * share, c.a);

    /// <summary>Whether a tap would click it now.</summary>
    public bool isInteractable => interactable && isActiveAndEnabled && Widgets.GroupsAllowInteraction(view);

    void ITapHandler.OnTap(PointerEvent e)
    {
        if (isInteractable) onClick.Invoke();
    }

    protected internal override Component? CloneComponent() => new Button { interactable = interactable };
}

/// <summary>Takes taps for its view (a cell of the board, an orb's cell) and hands them to a callback.</summary>
public sealed class TapHandler : Component, ITapHandler
{
    public UiEvent<PointerEvent> onTap { get; } = new();

    void ITapHandler.OnTap(PointerEvent e) => onTap.Invoke(e);

    protected internal override Component? CloneComponent() => new TapHandler();
}

internal static class Widgets
{
    public static bool GroupsAllowInteraction(View view)
    {
        for (var v = view; v != null; v = v.parent)
            if (v.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }
}
