using Zelquist.Platform.Interaction;

namespace Zelquist.Platform.Views;

/// <summary>An on/off switch: a tap flips it; its <see cref="graphic"/> (a check mark) is shown while on.</summary>
public class Toggle : Component, ITapHandler
{
    private bool on = true;

    public bool interactable { get; set; } = true;

    /// <summary>The view shown while the toggle is on.</summary>
    public View? graphic { get; set; }

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Setting a different value shows it and notifies the listeners.</summary>
    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        graphic?.SetActive(value);
    }

    protected internal override Component? CloneComponent() => new Toggle { interactable = interactable, on = on, graphic = graphic };

    internal override void RemapReferences(IReadOnlyDictionary<object, object> map) => graphic = Remap(graphic, map);

    void ITapHandler.OnTap(PointerEvent e)
    {
        if (interactable && Widgets.GroupsAllowInteraction(view)) isOn = !isOn;
    }
}
