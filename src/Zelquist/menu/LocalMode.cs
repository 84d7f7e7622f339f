/*
 * Turns the pass-and-play form into a running local game. The seat count decides which name fields
 * accept input, and submitting builds the board, adds one seat per player and passes the game to
 * LocalGameStart.Begin, which opens the game screen.
 */
using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Views;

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
        // Seats 1 and 2 stay editable whatever the count; with noOfPlayers 4, fields 1 to 4 accept
        // input and 5 to 8 do not.
        for (var seat = 1; seat <= inputs.Length; seat++)
            if (inputs[seat - 1] is { } input) input.interactable = seat <= 2 || seat <= noOfPlayers;
    }

    public void OnSubmit()
    {
        // A missing toggle counts as off and gives the small board. Rows come before columns here,
        // the reverse of the enum names: size_10X16 is 16 rows by 10 columns.
        var game = largeGridToggle?.isOn == true
            ? LocalGameStart.NewGame(mapSizeEnum.size_10X16, 16, 10, shownCount)
            : LocalGameStart.NewGame(mapSizeEnum.size_6X9, 9, 6, shownCount);
        var inputs = nameInputs;
        // Starts at 1 because NewGame has already put the unused seat 0 in the list, so players[k]
        // is the seat of turn k.
        for (var k = 1; k <= game.totalPlayer; k++)
        {
            // Only a zero-length name is replaced, so an empty third field gives "Player3", while
            // spaces are kept as typed.
            var typed = inputs[k - 1]?.text ?? "";
            game.players.Add(LocalGameStart.Seat(k, typed.Length == 0 ? "Player" + k.ToString(CultureInfo.InvariantCulture) : typed));
        }
        LocalGameStart.Begin(runtime, game, "Starting_Game_Local", game.totalPlayer.ToString(CultureInfo.InvariantCulture));
    }
}
