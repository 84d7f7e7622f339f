using System.Numerics;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

/// <summary>
/// The one panel animation of the menu. A panel is a full-screen view whose own image is its dimmed
/// background; its card sits inside. Closed panels stay in place at scale 0 with a transparent background,
/// so they neither draw nor take taps.
/// </summary>
public static class MenuPanel
{
    public const float ScaleSeconds = 0.3f;
    public const float FadeSeconds = 0.2f;
    public const float OpenAlpha = 0.9f;

    /// <summary>Builds a closed panel with a card of the given height (centred, or at <paramref name="cardY"/>).</summary>
    public static View Create(string name, View parent, float cardHeight, string title, float cardY = 0)
    {
        var panel = new View(name, parent) { size = new Vector2(Sizes.CanvasWidth * 2, Sizes.CanvasHeight * 2), localScale = Vector2.Zero };
        panel.AddComponent(new Image { color = Look.Backdrop.WithAlpha(0) });
        var card = Ui.Rect("Card", panel, Sizes.CardWidth, cardHeight, 0, cardY, Look.Surface, Sizes.CardRadius, blocks: true);
        if (title.Length > 0)
            Ui.Label("Title", card, title, Sizes.HeadingSize, Sizes.CardWidth - 260, 130, 0,
                cardHeight / 2 - 110, bold: true).wrap = false;
        return panel;
    }

    public static View Card(View panel) => panel.Find("Card")!;

    /// <summary>Scales the panel up with an overshoot while its background fades in.</summary>
    public static void Open(View panel, Action? onFadedIn = null)
    {
        panel.ScaleTo(1f, ScaleSeconds, Ease.BackOut);
        var fade = panel.image?.FadeTo(OpenAlpha, FadeSeconds, Ease.Linear);
        if (onFadedIn != null) fade?.OnComplete(onFadedIn);
    }

    /// <summary>Fades the background out while the panel scales away with a pull-back.</summary>
    public static void Close(View panel)
    {
        panel.image?.FadeTo(0f, FadeSeconds, Ease.Linear);
        panel.ScaleTo(0f, ScaleSeconds, Ease.BackIn);
    }
}
