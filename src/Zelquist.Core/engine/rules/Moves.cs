using System.Runtime.InteropServices;
using Zelquist.Core.engine.game;

namespace Zelquist.Core.engine.rules;

/// <summary>
/// The model half of a move on a <see cref="Game"/>: accepting it, placing the orb, the burst
/// test and burst of one cell, and the win test. Views are the game screen's business.
/// </summary>
public static class Moves
{
    /// <summary>
    /// The checks of accepting a move: the state is Ready, the current seat is a seat of the game,
    /// the cell is on the board and owned by nobody or by the current seat. When they pass, the state
    /// becomes Moving and the seat's <c>isPlayedOnce</c> is set; otherwise nothing changes.
    /// </summary>
    public static bool TryBeginMove(ref Game game, int row, int column)
    {
        if (!IsLegal(in game, row, column)) return false;
        game.currentState = GameState.Moving;
        CollectionsMarshal.AsSpan(game.players)[game.currentTurn].isPlayedOnce = true;
        return true;
    }

    /// <summary>Whether the current seat may move on (row, column) now; changes nothing.</summary>
    public static bool IsLegal(in Game game, int row, int column)
    {
        if (game.currentState != GameState.Ready) return false;
        if (!OnBoard(in game, row, column)) return false;
        if (!IsSeat(in game, game.currentTurn)) return false;
        var cell = game.Map[row + column * game.Rows];
        if (cell is null || cell.Count < 3) return false;
        int owner = cell[Board.Owner];
        return owner == 0 || owner == game.currentTurn;
    }

    /// <summary>Adds one orb of the current seat to the cell: owner, count and the seat's <c>noOfBalls</c>.</summary>
    public static void PutOrb(ref Game game, int row, int column)
    {
        var cell = CollectionsMarshal.AsSpan(CellAt(in game, row, column));
        CellRules.Place(ref cell[Board.Owner], ref cell[Board.Count], game.currentTurn);
        CollectionsMarshal.AsSpan(game.players)[game.currentTurn].noOfBalls++;
    }

    /// <summary>True exactly when the cell's count exceeds its capacity.</summary>
    public static bool CheckBlast(in Game game, int row, int column)
    {
        var cell = CellAt(in game, row, column);
        return CellRules.CheckBlast(cell[Board.Count], cell[Board.Capacity]);
    }

    /// <summary>
    /// Empties a bursting cell by capacity + 1 orbs (the owner becomes the current seat, or 0 when
    /// nothing is left) and returns its neighbours in the fixed order, each [row, column].
    /// </summary>
    public static List<List<int>> BlastOrb(ref Game game, int row, int column)
    {
        var cell = CollectionsMarshal.AsSpan(CellAt(in game, row, column));
        CellRules.Burst(ref cell[Board.Owner], ref cell[Board.Count], cell[Board.Capacity], game.currentTurn);
        return Board.getNeighbors(game.Rows, game.Columns, row, column);
    }

    /// <summary>
    /// The current seat has won: every seat from 1 to <c>totalPlayer</c> (eliminated and departed
    /// ones included) has moved, and no cell has an owner other than 0 and the current seat.
    /// </summary>
    public static bool IsCurrentTurnWinning(in Game game)
    {
        if (!AllSeatsPlayed(in game)) return false;
        foreach (var cell in game.Map)
        {
            int owner = cell[Board.Owner];
            if (owner != 0 && owner != game.currentTurn) return false;
        }
        return true;
    }

    /// <summary>Every seat from 1 to <c>totalPlayer</c> has <c>isPlayedOnce</c>; a missing seat record has not.</summary>
    public static bool AllSeatsPlayed(in Game game)
    {
        if (game.totalPlayer >= game.players.Count) return false;
        for (int seat = 1; seat <= game.totalPlayer; seat++)
            if (!game.players[seat].isPlayedOnce) return false;
        return true;
    }

    internal static bool IsSeat(in Game game, int seat) =>
        seat >= 1 && seat <= game.totalPlayer && seat < game.players.Count;

    internal static bool OnBoard(in Game game, int row, int column) =>
        FlatBoard.TryGetShape(in game, out _) && (uint)row < (uint)game.Rows && (uint)column < (uint)game.Columns;

    private static List<int> CellAt(in Game game, int row, int column)
    {
        if ((uint)row >= (uint)game.Rows || (uint)column >= (uint)game.Columns)
            throw new ArgumentOutOfRangeException(nameof(row), $"[{row},{column}] is not on the {game.Rows} x {game.Columns} board");
        return game.Map[row + column * game.Rows];
    }
}
