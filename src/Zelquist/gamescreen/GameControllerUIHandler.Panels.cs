namespace Zelquist.gamescreen;

public sealed partial class GameControllerUIHandler
{
    public void OpenLeavegamePanel()
    {
        isGameLeaveGamelOPen = true;
        PanelAnimation.Open(LeaveGamePopup);
    }

    /// <summary>Closes the confirmation and the side menu with it.</summary>
    public void CloseLeaveGamePanel()
    {
        isGameLeaveGamelOPen = false;
        PanelAnimation.Close(LeaveGamePopup);
        CloseSlider();
    }

    /// <summary>The local player's seat has just been marked lost while the game goes on.</summary>
    public void OpenYouLost()
    {
        isYouLostOpen = true;
        PanelAnimation.Open(YouLostPopup);
    }

    public void CloseYouLost()
    {
        isYouLostOpen = false;
        PanelAnimation.Close(YouLostPopup);
    }

    /// <summary>An online game screen waits for the first state with the game ready.</summary>
    public void OpenGameStarting()
    {
        isGameStartingOpen = true;
        PanelAnimation.Open(StartingPanel);
    }

    public void CloseGameStarting()
    {
        isGameStartingOpen = false;
        PanelAnimation.Close(StartingPanel);
    }

    public void OpenEmojiPanel()
    {
        if (isWatching) return;
        isEmojiPanelOPen = true;
        PanelAnimation.Open(EmojiPanel);
    }

    public void CloseEmojiPanel()
    {
        isEmojiPanelOPen = false;
        PanelAnimation.Close(EmojiPanel);
    }
}
