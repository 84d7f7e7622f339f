using Zelquist.Platform.Interaction;

namespace Zelquist.Platform.Views;

/// <summary>Runs its click listeners when tapped while interactable (itself and every canvas group above it).</summary>
public class Button : Component, ITapHandler
{
    public Button() { }

    public Button(View view) : base(view) { }

    public bool interactable { get; set; } = true;

    public UiEvent onClick { get; } = new();

    /// <summary>A press is held on it and has not moved away (the renderer darkens it).</summary>
    public bool isPressed { get; internal set; }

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
