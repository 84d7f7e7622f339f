using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.history;

namespace Zelquist.engine.screen;

/// <summary>Keeping the game's moves for its replay, and playing a kept game back on this board.</summary>
public sealed partial class GameController
{
    /// <summary>The moves of the game on screen since it was built (or resumed).</summary>
    public readonly MoveLog moveLog = new();

    /// <summary>The board plays a kept game back: no taps, no turn changes of its own, nothing saved or kept.</summary>
    public bool replaying;

    private bool kept;

    private void BeginMoveLog()
    {
        kept = false;
        if (!replaying) moveLog.Begin(game);
    }

    // An online state whose board is not the one the moves seen so far made: keep it whole.
    private void NoteReceivedBoard(in Game received)
    {
        if (replaying || !(game.IsOnline || received.IsOnline)) return;
        if (!MoveLog.SameBoard(game.Map, received.Map)) moveLog.Board(received.Map);
    }

    /// <summary>Keeps the finished game once, after its ranks are final (the game-over panel ranks local seats).</summary>
    internal void KeepFinishedGame()
    {
        if (replaying || kept) return;
        kept = true;
        if (moveLog.Finish(game, DateTimeOffset.UtcNow) is { } record) RecentGames.Keep(record);
    }

    /// <summary>One kept move on the board: the seat gets the turn and moves as it did.</summary>
    public bool PlayReplayMove(MoveRecord move)
    {
        if (move.board is { } board)
        {
            var shown = game;
            shown.Map = MoveLog.CopyBoard(board);
            shown.currentState = GameState.Wait;
            ReceiveState(shown, false, "");
            return true;
        }
        if (!IsSeatIndex(move.seat)) return false;
        game.currentTurn = move.seat;
        game.currentState = GameState.Ready;
        SetGrillColor();
        MakePlayerProfileAdjustmentLocal();
        ClickReceied(move.row, move.column);
        return game.currentState != GameState.Ready;
    }

    /// <summary>After a kept move: seats left without orbs go out, as in the game.</summary>
    public void ShowReplayEliminations()
    {
        var (turn, state) = (game.currentTurn, game.currentState);
        var change = Turns.PassTurn(ref game);
        foreach (var n in change.Eliminated)
            game.players[n].PlayerProfileObj?.SetActive(false);
        (game.currentTurn, game.currentState) = (turn, state);
    }
}
