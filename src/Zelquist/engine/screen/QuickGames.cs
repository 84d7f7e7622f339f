using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>Local games built the way the local setup builds them, for starting without the menu.</summary>
public static class QuickGames
{
    /// <summary>A pass-and-play game of <paramref name="seats"/> seats (2 to 8) named "Player 1", "Player 2", ...</summary>
    public static Game PassAndPlay(int seats, mapSizeEnum size = mapSizeEnum.size_6X9)
    {
        seats = Math.Clamp(seats, 2, 8);
        var list = new List<PlayerData>();
        for (var n = 1; n <= seats; n++) list.Add(Colour(PlayerData.Local(n, "Player " + n), n));
        return Ready(Game.NewLocal(size, list));
    }

    /// <summary>The human (seat 1) against the computer (seat 2) on the 6 x 9 board.</summary>
    public static Game VersusComputer(int difficulty)
    {
        var list = new List<PlayerData>
        {
            Colour(PlayerData.Local(1, "You"), 1),
            Colour(PlayerData.Local(2, "Computer", isComputer: true), 2),
        };
        return Ready(Game.NewLocal(mapSizeEnum.size_6X9, list, Math.Clamp(difficulty, ComputerDifficulty.Easy, ComputerDifficulty.Hard)));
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
        var colors = gm?.colorList is { Count: > 0 } c ? c : SeatColors.defaults.ToList();
        p.color = colors[(seat - 1) % colors.Count];
        if (gm?.ballSpriteList is { Count: > 0 } sprites) p.ballSprite = sprites[(seat - 1) % sprites.Count];
        return p;
    }
}
