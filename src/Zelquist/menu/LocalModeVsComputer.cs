using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The versus-computer setup: the stored player against the computer on the small board.</summary>
public sealed class LocalModeVsComputer : SeatCounter
{
    public Toggle? easyToggle, MedumToggle, HardToggle;

    protected override int lowest => 1;
    protected override int highest => 7;
    protected override int startCount => 1;

    public void OnSubmit()
    {
        var game = new Game
        {
            currentState = GameState.Creating,
            mapSize = mapSizeEnum.size_6X9,
            Rows = 9,
            Columns = 6,
        };
        game.Map = CreateMap(game.Rows, game.Columns);
        game.totalPlayer = 2;
        game.currentTurn = 1;
        game.players = new List<PlayerData> { new() };
        var manager = GameManager.instance!;
        for (var k = 1; k <= 2; k++)
        {
            game.players.Add(new PlayerData
            {
                name = k == 1 ? GameManager.playerName : "Computer",
                isComputerPlayer = k == 2,
                muTurn = k,
                uid = "0",
                ProfileLink = "0",
                color = manager.colorList[k - 1],
                ballSprite = manager.ballSpriteList[k - 1],
            });
        }
        if (easyToggle?.isOn == true) game.difficultyForVsComputer = 1;
        else if (MedumToggle?.isOn == true) game.difficultyForVsComputer = 2;
        else if (HardToggle?.isOn == true) game.difficultyForVsComputer = 3;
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
        FireBaseManager.LogEvent("Starting_Game_VsComputer", "Players", "2");
        runtime.LoadScreen(ScreenNames.Game);
    }
}
