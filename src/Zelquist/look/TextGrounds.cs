/*
 * Ties each text colour to the ground under it and to its size and weight, so that the contrast it
 * reaches (ratio) can be held against the contrast it needs (minimum). Both figures are computed
 * from the pair by Contrast on each read; nothing is stored. The named pairs also supply colours
 * to the Ui builders, so a change to one alters the drawn control and the listed pair together.
 * All gathers the named pairs and adds further ones written in place.
 */
using Zelquist.Platform.Views;

namespace Zelquist.look;

/// <summary>A text colour on the ground it is drawn on, at a size in design units; the builders draw with these.</summary>
public readonly record struct TextGround(string name, Color ink, Color ground, float size, bool bold = false)
{
    /// <summary>The ratio the text shows at (an ink with alpha blended onto its ground first).</summary>
    public double ratio => Contrast.Ratio(Contrast.Over(ground, ink), ground);

    /// <summary>
    /// Takes only size and weight, so recolouring a pair moves ratio alone, while resizing it can
    /// move this alone.
    /// </summary>
    public double minimum => Contrast.Minimum(size, bold);
}

/// <summary>The look's text-on-ground pairs: every text colour on every ground the screens put it on.</summary>
public static class TextGrounds
{
    /// <summary>
    /// Ui.Button takes only the colours from here; its font size is a parameter that defaults to
    /// the same BodySize.
    /// </summary>
    public static readonly TextGround Button = new("button", Look.TextPrimary, Look.SurfaceRaised, Sizes.BodySize, true);
    public static readonly TextGround PrimaryButton = new("primary button", Look.OnAccent, Look.Accent, Sizes.BodySize, true);
    public static readonly TextGround Chip = new("chip", Look.TextPrimary, Look.SurfaceRaised, Sizes.BodySize * 0.9f, true);
    /// <summary>
    /// Ui.Chip lays this pair over Chip while the toggle is on. Both sizes are 48 * 0.9 = 43.2, so
    /// the covering caption matches the one beneath.
    /// </summary>
    public static readonly TextGround SelectedChip = new("selected chip", Look.OnAccent, Look.Accent, Sizes.BodySize * 0.9f, true);
    public static readonly TextGround Input = new("input", Look.TextPrimary, Look.Background, Sizes.BodySize);
    /// <summary>
    /// Ui.Input fills its box once, with Input's ground, so the ground here has to stay equal to
    /// that one.
    /// </summary>
    public static readonly TextGround Placeholder = new("placeholder", Look.TextMuted, Look.Background, Sizes.BodySize * 0.9f);

    /// <summary>
    /// Has to follow the named pairs, because static initializers run in textual order and a pair
    /// declared below would be copied in as an empty default. A new named pair must also be added
    /// here by hand to be listed.
    /// </summary>
    public static IReadOnlyList<TextGround> All { get; } =
    [
        Button, PrimaryButton, Chip, SelectedChip, Input, Placeholder,
        new("title on a card", Look.TextPrimary, Look.Surface, Sizes.HeadingSize, true),
        new("text on the ground", Look.TextPrimary, Look.Background, Sizes.CaptionSize),
        new("text on a card", Look.TextPrimary, Look.Surface, Sizes.CaptionSize),
        new("text on a row", Look.TextPrimary, Look.SurfaceRaised, Sizes.CaptionSize),
        new("secondary on the ground", Look.TextSecondary, Look.Background, Sizes.CaptionSize),
        new("secondary on a card", Look.TextSecondary, Look.Surface, Sizes.CaptionSize),
        new("secondary on a row", Look.TextSecondary, Look.SurfaceRaised, Sizes.CaptionSize),
        new("hint on the ground", Look.TextMuted, Look.Background, Sizes.CaptionSize),
        new("hint on a card", Look.TextMuted, Look.Surface, Sizes.CaptionSize),
        new("hint on a row", Look.TextMuted, Look.SurfaceRaised, Sizes.CaptionSize),
        new("accent on a card", Look.Accent, Look.Surface, Sizes.CaptionSize),
        new("accent on a row", Look.Accent, Look.SurfaceRaised, Sizes.CaptionSize),
        new("caption on a primary button", Look.OnAccent.WithAlpha(0.75f), Look.Accent, 32f),
        new("danger on a card", Look.Danger, Look.Surface, Sizes.CaptionSize),
        new("success on a card", Look.Success, Look.Surface, Sizes.CaptionSize),
        new("game-over row", Look.RowText, Look.RowPlate, Sizes.CaptionSize),
        new("game-over badge", Look.RowText, Look.RowBadge, Sizes.CaptionSize),
        new("game screen card", Color.white.WithAlpha(0.85f), Look.GameCard, 34f),
        new("chat bubble", Look.SeatPlate, Color.white, 30f),
        new("gallery caption", Look.Caption, Look.GalleryTile, 26f),
        new("gallery caption on light", Look.DarkCaption, Look.LightGround, 26f),
    ];
}
