using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.look;
using Zelquist.settings;

namespace Zelquist.tools;

/// <summary>Local games built the way the local setup builds them, for starting without the menu.</summary>
public static class QuickGames
{
    /// <summary>
    /// A pass-and-play game of <paramref name="seats"/> seats (2 to 8) named "Player 1", "Player 2", ..., or by
    /// <paramref name="names"/> as far as it goes.
    /// </summary>
    public static Game PassAndPlay(int seats, mapSizeEnum size = mapSizeEnum.size_6X9, IReadOnlyList<string>? names = null)
    {
        seats = Math.Clamp(seats, 2, 8);
        var list = new List<PlayerData>();
        for (var n = 1; n <= seats; n++)
        {
            var name = names != null && n <= names.Count && names[n - 1].Length > 0 ? names[n - 1] : "Player " + n;
            list.Add(Colour(PlayerData.Local(n, name), n));
        }
        return Ready(Game.NewLocal(size, list));
    }

    /// <summary>The computer's seat in <see cref="VersusComputer"/>.</summary>
    public const int ComputerSeat = 2;

    /// <summary>The human (seat 1) against the computer (seat 2) on the 6 x 9 board.</summary>
    public static Game VersusComputer(int difficulty)
    {
        var list = new List<PlayerData>
        {
            Colour(PlayerData.Local(1, "You"), 1),
            Colour(PlayerData.Local(ComputerSeat, "Computer", isComputer: true), ComputerSeat),
        };
        return Ready(Game.NewLocal(mapSizeEnum.size_6X9, list, Math.Clamp(difficulty, ComputerDifficulty.Easy, ComputerDifficulty.Hard)));
    }

    /// <summary>
    /// A board one orb short of bursting everywhere (every cell at its capacity, owners spread over the seats,
    /// every seat has moved): the next move sets off a cascade over the whole board.
    /// </summary>
    public static Game Crowded(Game g, int seed)
    {
        var random = new Random(seed);
        for (var n = 1; n < g.players.Count; n++)
        {
            var p = g.players[n];
            p.isPlayedOnce = true;
            p.noOfBalls = 0;
            g.players[n] = p;
        }
        foreach (var cell in g.Map)
        {
            var owner = random.Next(1, g.totalPlayer + 1);
            cell[Board.Owner] = owner;
            cell[Board.Count] = cell[Board.Capacity];
            var p = g.players[owner];
            p.noOfBalls += cell[Board.Count];
            g.players[owner] = p;
        }
        return g;
    }

    /// <summary>Hands the game to the game screen as a local game: the next "Game" screen starts it.</summary>
    public static void HandOver(Game game)
    {
        GameManager.isOnline = false;
        GameManager.gameProperties = game;
    }

    private static Game Ready(Game g)
    {
        g.currentState = GameState.Ready;
        return g;
    }

    private static PlayerData Colour(PlayerData p, int seat)
    {
        var gm = GameManager.instance;
        var colors = gm?.colorList is { Count: > 0 } c ? c : SeatColors.ViewColors.ToList();
        p.color = colors[(seat - 1) % colors.Count];
        if (gm?.ballSpriteList is { Count: > 0 } sprites) p.ballSprite = sprites[(seat - 1) % sprites.Count];
        return p;
    }
}
