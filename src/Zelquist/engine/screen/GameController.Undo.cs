using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>One move back in a game on this device: the board, the turn and the seats as before a person's last move.</summary>
public sealed partial class GameController
{
    public const string UndoOnlineText = "Undo is not available in online games";
    public const string UndoHardText = "No undo against the computer at hard";
    public const string UndoNothingText = "Nothing to undo";
    public const string UndoWaitText = "Wait for the move to end";

    /// <summary>The game's undo button; shown only where undo is offered.</summary>
    public View? undoButton;

    // The game as it was before a person's last move, and how many moves the log held then.
    private (Game game, int logCount)? beforeLastMove;

    /// <summary>Undo is offered in games on this device, except against the computer at hard; never online or in a replay.</summary>
    public bool offersUndo => !game.IsOnline && !replaying && !AgainstHardComputer();

    /// <summary>Whether a person's move can be taken back now; false when nothing is kept.</summary>
    public bool canUndo => RefuseUndo() == null;

    /// <summary>Why undo is refused now, as the toast says it; null when it is allowed.</summary>
    public string? RefuseUndo()
    {
        if (game.IsOnline) return UndoOnlineText;
        if (AgainstHardComputer()) return UndoHardText;
        if (replaying || game.currentState == GameState.Gameover) return UndoNothingText;
        if (game.currentState != GameState.Ready || !IsLocalHumanTurn()) return UndoWaitText;
        return beforeLastMove == null ? UndoNothingText : null;
    }

    /// <summary>Takes back the last move of a person (and the computer's answer to it); a refusal shows as a toast.</summary>
    public bool Undo()
    {
        if (RefuseUndo() is { } refusal)
        {
            GameManager.ShowToast(refusal);
            return false;
        }
        var (before, logCount) = beforeLastMove!.Value;
        beforeLastMove = null;
        moveLog.TruncateTo(logCount);
        foreach (var s in stepRoutines) s.Stop();
        for (var n = 1; n < before.players.Count && n < game.players.Count; n++)
            if (!before.players[n].isLost) game.players[n].PlayerProfileObj?.SetActive(true);
        GameManager.SaveToDbString(GetJson(before));
        StartSequence(RefreashGame(Copy(before), false, ""));
        game.currentTurn = before.currentTurn;
        MakePlayerProfileAdjustmentLocal();
        return true;
    }

    private (Game, int)? TakeUndoPoint()
    {
        // The computer's answer keeps the point taken before the person's move, so one undo takes back both.
        if (!offersUndo || game.currentState != GameState.Ready || !IsLocalHumanTurn()) return null;
        return (Copy(game), moveLog.count);
    }

    private bool AgainstHardComputer()
    {
        if (game.difficultyForVsComputer != ComputerDifficulty.Hard || game.players == null) return false;
        return game.players.Exists(p => p.isComputerPlayer);
    }

    // The board and the seat list are the game's own copies; the seats' views stay shared.
    private static Game Copy(in Game g)
    {
        var copy = g;
        copy.Map = g.Map.Select(c => new List<int>(c)).ToList();
        copy.players = new List<PlayerData>(g.players);
        return copy;
    }
}
