/*
 * Adapts the screen's panel handler and the multiplayer handler to the two interfaces the board
 * side calls. UIHandlerPanels keeps no copies of the flags: each access goes to the wrapped
 * handler, so both sides see the same values. HandlerSender looks up MultiplayerHandler.instance
 * at every send, so it can be created before a handler exists, and a message sent without one is
 * not queued for later.
 */
using Zelquist.adverts;
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.online;

namespace Zelquist.engine.screen;

/// <summary>The game screen's panels (<see cref="GameControllerUIHandler"/>) as the board side uses them.</summary>
public sealed class UIHandlerPanels(GameControllerUIHandler ui) : IGamePanels
{
    public GameControllerUIHandler handler => ui;

    public bool blocksBoard => ui.blocksBoardTaps;
    public bool isGameOverPanelOPen => ui.isGameOverPanelOPen;

    public bool suitableForBannerOnTop
    {
        get => ui.suitableForBannerOnTop;
        set => ui.suitableForBannerOnTop = value;
    }

    public void OpenGameOverForLocal() => ui.OpenGameOverForLocal();
    public void OpenGameStarting() => ui.OpenGameStarting();
    public void CloseGameStarting() => ui.CloseGameStarting();
    public void OpenYouLost() => ui.OpenYouLost();
    public void OpenSlider() => ui.OpenSlider();
    public void CloseSlider() => ui.CloseSlider();
    public void GoToMainMenu() => ui.GoToMainMenu();
    /// <summary>
    /// The chat button is optional; without one the call does nothing.
    /// </summary>
    public void SetChatButtonShown(bool shown) => ui.ChatButton?.view.SetActive(shown);
    public void OpenEmojiPanel() => ui.OpenEmojiPanel();
    public void CloseEmojiPanel() => ui.CloseEmojiPanel();
    public void DoGameUnPaused() => ui.DoGameUnPaused();
    public void CloseReconnecting() => ui.CloseReconnecting();
    public void OpenBuddiesPanel(PlayerData player) => ui.OpenBuddiesPanel(player);
    /// <summary>
    /// The banner goes through AdsManager, not the panel handler, and nothing is shown when there
    /// is no manager. suitableForBannerOnTop is not consulted here.
    /// </summary>
    public void ShowTopBanner() => AdsManager.instance?.ShowBannerAd();
}

/// <summary>The senders of <see cref="MultiplayerHandler"/>; without one every message is dropped and logged.</summary>
public sealed class HandlerSender : IGameOnline
{
    public void SendPlay(string key, int player, int row, int column)
    {
        // Binding the instance to h makes the null check and the call use the same handler.
        if (MultiplayerHandler.instance is { } h) h.SendPlay(key, player, row, column);
        else AppLog.Line("play not sent: no multiplayer handler");
    }

    public void SendEmoji(int from, int to, int number)
    {
        if (MultiplayerHandler.instance is { } h) h.SendEmoji(from, to, number);
        else AppLog.Line("emoji not sent: no multiplayer handler");
    }

    public void SendMyProfile()
    {
        if (MultiplayerHandler.instance is { } h) h.SendMyProfile();
        else AppLog.Line("profile not sent: no multiplayer handler");
    }
}
