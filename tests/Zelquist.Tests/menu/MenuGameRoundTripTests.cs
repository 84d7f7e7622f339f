using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>
/// The real menu and the real game screen together: a local game started from the menu, played, left, and
/// continued from the menu where it stopped.
/// </summary>
public class MenuGameRoundTripTests
{
    // Runs frames of the virtual clock until the condition holds, for at most 30 s of game time.
    private static bool FramesUntil(MenuHost m, Func<bool> condition)
    {
        for (var i = 0; i < 30 * 60; i++)
        {
            m.host.Frames();
            if (m.host.Read(condition)) return true;
        }
        return false;
    }

    private static void TapCell(MenuHost m, int row, int column)
    {
        var cell = m.host.Read(() =>
        {
            var g = GameController.instance!.game;
            return g.places[row + column * g.Rows];
        });
        m.Tap(cell);
    }

    // The board is built and its opening animation has played.
    private static void WaitForBoard(MenuHost m)
    {
        Assert.True(FramesUntil(m, () => GameController.instance?.game.places.Count == 54));
        m.host.Advance(1f);
    }

    // Waits for the move to end: the turn has passed and the board takes taps again.
    private static void WaitForTurn(MenuHost m, int turn) =>
        Assert.True(FramesUntil(m, () => GameController.instance?.game is { } g && g.currentTurn == turn
            && g.currentState == GameState.Ready));

    // Taps a menu button that opens the game screen, then waits for the board.
    private static void TapIntoGame(MenuHost m, string path)
    {
        m.Tap(m.host.Find(path));
        m.host.Frames(2);
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);
        WaitForBoard(m);
    }

    private static void LeaveToMenu(MenuHost m)
    {
        m.host.PressBack();
        m.host.Advance(0.4f);
        Assert.True(m.host.Read(() => GameControllerUIHandler.instance!.isGameLeaveGamelOPen));
        m.Tap(m.host.Read(() => GameControllerUIHandler.instance!.LeaveGamePopup!.Find("Card/Leave")!));
        m.host.Frames(2);
        Assert.Equal(ScreenNames.Menu, m.host.app.activeScreenName);
        m.Settle();
    }

    [Fact]
    public void A_pass_and_play_game_is_played_left_and_continued_from_the_menu()
    {
        using var m = MenuFixtures.BareMenu();
        m.Tap(m.host.Find("Scalar/Home/PassAndPlay"));
        m.Settle();
        var local = m.Read(x => x.localMode!);
        m.host.Run(() => local.nameInputs[0]!.text = "Ana");
        TapIntoGame(m, "Scalar/Panels/localModePanel/Card/Start");

        TapCell(m, 0, 0);
        WaitForTurn(m, 2);
        TapCell(m, 8, 5);
        WaitForTurn(m, 1);
        var saved = m.store.GetString(PrefKeys.LastGame);
        Assert.False(string.IsNullOrEmpty(saved));

        LeaveToMenu(m);
        Assert.Equal(saved, m.store.GetString(PrefKeys.LastGame));

        // The versus-computer button does not offer a pass-and-play game.
        m.Tap(m.host.Find("Scalar/Home/VsComputer"));
        m.Settle();
        Assert.True(m.Read(x => x.isLocalModeVsComputerOpen));
        Assert.False(m.Read(x => x.isResumePanelForLocalOpem));
        m.Do(x => x.CLoseLocalMOdeVsComputer());
        m.Settle();

        m.Tap(m.host.Find("Scalar/Home/PassAndPlay"));
        m.Settle();
        Assert.True(m.Read(x => x.isResumePanelForLocalOpem));
        TapIntoGame(m, "Scalar/Panels/resumePanelForLocal/Card/Continue");

        var resumed = m.host.Read(() => GameController.instance!.game);
        Assert.Equal(1, resumed.currentTurn);
        Assert.Equal("Ana", resumed.players[1].name);
        Assert.Equal("Player2", resumed.players[2].name);
        Assert.Equal((1, 1), (resumed.Map[0][Board.Owner], resumed.Map[0][Board.Count]));
        Assert.Equal((2, 1), (resumed.Map[8 + 5 * 9][Board.Owner], resumed.Map[8 + 5 * 9][Board.Count]));

        // The resumed game goes on from the restored turn.
        TapCell(m, 0, 5);
        WaitForTurn(m, 2);
        var after = GameStateJson.GetGame(m.store.GetString(PrefKeys.LastGame));
        Assert.Equal(1, after.Map[0 + 5 * 9][Board.Owner]);
        Assert.Equal(2, after.currentTurn);
    }

    [Fact]
    public void A_game_against_the_computer_waits_for_the_computer_and_comes_back_to_a_working_menu()
    {
        using var m = MenuFixtures.BareMenu();
        m.Tap(m.host.Find("Scalar/Home/VsComputer"));
        m.Settle();
        TapIntoGame(m, "Scalar/Panels/localModeVsComputerPanel/Card/Start");

        TapCell(m, 4, 2);
        // The computer moves by itself and hands the turn back.
        WaitForTurn(m, 1);
        var g = m.host.Read(() => GameController.instance!.game);
        Assert.Equal(2, g.Map.Count(c => c[Board.Owner] != 0));

        LeaveToMenu(m);
        m.Tap(m.host.Find("Scalar/Home/VsComputer"));
        m.Settle();
        Assert.True(m.Read(x => x.isResumePanelForLocalOpem));
        TapIntoGame(m, "Scalar/Panels/resumePanelForLocal/Card/Continue");
        var resumed = m.host.Read(() => GameController.instance!.game);
        Assert.True(resumed.players[2].isComputerPlayer);
        Assert.Equal(g.difficultyForVsComputer, resumed.difficultyForVsComputer);
        Assert.Equal(2, resumed.Map.Count(c => c[Board.Owner] != 0));
    }
}
