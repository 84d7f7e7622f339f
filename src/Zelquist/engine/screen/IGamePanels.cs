using Zelquist.Core.engine.game;

namespace Zelquist.engine.screen;

/// <summary>
/// What the board side of the game screen asks of the screen's panels: the open flags the tap filter reads and
/// the panels the rules and the state application open and close.
/// </summary>
public interface IGamePanels
{
    /// <summary>Leave-game, game-over, paused, no-active-game, reconnecting, emoji, chat, buddies panel or side menu open.</summary>
    bool blocksBoard { get; }

    bool isGameOverPanelOPen { get; }

    bool suitableForBannerOnTop { get; set; }

    void OpenGameOverForLocal();
    void OpenGameStarting();
    void CloseGameStarting();
    void OpenYouLost();
    void OpenSlider();
    void CloseSlider();
    void GoToMainMenu();
    void SetChatButtonShown(bool shown);
    void OpenEmojiPanel();
    void CloseEmojiPanel();
    void DoGameUnPaused();
    void CloseReconnecting();
    void OpenBuddiesPanel(PlayerData player);
    void ShowTopBanner();
}

/// <summary>What the board side sends to the game server.</summary>
public interface IGameOnline
{
    void SendPlay(string key, int player, int row, int column);
    void SendEmoji(int from, int to, int number);
    void SendMyProfile();
}

/// <summary>
/// Panels for a game screen built without the panel layer (board-only layouts): flags that stay false except
/// the game-over one, which the local flow sets when the game ends.
/// </summary>
public sealed class BoardOnlyPanels : IGamePanels
{
    public bool blocksBoard => isGameOverPanelOPen || isSliderOpen;
    public bool isGameOverPanelOPen { get; private set; }
    public bool isSliderOpen { get; private set; }
    public bool suitableForBannerOnTop { get; set; }
    public int gameStartingOpens { get; private set; }
    public int youLostOpens { get; private set; }
    public int menuRequests { get; private set; }

    public void OpenGameOverForLocal() => isGameOverPanelOPen = true;
    public void OpenGameStarting() => gameStartingOpens++;
    public void CloseGameStarting() { }
    public void OpenYouLost() => youLostOpens++;
    public void OpenSlider() => isSliderOpen = true;
    public void CloseSlider() => isSliderOpen = false;
    public void GoToMainMenu() => menuRequests++;
    public void SetChatButtonShown(bool shown) { }
    public void OpenEmojiPanel() { }
    public void CloseEmojiPanel() { }
    public void DoGameUnPaused() { }
    public void CloseReconnecting() { }
    public void OpenBuddiesPanel(PlayerData player) { }
    public void ShowTopBanner() { }
}

/// <summary>No connection: every message is dropped, as the socket does while it is not connected.</summary>
public sealed class OfflineSender : IGameOnline
{
    public List<string> dropped { get; } = new();

    public void SendPlay(string key, int player, int row, int column) => dropped.Add($"play {player} {row} {column}");
    public void SendEmoji(int from, int to, int number) => dropped.Add($"emoji {from} {to} {number}");
    public void SendMyProfile() => dropped.Add("profile");
}
