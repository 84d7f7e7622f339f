using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;

namespace Zelquist.Core.Tests.engine.rules;

/// <summary>Small boards for rule stories: a Ready local game whose cells are set by hand.</summary>
internal static class RulesFixture
{
    /// <summary>A Ready local game with <paramref name="seats"/> seats, all of them having moved unless told otherwise.</summary>
    public static Game NewGame(mapSizeEnum size, int seats, bool allPlayed = true)
    {
        var list = Enumerable.Range(1, seats).Select(s => PlayerData.Local(s, "P" + s)).ToList();
        var game = Game.NewLocal(size, list);
        game.currentState = GameState.Ready;
        for (int s = 1; s <= seats; s++) SetSeat(ref game, s, p => p with { isPlayedOnce = allPlayed });
        return game;
    }

    public static void SetSeat(ref Game game, int seat, Func<PlayerData, PlayerData> change) =>
        game.players[seat] = change(game.players[seat]);

    /// <summary>Puts <paramref name="count"/> orbs of <paramref name="owner"/> on a cell and keeps noOfBalls in step.</summary>
    public static void Set(ref Game game, int row, int column, int owner, int count)
    {
        var cell = game.Map[row + column * game.Rows];
        if (cell[Board.Owner] != 0) AddBalls(ref game, cell[Board.Owner], -cell[Board.Count]);
        cell[Board.Owner] = owner;
        cell[Board.Count] = count;
        if (owner != 0) AddBalls(ref game, owner, count);
    }

    public static void AddBalls(ref Game game, int seat, int delta)
    {
        var p = game.players[seat];
        p.noOfBalls += delta;
        game.players[seat] = p;
    }

    public static int[] Cell(in Game game, int row, int column) => game.Map[row + column * game.Rows].ToArray();

    public static int TotalOrbs(in Game game) => game.Map.Sum(c => c[Board.Count]);

    /// <summary>A copy that shares nothing with the source: board cells and seat list are new.</summary>
    public static Game DeepCopy(in Game game)
    {
        var copy = game;
        copy.Map = game.Map.Select(c => c.ToList()).ToList();
        copy.players = game.players.ToList();
        return copy;
    }

    /// <summary>Board, seats and counters as text, for comparing two games in one assertion.</summary>
    public static string Describe(in Game game)
    {
        var cells = string.Join(" ", game.Map.Select(c => $"{c[0]}/{c[1]}/{c[2]}"));
        var seats = string.Join(" ", game.players.Skip(1).Select(p =>
            $"[{p.muTurn} b{p.noOfBalls} r{p.rank} {(p.isPlayedOnce ? "P" : "-")}{(p.isLost ? "L" : "-")}{(p.hasLeft ? "H" : "-")}{(p.isWon ? "W" : "-")}]"));
        return $"{game.currentState} turn{game.currentTurn} lost{game.playerLostCount} left{game.playerLeftCount} | {seats} | {cells}";
    }
}
