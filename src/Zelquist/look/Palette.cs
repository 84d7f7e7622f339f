using Zelquist.art;

namespace Zelquist.look;

/// <summary>
/// Every colour of the app, written once. A calm dark navy ground, one warm accent, and text colours that keep
/// at least 4.5:1 contrast on the grounds they are drawn on (see <see cref="TextGrounds"/>). The art draws with
/// these; views take the same colours from <see cref="Look"/>.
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

    public static readonly ArtColor TextMuted = ArtColor.FromHex(0x969FB9);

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

    /// <summary>The second and third orbs of the title (the first is the accent), also a confetti colour.</summary>
    public static readonly ArtColor LogoBlue = ArtColor.FromHex(0x4FC3F7);

    public static readonly ArtColor LogoPink = ArtColor.FromHex(0xFF5C8A);

    /// <summary>The game screen: the plates under a seat's name and orb (and the chat bubble's text).</summary>
    public static readonly ArtColor SeatPlate = ArtColor.FromHex(0x0B0F1C);

    /// <summary>The tile under each board cell.</summary>
    public static readonly ArtColor CellTile = ArtColor.FromHex(0x141A2C);

    /// <summary>The game screen's small cards: the difficulty label and the thinking indicator.</summary>
    public static readonly ArtColor GameCard = ArtColor.FromHex(0x27304D);

    /// <summary>A seat's lives: one still held, one lost.</summary>
    public static readonly ArtColor LifeHeld = ArtColor.FromHex(0x66BB6A);

    public static readonly ArtColor LifeLost = ArtColor.FromHex(0xE53935);

    /// <summary>The emoji button on an online seat and the buddy-request marker on its picture.</summary>
    public static readonly ArtColor EmojiButton = ArtColor.FromHex(0xFFCA28);

    public static readonly ArtColor RequestMarker = ArtColor.FromHex(0xFF5252);

    /// <summary>The game-over rows: the light plates, the rank and status badges, and their dark text.</summary>
    public static readonly ArtColor RowPlate = ArtColor.FromHex(0xE3E8F4);

    public static readonly ArtColor RowBadge = ArtColor.FromHex(0xC9D1E4);

    public static readonly ArtColor RowText = ArtColor.FromHex(0x1B2030);

    /// <summary>The window's own ground under the screens (and the gallery's screen).</summary>
    public static readonly ArtColor WindowGround = ArtColor.FromHex(0x0E111C);

    /// <summary>The gallery: its tiles, the light ground some pictures need, and the captions on each.</summary>

    public static readonly ArtColor GalleryTile = ArtColor.FromHex(0x1A2036);

    public static readonly ArtColor LightGround = ArtColor.FromHex(0xC9D1F0);

    public static readonly ArtColor Caption = ArtColor.FromHex(0x8E98BD);

    public static readonly ArtColor DarkCaption = ArtColor.FromHex(0x2A3150);

    /// <summary>The gallery sample panel's secondary button and toggle track.</summary>
    public static readonly ArtColor SampleSecondary = ArtColor.FromHex(0x3A4470);
}
