/*
 * Taps a start button and checks that the game screen becomes active with the matching local
 * two-player setup on the 6 by 9 board.
 */
using Zelquist.Core.engine.game;
using Zelquist.settings;
using Zelquist.Tests.gamescreen;

namespace Zelquist.Tests.menu;

public class PlaceholderMenuTests
{
    [Theory]
    [InlineData("PassAndPlay", false, 0)]
    [InlineData("VsComputer", true, 2)]
    public void Each_button_hands_a_local_game_to_the_game_screen(string button, bool computer, int difficulty)
    {
        using var f = new PanelsFixture(new Game(), startOnGame: false);
        // Starts as online so that the later False proves the tap cleared the flag.
        f.Run(() => GameManager.isOnline = true);
        f.host.Tap(button);
        f.host.Frames(1);
        Assert.Equal(ScreenNames.Game, f.app.activeScreenName);
        var game = f.Read(() => GameManager.gameProperties);
        Assert.False(f.Read(() => GameManager.isOnline));
        Assert.Equal(2, game.totalPlayer);
        Assert.Equal(mapSizeEnum.size_6X9, game.mapSize);
        // Players are keyed from 1, so 2 is the second seat, the one the computer may take.
        Assert.Equal(computer, game.players[2].isComputerPlayer);
        Assert.False(game.players[1].isComputerPlayer);
        Assert.Equal(difficulty, game.difficultyForVsComputer);
    }
}
