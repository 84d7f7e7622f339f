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

    private string value = "";
    private float size = 48;
    private bool isBold;
    private string? fittedText;
    private float fittedSize;

    public string text
    {
        get => value;
        set
        {
            value ??= "";
            if (value == this.value) return;
            this.value = value;
            ClearFitted();
        }
    }
    public Color color { get; set; } = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Font size in the view's local units (design units under a screen's content root).</summary>
    public float fontSize
    {
        get => size;
        set
        {
            if (value == size) return;
            size = value;
            ClearFitted();
        }
    }

    public TextAlignment alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Wrap at the view's width; otherwise one line that may overflow.</summary>
    public bool wrap { get; set; } = true;

    public bool bold
    {
        get => isBold;
        set
        {
            if (value == isBold) return;
            isBold = value;
            ClearFitted();
        }
    }

    /// <summary>What the host draws: the text as a fitter made it fit its box (smaller, or cut short), else the text.</summary>
    public string drawnText => fittedText ?? value;

    /// <summary>The size the host draws <see cref="drawnText"/> at.</summary>
    public float drawnFontSize => fittedText != null ? fittedSize : size;

    public bool isFitted => fittedText != null;

    /// <summary>
    /// Draws <paramref name="shown"/> at <paramref name="shownSize"/> instead of the text, until the text, its size
    /// or its weight changes; <see cref="text"/> keeps the whole value for the code that reads it.
    /// </summary>
    public void ShowFitted(string shown, float shownSize)
    {
        fittedText = shown;
        fittedSize = shownSize;
    }

    public void ClearFitted() => fittedText = null;

    /// <summary>The text input this text shows, if any (the renderer draws its caret while focused).</summary>
    public TextInput? editedBy { get; internal set; }

    /// <summary>Texts let hits through by default; the button or image beneath them takes the tap.</summary>
    public bool raycastTarget { get; set; }

    /// <summary>The size the text draws at, wrapped at its view's width when <see cref="wrap"/> is set.</summary>
    public System.Numerics.Vector2 preferredSize =>
        (app ?? Runtime.App.Current).services.textMeasurer.Measure(text, fontSize, bold, wrap && isAttached ? view.width : 0);

    public float preferredWidth => preferredSize.X;
    public float preferredHeight => preferredSize.Y;

    protected internal override Component? CloneComponent() => new Text
    {
        text = text, color = color, fontSize = fontSize, alignment = alignment, wrap = wrap, bold = bold,
        raycastTarget = raycastTarget,
    };
}
