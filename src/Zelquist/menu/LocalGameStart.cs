using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>What both local setups do alike: a fresh game on this device, its seats, and the start.</summary>
public static class LocalGameStart
{
    /// <summary>A game in creation with an empty board and the unused seat 0 in place.</summary>
    public static Game NewGame(mapSizeEnum mapSize, int rows, int columns, int totalPlayer)
    {
        var game = new Game { currentState = GameState.Creating, mapSize = mapSize, Rows = rows, Columns = columns };
        game.Map = Board.CreateMap(game.Rows, game.Columns);
        game.totalPlayer = totalPlayer;
        game.currentTurn = 1;
        game.players = new List<PlayerData> { new() };
        return game;
    }

    /// <summary>A seat with no account behind it, in the colour and orb of its turn.</summary>
    public static PlayerData Seat(int turn, string name, bool isComputerPlayer = false)
    {
        var manager = GameManager.instance!;
        return new PlayerData
        {
            name = name,
            isComputerPlayer = isComputerPlayer,
            muTurn = turn,
            uid = "0",
            ProfileLink = "0",
            color = manager.colorList[turn - 1],
            ballSprite = manager.ballSpriteList[turn - 1],
        };
    }

    /// <summary>Marks the game ready as an offline one, logs the start and opens the game screen.</summary>
    public static void Begin(App runtime, Game game, string eventName, string players)
    {
        game.playerLeftCount = 0;
        game.playerLostCount = 0;
        game.key = "0";
        game.seconds = 0;
        game.isPrivate = false;
        game.TotalWaitingTime = 0;
        game.SecondsForWaiting = 0;
        GameManager.isOnline = false;
        game.currentState = GameState.Ready;
        GameManager.gameProperties = game;
        FireBaseManager.LogEvent(eventName, "Players", players);
        runtime.LoadScreen(ScreenNames.Game);
    }
}
