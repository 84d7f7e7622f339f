/*
 * Starts a two-seat game on the 9 by 6 board with the stored player name in seat 1 and the
 * computer in seat 2, then hands it to LocalGameStart.Begin.
 */
using Zelquist.Core.engine.game;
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
        var game = LocalGameStart.NewGame(mapSizeEnum.size_6X9, 9, 6, 2);
        // The order of the two adds matters: index 0 is already taken, so each seat's list index
        // equals its turn.
        game.players.Add(LocalGameStart.Seat(1, GameManager.playerName));
        game.players.Add(LocalGameStart.Seat(2, "Computer", isComputerPlayer: true));
        // The first toggle found on wins, tested from easy to hard; with none on, the difficulty
        // keeps the value a new Game has.
        if (easyToggle?.isOn == true) game.difficultyForVsComputer = 1;
        else if (MedumToggle?.isOn == true) game.difficultyForVsComputer = 2;
        else if (HardToggle?.isOn == true) game.difficultyForVsComputer = 3;
        LocalGameStart.Begin(runtime, game, "Starting_Game_VsComputer", "2");
    }
}
