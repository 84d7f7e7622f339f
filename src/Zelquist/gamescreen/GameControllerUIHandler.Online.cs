using Zelquist.adverts;
using Zelquist.Core.engine.game;
using Zelquist.online;

namespace Zelquist.gamescreen;

/// <summary>The chat panel and the overlays that follow the connection and the server during an online game.</summary>
public sealed partial class GameControllerUIHandler
{
    /// <summary>Opens the chat with an empty field; a two-seat game's banner makes room for it.</summary>
    public void OpenChatPanel()
    {
        if (chatField != null) chatField.text = "";
        ShowChatSending();
        isChatPanelOpen = true;
        PanelAnimation.Open(ChatPanel);
        if (suitableForBannerOnTop) AdsManager.instance?.HideBannerAd();
    }

    public void CloseChatPanel()
    {
        isChatPanelOpen = false;
        PanelAnimation.Close(ChatPanel);
        if (suitableForBannerOnTop) AdsManager.instance?.ShowBannerAd();
    }

    /// <summary>The connection dropped during an online game; a second drop while open changes nothing.</summary>
    public void OpenReconnecting()
    {
        if (isreconnectingPanelOpen) return;
        FireBaseManager.LogEvent("Reconnecting_Panel_Opened", "", "");
        if (MenuBtnOnRecooenction != null) MenuBtnOnRecooenction.interactable = false;
        isreconnectingPanelOpen = true;
        PanelAnimation.Open(ReconningPanel);
        reconnectCountdown = StartSequence(ReconnectCountdown(ReconnectSeconds));
    }

    /// <summary>A game state arrived again: the reconnection worked.</summary>
    public void CloseReconnecting()
    {
        if (!isreconnectingPanelOpen) return;
        isreconnectingPanelOpen = false;
        StopSequence(reconnectCountdown);
        reconnectCountdown = null;
        PanelAnimation.Close(ReconningPanel);
    }

    public void DoGamePaused()
    {
        FireBaseManager.LogEvent("Game_Paused", "", "");
        isGamePausedOpen = true;
        PanelAnimation.Open(GamePausedPanel);
    }

    /// <summary>Runs after every applied state, open or not, so the event is logged each time.</summary>
    public void DoGameUnPaused()
    {
        FireBaseManager.LogEvent("Game_UnPaused", "", "");
        isGamePausedOpen = false;
        PanelAnimation.Close(GamePausedPanel);
    }

    /// <summary>The room to rejoin does not exist: no further move is accepted.</summary>
    public void OpenNoActiveGame()
    {
        FireBaseManager.LogEvent("No_Active_Game", "", "");
        isNoActiveGameOpen = true;
        PanelAnimation.Open(NoActiveGame);
        var game = currentGame;
        game.currentState = GameState.Gameover;
        currentGame = game;
    }

    public void CloseNoActiveGame()
    {
        isNoActiveGameOpen = false;
        PanelAnimation.Close(NoActiveGame);
    }
}
