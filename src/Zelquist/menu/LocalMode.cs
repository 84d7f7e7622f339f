using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The pass-and-play setup: 2 to 8 seats with their names, and the board size.</summary>
public sealed class LocalMode : SeatCounter
{
    public const int MaxSeats = 8;

    public TextInput? player1Name, player2Name, player3Name, player4Name, player5Name, player6Name, player7Name, player8Name;

    protected override int lowest => 2;
    protected override int highest => MaxSeats;
    protected override int startCount => 2;

    public TextInput?[] nameInputs =>
        [player1Name, player2Name, player3Name, player4Name, player5Name, player6Name, player7Name, player8Name];

    public override void ArrangeByPlayerCount(int noOfPlayers)
    {
        base.ArrangeByPlayerCount(noOfPlayers);
        var inputs = nameInputs;
        for (var seat = 1; seat <= inputs.Length; seat++)
            if (inputs[seat - 1] is { } input) input.interactable = seat <= 2 || seat <= noOfPlayers;
    }

    public void OnSubmit()
    {
        var game = new Game { currentState = GameState.Creating };
        if (largeGridToggle?.isOn == true)
        {
            game.mapSize = mapSizeEnum.size_10X16;
            game.Rows = 16;
            game.Columns = 10;
        }
        else
        {
            game.mapSize = mapSizeEnum.size_6X9;
            game.Rows = 9;
            game.Columns = 6;
        }
        game.Map = CreateMap(game.Rows, game.Columns);
        game.totalPlayer = shownCount;
        game.currentTurn = 1;
        game.players = new List<PlayerData> { new() };
        var manager = GameManager.instance!;
        var inputs = nameInputs;
        for (var k = 1; k <= game.totalPlayer; k++)
        {
            var typed = inputs[k - 1]?.text ?? "";
            game.players.Add(new PlayerData
            {
                name = typed.Length == 0 ? "Player" + k.ToString(CultureInfo.InvariantCulture) : typed,
                muTurn = k,
                uid = "0",
                ProfileLink = "0",
                color = manager.colorList[k - 1],
                ballSprite = manager.ballSpriteList[k - 1],
            });
        }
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
        FireBaseManager.LogEvent("Starting_Game_Local", "Players", game.totalPlayer.ToString(CultureInfo.InvariantCulture));
        runtime.LoadScreen(ScreenNames.Game);
    }
}
