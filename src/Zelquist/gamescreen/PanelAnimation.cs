using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>
/// The one way every panel of the game screen opens and closes: it pops to full size with an overshoot while its
/// own background fades in, and shrinks with a pull-back while the background fades out.
/// </summary>
public static class PanelAnimation
{
    public const float ScaleSeconds = 0.3f;
    public const float FadeSeconds = 0.2f;
    public const float OpenAlpha = 0.9f;

    public static void Open(View? panel)
    {
        if (panel == null) return;
        panel.ScaleTo(1f, ScaleSeconds, Ease.BackOut);
        panel.image?.FadeTo(OpenAlpha, FadeSeconds, Ease.Linear);
    }

    public static void Close(View? panel)
    {
        if (panel == null) return;
        panel.image?.FadeTo(0f, FadeSeconds, Ease.Linear);
        panel.ScaleTo(0f, ScaleSeconds, Ease.BackIn);
    }
}
