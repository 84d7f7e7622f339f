namespace Zelquist.art;

/// <summary>
/// The app's colours. A calm dark navy ground, one warm accent, and text colours that keep at least
/// 4.5:1 contrast on the ground, on cards and on raised rows (muted hint text 3:1).
/// </summary>
public static class Palette
{
    /// <summary>Screen ground; the start-up screen must be drawn on exactly this colour (the logo covers use it).</summary>
    public static readonly ArtColor Background = ArtColor.FromHex(0x141826);

    /// <summary>Board area behind the cells, a step lighter than the ground.</summary>
    public static readonly ArtColor BoardBackground = ArtColor.FromHex(0x1A2031);

    /// <summary>Cards and panels.</summary>
    public static readonly ArtColor Surface = ArtColor.FromHex(0x222941);

    /// <summary>Rows, inputs and secondary buttons on a card.</summary>
    public static readonly ArtColor SurfaceRaised = ArtColor.FromHex(0x2D3553);

    /// <summary>Lines between rows, card borders.</summary>
    public static readonly ArtColor Divider = ArtColor.FromHex(0x3A4366);

    /// <summary>The one accent: primary buttons, selections, the active toggle.</summary>
    public static readonly ArtColor Accent = ArtColor.FromHex(0xFFB938);

    /// <summary>Text and glyphs drawn on the accent.</summary>
    public static readonly ArtColor OnAccent = ArtColor.FromHex(0x1B1608);

    public static readonly ArtColor TextPrimary = ArtColor.FromHex(0xF2F4FA);

    public static readonly ArtColor TextSecondary = ArtColor.FromHex(0xAEB6CC);

    public static readonly ArtColor TextMuted = ArtColor.FromHex(0x7F88A6);

    public static readonly ArtColor Success = ArtColor.FromHex(0x3DDC97);

    public static readonly ArtColor Danger = ArtColor.FromHex(0xFF5C6C);

    /// <summary>The game-over highlight of the player's row (the game-over panel's yellowColor).</summary>
    public static readonly ArtColor Highlight = ArtColor.FromHex(0xFFD54A);

    /// <summary>Online marker colours: connected and not connected.</summary>
    public static readonly ArtColor Online = ArtColor.FromHex(0x3DDC97);

    public static readonly ArtColor Offline = ArtColor.FromHex(0x7F88A6);

    /// <summary>Panel backdrops: black at this colour, the panel animation fades its alpha.</summary>
    public static readonly ArtColor Backdrop = ArtColor.FromHex(0x070A12);

    /// <summary>Tint applied to a departed or eliminated seat's panel.</summary>
    public static readonly ArtColor Greyed = ArtColor.FromHex(0x8088A0, 160);

    public static readonly ArtColor Gold = ArtColor.FromHex(0xFFC83D);

    public static readonly ArtColor White = new(255, 255, 255);
}

/// <summary>
/// Shapes of cards and buttons, in design units of the 2160-high canvas. Hosts either draw rounded
/// rectangles with these radii and palette colours, or 9-slice the white "ui/card", "ui/button" and
/// "ui/pill" textures (see <see cref="ArtImage.SliceInset"/>) tinted with a palette colour.
/// </summary>
public static class Styles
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
}
