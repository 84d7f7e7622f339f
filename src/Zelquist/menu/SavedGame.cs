using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;

namespace Zelquist.menu;

/// <summary>
/// Reads the saved local game and decides whether it can be played. A game that cannot is treated as no saved
/// game; its text stays stored until a new game overwrites it.
/// </summary>
public static class SavedGame
{
    /// <summary>The saved game when the text is one that can be resumed.</summary>
    public static bool TryRead(string? text, out Game game)
    {
        if (!GameStateJson.TryGetGame(text, out game)) return false;
        if (IsPlayable(game)) return true;
        game = new Game();
        return false;
    }

    /// <summary>
    /// A 9 x 6 or 16 x 10 board whose cells match a fresh board's capacities, owners within the seats, no
    /// negative counts, seats 1 to "TotalPlayer" present, and at least one seat still in play.
    /// </summary>
    public static bool IsPlayable(Game g)
    {
        if (!((g.Rows == 9 && g.Columns == 6) || (g.Rows == 16 && g.Columns == 10))) return false;
        if (g.totalPlayer < 2 || g.players == null || g.players.Count != g.totalPlayer + 1) return false;
        if (g.currentTurn < 1 || g.currentTurn > g.totalPlayer) return false;
        if (g.Map == null || g.Map.Count != g.Rows * g.Columns) return false;
        var fresh = Board.CreateMap(g.Rows, g.Columns);
        for (var i = 0; i < g.Map.Count; i++)
        {
            var cell = g.Map[i];
            if (cell == null || cell.Count != 3) return false;
            if (cell[Board.Capacity] != fresh[i][Board.Capacity]) return false;
            if (cell[Board.Owner] < 0 || cell[Board.Owner] > g.totalPlayer) return false;
            if (cell[Board.Count] < 0) return false;
        }
        var inPlay = 0;
        for (var k = 1; k < g.players.Count; k++)
        {
            var seat = g.players[k];
            if (seat.noOfBalls < 0) return false;
            if (!seat.isLost && !seat.hasLeft) inPlay++;
        }
        return inPlay > 0;
    }

    /// <summary>Whether any seat from 1 on is played by the computer.</summary>
    public static bool HasComputerSeat(Game g)
    {
        for (var k = 1; k < g.players.Count; k++)
            if (g.players[k].isComputerPlayer) return true;
        return false;
    }
}
