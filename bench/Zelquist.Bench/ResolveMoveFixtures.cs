using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;

namespace Zelquist.Bench;

/// <summary>A game ready for one move, with a snapshot of its board and seats to restore between runs.</summary>
public sealed class MoveFixture
{
    public MoveFixture(string name, Game game, int row, int column, int waveLimit = PlayRules.WaveLimit)
    {
        Name = name;
        Game = game;
        Row = row;
        Column = column;
        WaveLimit = waveLimit;
        _cells = game.Map.Select(c => c.ToArray()).ToArray();
        _seats = game.players.ToArray();
        _state = game.currentState;
        Expected = Play();
    }

    public string Name { get; }
    public Game Game;
    public int Row { get; }
    public int Column { get; }
    public int WaveLimit { get; }
    /// <summary>The result of the move, played once when the fixture was built.</summary>
    public MoveResult Expected { get; }

    private readonly int[][] _cells;
    private readonly PlayerData[] _seats;
    private readonly GameState _state;

    public void Restore()
    {
        var map = Game.Map;
        for (int i = 0; i < _cells.Length; i++)
        {
            var cell = map[i];
            cell[Board.Owner] = _cells[i][Board.Owner];
            cell[Board.Count] = _cells[i][Board.Count];
        }
        for (int s = 0; s < _seats.Length; s++) Game.players[s] = _seats[s];
        Game.currentState = _state;
    }

    public MoveResult Play()
    {
        Restore();
        return MoveResolver.ResolveMove(ref Game, Row, Column, WaveLimit);
    }
}

/// <summary>Crowded 10 x 16 boards with eight seats.</summary>
public static class ResolveMoveFixtures
{
    /// <summary>
    /// Every cell critical, owners drawn at random among the eight seats, every seat has moved:
    /// seat 1's move sweeps the whole board and wins when it takes the last foreign cell.
    /// </summary>
    public static MoveFixture CriticalBoardWin()
    {
        var game = Crowded(new Random(14));
        int index = Enumerable.Range(0, game.Map.Count).First(i => game.Map[i][Board.Owner] == 1);
        return new MoveFixture(nameof(CriticalBoardWin), game, index % game.Rows, index / game.Rows);
    }

    /// <summary>
    /// The same crowded board, but seat 8 left the room before its first move, so nobody can win and
    /// the overfull board cascades until the default wave limit.
    /// </summary>
    public static MoveFixture EndlessCascadeToLimit()
    {
        var game = Crowded(new Random(14));
        var eight = game.players[8];
        eight.isPlayedOnce = false;
        eight.hasLeft = true;
        game.players[8] = eight;
        game.playerLeftCount = 1;
        int index = Enumerable.Range(0, game.Map.Count).First(i => game.Map[i][Board.Owner] == 1);
        return new MoveFixture(nameof(EndlessCascadeToLimit), game, index % game.Rows, index / game.Rows);
    }

    private static Game Crowded(Random random)
    {
        var seats = Enumerable.Range(1, 8).Select(s => PlayerData.Local(s, "Seat " + s)).ToList();
        var game = Game.NewLocal(mapSizeEnum.size_10X16, seats);
        game.currentState = GameState.Ready;
        foreach (var cell in game.Map)
        {
            cell[Board.Owner] = random.Next(1, 9);
            cell[Board.Count] = cell[Board.Capacity];
        }
        for (int s = 1; s <= 8; s++)
        {
            var seat = game.players[s];
            seat.isPlayedOnce = true;
            seat.noOfBalls = game.Map.Where(c => c[Board.Owner] == s).Sum(c => c[Board.Count]);
            game.players[s] = seat;
        }
        return game;
    }
}
