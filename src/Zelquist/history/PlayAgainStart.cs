using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.menu;
using Zelquist.Platform.Runtime;

namespace Zelquist.history;

/// <summary>"Play again" after a game on this device: the same seats, names, board and difficulty on a fresh board.</summary>
public static class PlayAgainStart
{
    /// <summary>The new game, not yet started.</summary>
    public static Game Next(in Game finished)
    {
        var (rows, columns) = Board.Dimensions(finished.mapSize);
        var game = LocalGameStart.NewGame(finished.mapSize, rows, columns, finished.totalPlayer);
        for (var k = 1; k <= finished.totalPlayer && k < finished.players.Count; k++)
        {
            var seat = finished.players[k];
            game.players.Add(LocalGameStart.Seat(k, seat.name, seat.isComputerPlayer));
        }
        game.difficultyForVsComputer = finished.difficultyForVsComputer;
        return game;
    }

    public static void Begin(App runtime, in Game finished)
    {
        var game = Next(finished);
        if (game.players.Exists(p => p.isComputerPlayer))
            LocalGameStart.Begin(runtime, game, "Starting_Game_VsComputer", "2");
        else
            LocalGameStart.Begin(runtime, game, "Starting_Game_Local", game.totalPlayer.ToString(CultureInfo.InvariantCulture));
    }
}
