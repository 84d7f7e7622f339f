using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Platform.Views;

namespace Zelquist.history;

/// <summary>A kept game as a game again: its first board and seats, and its moves played on the model.</summary>
public static class ReplayGame
{
    /// <summary>The game the replay starts from: the kept first board and seats, each with the orb of its colour.</summary>
    public static Game StartOf(GameRecord record, IReadOnlyList<Color> colours, IReadOnlyList<Sprite> orbs)
    {
        var size = record.largeBoard ? mapSizeEnum.size_10X16 : mapSizeEnum.size_6X9;
        var (rows, columns) = Board.Dimensions(size);
        var game = new Game
        {
            mapSize = size,
            currentState = GameState.Wait,
            totalPlayer = record.seats.Count,
            currentTurn = record.moves.FirstOrDefault(m => !m.isBoard)?.seat ?? 1,
            Rows = rows,
            Columns = columns,
            Map = MoveLog.CopyBoard(record.startBoard),
            key = "0",
            difficultyForVsComputer = record.difficulty,
        };
        game.players.Add(new PlayerData());
        foreach (var s in record.seats.OrderBy(s => s.seat))
        {
            var seat = PlayerData.Local(s.seat, s.name, s.computer);
            seat.color = ColourOf(s, colours);
            var index = IndexOf(seat.color, colours);
            seat.ballSprite = index >= 0 && index < orbs.Count ? orbs[index] : null;
            game.players.Add(seat);
        }
        return game;
    }

    /// <summary>The board after every kept move, played whole by the rules core (the check a replay on screen must meet).</summary>
    public static List<List<int>> FinalBoardOf(GameRecord record)
    {
        var game = StartOf(record, [], []);
        foreach (var move in record.moves)
        {
            if (move.board is { } board)
            {
                game.Map = MoveLog.CopyBoard(board);
                continue;
            }
            game.currentTurn = move.seat;
            game.currentState = GameState.Ready;
            MoveResolver.ResolveMove(ref game, move.row, move.column);
            Turns.PassTurn(ref game);
        }
        return game.Map;
    }

    private static Color ColourOf(SeatRecord seat, IReadOnlyList<Color> colours)
    {
        try
        {
            return Color.FromHex(seat.color);
        }
        catch (FormatException)
        {
            return seat.seat >= 1 && seat.seat <= colours.Count ? colours[seat.seat - 1] : Color.white;
        }
    }

    private static int IndexOf(Color colour, IReadOnlyList<Color> colours)
    {
        var hex = MoveLog.Hex(colour);
        for (var i = 0; i < colours.Count; i++)
            if (MoveLog.Hex(colours[i]) == hex) return i;
        return -1;
    }
}
