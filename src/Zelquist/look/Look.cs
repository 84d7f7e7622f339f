/*
 * Turns the byte-channel colours of Palette into the Color values that views draw with. The fields
 * are filled by static initializers, so the conversion happens at type initialization and later
 * reads cost nothing more. ToView does the work by dividing each channel, alpha included, by 255;
 * SeatColors calls it as well for its own list. TextGrounds pairs these fields as ink and ground,
 * and the Ui builders read them directly or through those pairs, so a colour is changed in Palette
 * and reaches the views from here.
 */
using Zelquist.art;
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>The <see cref="Palette"/>'s colours as views take them (channels 0 to 1), each converted once.</summary>
public static class Look
{
    public static readonly Color Background = Palette.Background.ToView();
    public static readonly Color BoardBackground = Palette.BoardBackground.ToView();
    public static readonly Color Surface = Palette.Surface.ToView();
    public static readonly Color SurfaceRaised = Palette.SurfaceRaised.ToView();
    public static readonly Color Divider = Palette.Divider.ToView();
    /// <summary>
    /// For example, 0xFFB938 has channels 255, 185 and 56, which become 1, about 0.725 and about
    /// 0.22.
    /// </summary>
    public static readonly Color Accent = Palette.Accent.ToView();
    public static readonly Color OnAccent = Palette.OnAccent.ToView();
    public static readonly Color TextPrimary = Palette.TextPrimary.ToView();
    public static readonly Color TextSecondary = Palette.TextSecondary.ToView();
    public static readonly Color TextMuted = Palette.TextMuted.ToView();
    public static readonly Color Success = Palette.Success.ToView();
    public static readonly Color Danger = Palette.Danger.ToView();
    public static readonly Color Highlight = Palette.Highlight.ToView();
    /// <summary>
    /// Equal in value to Success (both come from 0x3DDC97) but a separate entry, so either can be
    /// recoloured alone.
    /// </summary>
    public static readonly Color Online = Palette.Online.ToView();
    public static readonly Color Offline = Palette.Offline.ToView();
    /// <summary>
    /// Must stay above PanelBackdrop, which is derived from it: static initializers run in textual
    /// order, so PanelBackdrop would otherwise read this field before it is set.
    /// </summary>
    public static readonly Color Backdrop = Palette.Backdrop.ToView();
    public static readonly Color Gold = Palette.Gold.ToView();
    public static readonly Color LogoBlue = Palette.LogoBlue.ToView();
    public static readonly Color LogoPink = Palette.LogoPink.ToView();
    public static readonly Color SeatPlate = Palette.SeatPlate.ToView();
    public static readonly Color CellTile = Palette.CellTile.ToView();
    public static readonly Color GameCard = Palette.GameCard.ToView();
    public static readonly Color LifeHeld = Palette.LifeHeld.ToView();
    public static readonly Color LifeLost = Palette.LifeLost.ToView();
    public static readonly Color EmojiButton = Palette.EmojiButton.ToView();
    public static readonly Color RequestMarker = Palette.RequestMarker.ToView();
    public static readonly Color RowPlate = Palette.RowPlate.ToView();
    public static readonly Color RowBadge = Palette.RowBadge.ToView();
    public static readonly Color RowText = Palette.RowText.ToView();
    public static readonly Color WindowGround = Palette.WindowGround.ToView();
    public static readonly Color GalleryTile = Palette.GalleryTile.ToView();
    public static readonly Color LightGround = Palette.LightGround.ToView();
    public static readonly Color Caption = Palette.Caption.ToView();
    public static readonly Color DarkCaption = Palette.DarkCaption.ToView();
    public static readonly Color SampleSecondary = Palette.SampleSecondary.ToView();

    /// <summary>A closed panel's backdrop: the backdrop colour, faded in by the panel animation.</summary>
    public static readonly Color PanelBackdrop = Backdrop.WithAlpha(0f);

    /// <summary>The same colour with channels from 0 to 1.</summary>
    public static Color ToView(this ArtColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
