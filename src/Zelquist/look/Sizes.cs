using System.Numerics;

namespace Zelquist.look;

/// <summary>
/// Shapes of cards and buttons and the text sizes, in design units of the 2160-high canvas. Hosts either draw
/// rounded rectangles with these radii and <see cref="Palette"/> colours, or 9-slice the white "ui/card",
/// "ui/button" and "ui/pill" textures (see <see cref="art.ArtImage.SliceInset"/>) tinted with a palette colour.
/// </summary>
public static class Sizes
{
    public const float CardRadius = 56f;
    public const float ButtonRadius = 40f;
    public const float ButtonHeight = 150f;
    public const float SmallButtonHeight = 110f;
    public const float Spacing = 40f;
    public const float CardPadding = 56f;
    public const float BorderWidth = 4f;

    /// <summary>Text sizes in design units; the font is DejaVu Sans (Bold for titles and buttons).</summary>
    public const float TitleSize = 84f;
    public const float HeadingSize = 64f;
    public const float BodySize = 48f;
    public const float CaptionSize = 38f;
    public const string FontFamily = "DejaVu Sans";

    /// <summary>The design canvas the screens are laid out for (9:18).</summary>
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 2160f;

    /// <summary>Width of a menu panel's card.</summary>
    public const float CardWidth = 960f;

    /// <summary>Covers the screen at any window shape: backdrops are drawn larger than the design canvas.</summary>
    public static readonly Vector2 FullScreen = new(4000f, 4000f);
}
