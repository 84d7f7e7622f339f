namespace Zelquist.Platform.Views;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a radial fill starts, as the host draws it.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A picture (or a plain tinted rectangle when it has no sprite) filling its view's rectangle.</summary>
public class Image : Component, IHasAlpha, IRaycastTarget
{
    public Image() { }

    public Image(View view) : base(view) { }

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin fillOrigin { get; set; } = FillOrigin.Top;
    public bool fillClockwise { get; set; } = true;

    /// <summary>0..1; drawn only when <see cref="type"/> is Filled.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(value, 0f, 1f);
    }

    private float fillAmountValue = 1f;

    /// <summary>Rounded corners in the view's local units, for cards the host draws; 0 = square.</summary>
    public float cornerRadius { get; set; }

    public bool preserveAspect { get; set; }

    /// <summary>
    /// When above 0 and the sprite has a <see cref="Sprite.border"/>: the sprite is cut in nine, its border drawn
    /// this many local units wide and only the edges and the middle stretched.
    /// </summary>
    public float sliceBorder { get; set; }

    /// <summary>Whether a sliced sprite's middle is drawn (a frame whose middle is empty need not be).</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Images catch hits by default, so a tap never passes through a panel to what lies beneath.</summary>
    public bool raycastTarget { get; set; } = true;

    protected internal override Component? CloneComponent() => new Image
    {
        sprite = sprite, color = color, type = type, fillMethod = fillMethod, fillOrigin = fillOrigin,
        fillClockwise = fillClockwise, fillAmount = fillAmount, cornerRadius = cornerRadius,
        preserveAspect = preserveAspect, raycastTarget = raycastTarget, sliceBorder = sliceBorder, fillCenter = fillCenter,
    };
}

/// <summary>An invisible rectangle that catches hits (a tap area with nothing drawn).</summary>
public sealed class HitBox : Component, IRaycastTarget
{
    public bool raycastTarget { get; set; } = true;

    protected internal override Component? CloneComponent() => new HitBox { raycastTarget = raycastTarget };
}

/// <summary>Multiplies the alpha of everything drawn under its view; can turn off hits and interaction there.</summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    private float alphaValue = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    protected internal override Component? CloneComponent() =>
        new CanvasGroup { alpha = alpha, interactable = interactable, blocksRaycasts = blocksRaycasts };
}

/// <summary>Something whose alpha a tween can fade.</summary>
public interface IHasAlpha
{
    float alpha { get; set; }
}

/// <summary>A component that can be hit by the pointer.</summary>
public interface IRaycastTarget
{
    bool raycastTarget { get; }
}
