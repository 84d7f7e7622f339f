using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>
/// The ring around the control that Tab has focused: an accent frame a little outside its edges, drawn above
/// everything and never in the way of a tap. Hidden while nothing is focused.
/// </summary>
public sealed class FocusRing : Behaviour
{
    public const int SortingOrder = Zelquist.settings.Toast.SortingOrder + 1000;

    /// <summary>How far the ring stands off the control's edge, and how thick it is, in design units.</summary>
    public const float Gap = 10f, Thickness = 8f;

    private View ring = null!;

    /// <summary>The control the ring is drawn around now; null while hidden.</summary>
    public Component? around { get; private set; }

    public static FocusRing Create(View parent)
    {
        var root = new View("FocusRing", parent) { sortingOrder = SortingOrder };
        var ringView = new View("Ring", root);
        var image = ringView.AddComponent(new Image { color = Look.Accent, raycastTarget = false, fillCenter = false, sliceBorder = Thickness });
        image.sprite = parent.app?.resources.LoadSprite("ui/card");
        if (image.sprite == null) image.color = Look.Accent.WithAlpha(0.25f); // without the art: a faint wash over the control
        ringView.SetActive(false);
        var ring = root.AddComponent<FocusRing>();
        ring.ring = ringView;
        return ring;
    }

    protected override void Update(float dt)
    {
        var focused = runtime.keyboardFocus.focused;
        around = focused;
        ring.SetActive(focused != null);
        if (focused == null) return;
        var bounds = focused.view.worldBounds;
        var scale = MathF.Max(runtime.designScale, 1e-6f);
        ring.position = new Vector2(bounds.x + bounds.width / 2, bounds.y + bounds.height / 2);
        ring.size = new Vector2(bounds.width / scale + 2 * (Gap + Thickness), bounds.height / scale + 2 * (Gap + Thickness));
    }
}
