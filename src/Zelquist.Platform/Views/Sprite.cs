namespace Zelquist.Platform.Views;

/// <summary>A named picture; the host keeps its pixels (or, headless, only its name and size).</summary>
public sealed class Sprite
{
    public Sprite(string name, int width = 0, int height = 0)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Pixels along each edge that keep their shape when an image slices the sprite in nine; 0 = none.</summary>
    public int border { get; init; }

    /// <summary>Whatever the host renderer attaches (a texture handle); the engine never reads it.</summary>
    public object? texture { get; set; }

    public override string ToString() => name;
}
