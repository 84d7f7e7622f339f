namespace Zelquist.Platform.Views;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text drawn inside its view's rectangle by the host.</summary>
public class Text : Component, IHasAlpha, IRaycastTarget
{
    public Text() { }

    public Text(View view) : base(view) { }

    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Font size in the view's local units (design units under a screen's content root).</summary>
    public float fontSize { get; set; } = 48;

    public TextAlignment alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Wrap at the view's width; otherwise one line that may overflow.</summary>
    public bool wrap { get; set; } = true;

    public bool bold { get; set; }

    /// <summary>Texts let hits through by default; the button or image beneath them takes the tap.</summary>
    public bool raycastTarget { get; set; }
}
