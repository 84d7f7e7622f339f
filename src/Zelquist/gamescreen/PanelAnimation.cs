using Zelquist.menu;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>
/// The one way every panel of the game screen opens and closes, the same as the menu's panels: it pops to full
/// size with an overshoot while its own background fades in, and shrinks with a pull-back while it fades out.
/// </summary>
public static class PanelAnimation
{
    public static void Open(View? panel)
    {
        if (panel != null) MenuPanel.Open(panel);
    }

    public static void Close(View? panel)
    {
        if (panel != null) MenuPanel.Close(panel);
    }
}
