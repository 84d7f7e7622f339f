using System.Globalization;
using Zelquist.online;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>An observer's game screen (no chat or emoji to send, the "Watching" mark) and the room's watcher count.</summary>
public sealed partial class GameControllerUIHandler
{
    public const string WatchingText = "Watching";

    public View? roomBadge;
    public Text? roomBadgeText;

    /// <summary>This screen shows a room the player watches without a seat.</summary>
    public bool isWatching
    {
        get
        {
            var game = currentGame;
            return game.IsOnline && OnlineRoom.isWatching && game.key == OnlineRoom.watching;
        }
    }

    /// <summary>The badge above the board: "Watching" for an observer, and the watcher count once there is one.</summary>
    public void ShowRoomInfo()
    {
        if (roomBadge == null || roomBadgeText == null) return;
        var game = currentGame;
        var watchers = game.IsOnline ? OnlineRoom.Watchers(game.key) : 0;
        var count = watchers > 0
            ? watchers.ToString(CultureInfo.InvariantCulture) + (watchers == 1 ? " watcher" : " watchers")
            : "";
        var text = isWatching ? (count.Length > 0 ? WatchingText + "  -  " + count : WatchingText) : count;
        roomBadge.SetActive(text.Length > 0);
        roomBadgeText.text = text;
    }

    // An observer reads the chat but cannot write in it.
    private void ShowChatSending()
    {
        var sending = !isWatching;
        if (chatField != null) chatField.interactable = sending;
        if (!sending && sendChatButton != null) sendChatButton.interactable = false;
        if (ChatPanel?.Find("Card") is not { } card) return;
        for (var i = 0; i < GamePanelsLayout.QuickTexts.Count; i++)
            if (card.Find("QuickText" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Button>() is { } quick)
                quick.interactable = sending;
    }
}
