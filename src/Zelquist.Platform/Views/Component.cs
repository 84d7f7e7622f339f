namespace Zelquist.Platform.Views;

/// <summary>Something attached to a view: an image, a text, a button.</summary>
public abstract class Component
{
    protected Component(View view)
    {
        this.view = view;
    }

    public View view { get; }
}

public class Image : Component
{
    public Image(View view) : base(view) { }

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public float fillAmount { get; set; } = 1f;
}

public class Text : Component
{
    public Text(View view) : base(view) { }

    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
}

public class Button : Component
{
    public Button(View view) : base(view) { }

    public bool interactable { get; set; } = true;
}
