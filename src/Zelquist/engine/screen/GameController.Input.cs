using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>Who may tap the board, and the mark of a move made by someone else.</summary>
public sealed partial class GameController
{
    /// <summary>A tap on a cell view: overlays and other seats' turns block it; otherwise <see cref="BeforeClick"/>.</summary>
    public void OnCellTapped(int row, int column)
    {
        if (panels.blocksBoard || replaying || watching) return;
        if (TrySkipCascade()) return;
        if (game.IsOnline)
        {
            if (game.currentTurn != myTurnForOnline) return;
        }
        else if (!IsSeatIndex(game.currentTurn) || game.players[game.currentTurn].isComputerPlayer) return;
        BeforeClick(row, column);
    }

    public void BeforeClick(int row, int column)
    {
        if (game.currentState != GameState.Ready) return;
        if (row < 0 || column < 0 || row >= game.Rows || column >= game.Columns) return;
        var owner = game.Map[row + column * game.Rows][Board.Owner];
        if (owner != 0 && owner != game.currentTurn)
        {
            if (CellView(row, column) is { } refused) CellFeedback.Refuse(refused);
            return;
        }
        if (game.IsOnline) online.SendPlay(game.key, game.currentTurn, row, column);
        ClickReceied(row, column);
    }

    /// <summary>Marks a move made by the computer or a remote player with the mover's colour.</summary>
    public void ShowBoxClient(int row, int column)
    {
        var shown = game.IsOnline
            ? game.currentTurn != myTurnForOnline
            : IsSeatIndex(game.currentTurn) && game.players[game.currentTurn].isComputerPlayer;
        if (!shown) return;
        var box = game.boxClickObj;
        var cell = CellView(row, column);
        if (box == null || cell == null) return;
        box.SetActive(true);
        box.sortingOrder = 7;
        var image = box.GetComponent<Image>();
        if (image != null) image.color = game.players[game.currentTurn].color.WithAlpha(0.5f);
        // The cell's resting place: a trembling cell moves around it.
        box.position = cell.parent?.position ?? cell.position;
    }

    public void HideBoxClick() => game.boxClickObj?.SetActive(false);

    /// <summary>A horizontal swipe: to the right opens the side menu, to the left closes it.</summary>
    public void OnSwipe(bool toTheRight)
    {
        if (toTheRight) panels.OpenSlider();
        else panels.CloseSlider();
        settings.AudioController.instance?.PlayCkik();
    }
}
