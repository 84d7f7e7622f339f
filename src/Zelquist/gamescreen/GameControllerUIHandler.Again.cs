using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.history;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.gamescreen;

/// <summary>The game-over panel's "Play again" (local games) and "Replay", the buttons' row, and each row's orb.</summary>
public sealed partial class GameControllerUIHandler
{
    public const string NothingToReplayText = "This game has no moves to replay";

    public View? playAgainButton, replayButton;

    private const float ButtonRowWidth = 444f, ButtonGap = 12f;

    /// <summary>A new game on this device with the same seats, names, board and difficulty.</summary>
    public void PlayAgain()
    {
        PlayClick();
        var game = currentGame;
        if (game.IsOnline) return;
        PlayAgainStart.Begin(runtime, game);
    }

    /// <summary>Replays the game that has just ended on this board.</summary>
    public void ReplayFinishedGame()
    {
        PlayClick();
        if (RecentGames.lastFinished is not { } record)
        {
            GameManager.ShowToast(NothingToReplayText);
            return;
        }
        ReplayStart.Begin(runtime, record);
    }

    // Menu, then "Play again" for a game on this device or "Rematch" for a seat online, then "Replay", side by side
    // in the card's button row.
    private void ArrangeGameOverButtons(bool online)
    {
        playAgainButton?.SetActive(!online);
        replayButton?.SetActive(true);
        var rematch = online && !isWatching;
        if (rematch) OfferRematch();
        var menu = backPanelForGameOver?.Find("Buttons/MainMenu");
        var again = online ? (rematch ? rematchButton : null) : playAgainButton;
        var shown = new[] { menu, again, replayButton }.Where(v => v != null).Select(v => v!).ToList();
        var width = (ButtonRowWidth - ButtonGap * (shown.Count - 1)) / shown.Count;
        for (var i = 0; i < shown.Count; i++)
        {
            shown[i].size = new Vector2(width, shown[i].size.Y);
            shown[i].localPosition = new Vector2(-ButtonRowWidth / 2 + width / 2 + i * (width + ButtonGap), 0);
            if (shown[i].childCount > 0 && shown[i].GetChild(0) is { } caption)
            {
                caption.size = shown[i].size;
                if (caption.text is { } text) text.fontSize = 24;
            }
        }
    }

    private static void SetRowOrb(View row, PlayerData seat)
    {
        if (row.Find("Name/Orb")?.image is { } orb) ShowSeatOrb(orb, seat);
    }

    // A seat's orb on a panel: its own orb picture, or a disc of its colour.
    private static void ShowSeatOrb(Image orb, PlayerData seat)
    {
        orb.sprite = seat.ballSprite;
        orb.color = seat.ballSprite != null ? Color.white : seat.color;
        orb.cornerRadius = seat.ballSprite != null ? 0 : orb.view.size.X / 2;
    }
}
