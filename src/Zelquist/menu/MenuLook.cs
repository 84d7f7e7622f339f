/*
 * Gathers the colours and measures the menu is drawn with, so a change here reaches the code that
 * reads them. Colours are parsed from hex once, when the class is first used. Sizes taken from
 * Styles are constants that follow it, so they should be changed there, while the canvas and card
 * widths are set here. A card 960 wide, centred on the 1080 canvas, leaves 60 on each side.
 */
using Zelquist.art;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>The menu's colours and sizes, in design units of the 2160-high canvas; the sizes are the art's.</summary>
public static class MenuLook
{
    public static readonly Color Background = Color.FromHex("#141826");
    public static readonly Color Surface = Color.FromHex("#222941");
    public static readonly Color SurfaceRaised = Color.FromHex("#2D3553");
    public static readonly Color Divider = Color.FromHex("#3A4366");
    public static readonly Color Accent = Color.FromHex("#FFB938");
    public static readonly Color OnAccent = Color.FromHex("#1B1608");
    public static readonly Color TextPrimary = Color.FromHex("#F2F4FA");
    public static readonly Color TextSecondary = Color.FromHex("#AEB6CC");
    public static readonly Color TextMuted = Color.FromHex("#7F88A6");
    public static readonly Color Success = Color.FromHex("#3DDC97");
    public static readonly Color Danger = Color.FromHex("#FF5C6C");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Backdrop = Color.FromHex("#070A12");
    /// <summary>
    /// Online has the same value as Success, and Offline the same as TextMuted, but they are
    /// separate entries: changing one does not change its twin.
    /// </summary>
    public static readonly Color Online = Color.FromHex("#3DDC97");
    public static readonly Color Offline = Color.FromHex("#7F88A6");

    public const float CardRadius = Styles.CardRadius;
    public const float ButtonRadius = Styles.ButtonRadius;
    public const float ButtonHeight = Styles.ButtonHeight;
    public const float SmallButtonHeight = Styles.SmallButtonHeight;
    public const float Spacing = Styles.Spacing;
    public const float CardPadding = Styles.CardPadding;

    public const float TitleSize = Styles.TitleSize;
    public const float HeadingSize = Styles.HeadingSize;
    public const float BodySize = Styles.BodySize;
    public const float CaptionSize = Styles.CaptionSize;

    /// <summary>Width of the design canvas the menu is laid out for (9:18).</summary>
    public const float CanvasWidth = 1080f;
    /// <summary>
    /// Twice CanvasWidth, which gives the 9:18 shape; changing one without the other alters that
    /// ratio.
    /// </summary>
    public const float CanvasHeight = 2160f;

    /// <summary>Width of a panel's card.</summary>
    public const float CardWidth = 960f;
}
