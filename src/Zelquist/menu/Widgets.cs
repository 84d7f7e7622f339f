using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>Dims its view while the button or input on it cannot be used, so a disabled control reads as such.</summary>
public sealed class DimWhenDisabled : Behaviour
{
    public const float DimAlpha = 0.35f;

    private CanvasGroup? group;

    protected override void Update(float dt)
    {
        group ??= view.GetComponent<CanvasGroup>() ?? view.AddComponent(new CanvasGroup());
        var usable = view.GetComponent<Button>()?.interactable ?? view.GetComponent<TextInput>()?.interactable ?? true;
        group.alpha = usable ? 1f : DimAlpha;
    }
}

/// <summary>Toggles of which exactly one is on: turning one on turns the others off; the one on stays on.</summary>
public static class ExclusiveGroup
{
    public static void Join(params Toggle[] toggles)
    {
        foreach (var toggle in toggles)
        {
            var self = toggle;
            toggle.onValueChanged.AddListener(on =>
            {
                if (on)
                {
                    foreach (var other in toggles)
                        if (!ReferenceEquals(other, self)) other.isOn = false;
                }
                else if (toggles.All(t => !t.isOn))
                {
                    self.SetIsOnWithoutNotify(true);
                }
            });
        }
    }
}
