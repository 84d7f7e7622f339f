/*
 * Plays the game screen with keys alone, to show that the cell cursor can do what a tap does. The
 * tests open a pass-and-play board from the menu, and PlayWithKeys walks the cursor to a cell and
 * presses a play key. In the full game Choose picks each move by trying it on a copy, and
 * FramesUntil steps the app until the board is ready again or the game-over panel opens. Game
 * state lives in the app's static instances and is read through the host.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.engine.state_json;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.Platform.Interaction;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.keyboard;

/// <summary>A pass-and-play game started from the menu and played to its game-over panel with the keys alone.</summary>
public class KeyboardGameTests
{
    private static GameController Controller(MenuHost m) => m.host.Read(() => GameController.instance!);

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. It counts 60
    /// steps to a second, 3600 by default, and returns false on a timeout so the caller can word
    /// the failure.
    /// </summary>
    private static bool FramesUntil(MenuHost m, Func<bool> condition, int seconds = 60)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            if (m.host.Read(condition)) return true;
            m.host.Frames();
        }
        return false;
    }

    /// <summary>
    /// Looks the cursor up on the active screen, so it works only while the game screen is showing.
    /// </summary>
    private static CellCursor Cursor(MenuHost m) => m.host.Read(() => m.host.app.activeScreen!.root.Find("CellCursor")!.GetComponent<CellCursor>()!);

    /// <summary>Arrow keys from wherever the cursor is to the cell, then Space or Enter.</summary>
    private static void PlayWithKeys(MenuHost m, int row, int column, Key play)
    {
        var cursor = Cursor(m);
        // A hidden cursor is shown first by an arrow key. Where it appears does not matter, since
        // the loops below compare its live row and column; they count on every press moving it one
        // cell closer.
        if (!cursor.isShown) m.host.Press(Key.Down);
        while (cursor.row != row) m.host.Press(cursor.row < row ? Key.Down : Key.Up);
        while (cursor.column != column) m.host.Press(cursor.column < column ? Key.Right : Key.Left);
        m.host.Press(play);
    }

    // Each seat takes the move that leaves it the most cells: seat 1 the first such in board order, seat 2 the last.
    private static (int row, int column) Choose(Game g)
    {
        // The lowest possible score lets the first legal move win; (-1, -1) comes back only if no
        // move is legal.
        var best = (row: -1, column: -1, score: int.MinValue);
        for (var k = 0; k < g.Map.Count; k++)
        {
            // Seat 2 walks the cells backwards: with 54 cells its first try is index 53. Together
            // with the strict comparison below, this makes ties go to the last cell for seat 2 and
            // the first for seat 1.
            var i = g.currentTurn == 1 ? k : g.Map.Count - 1 - k;
            // Cells are stored column by column: with 9 rows, index 22 is row 4, column 2.
            int row = i % g.Rows, column = i / g.Rows;
            if (!Moves.IsLegal(in g, row, column)) continue;
            // The JSON round trip gives a separate game, so resolving the trial move leaves the
            // one on screen alone.
            var copy = GameStateJson.GetGame(GameStateJson.GetJson(g));
            MoveResolver.ResolveMove(ref copy, row, column);
            var score = copy.Map.Count(c => c[Board.Owner] == g.currentTurn);
            if (score > best.score) best = (row, column, score);
        }
        return (best.row, best.column);
    }

    [Fact]
    public void A_whole_pass_and_play_game_is_started_played_and_ended_with_keys_only()
    {
        using var m = MenuFixtures.BareMenu();
        Keys.Press(m.host, "Home/PassAndPlay");
        // No settling time is needed because the next line waits for the board itself.
        Keys.Press(m.host, "localModePanel/Card/Start", settle: 0);
        // 54 places are the full board of 9 rows and 6 columns.
        Assert.True(FramesUntil(m, () => GameController.instance?.game.places.Count == 54), "the board did not open");
        m.host.Advance(1f);

        var moves = 0;
        while (!m.host.Read(() => GameControllerUIHandler.instance!.isGameOverPanelOPen))
        {
            Assert.True(moves < 400, "no game-over panel after 400 moves");
            // The last move can open the panel without the board becoming ready again, so either
            // one ends the wait, and the check after it tells which.
            Assert.True(FramesUntil(m, () => GameControllerUIHandler.instance!.isGameOverPanelOPen
                || GameController.instance!.game.currentState == GameState.Ready), "the board never took the next move");
            if (m.host.Read(() => GameControllerUIHandler.instance!.isGameOverPanelOPen)) break;
            var g = Controller(m).game;
            // The turn and a JSON text are taken before the keys are pressed, so later changes to
            // the game cannot alter what is compared.
            var (turn, mapBefore) = (g.currentTurn, GameStateJson.GetJson(g));
            var (row, column) = Choose(g);
            // Alternates the two play keys so that both are proved over a whole game.
            PlayWithKeys(m, row, column, moves % 2 == 0 ? Key.Space : Key.Enter);
            Assert.True(FramesUntil(m, () => GameControllerUIHandler.instance!.isGameOverPanelOPen
                || GameController.instance!.game.currentTurn != turn), $"move {moves} at ({row}, {column}) was not played");
            // A changed turn alone would not show that the move reached the board.
            Assert.NotEqual(mapBefore, m.host.Read(() => GameStateJson.GetJson(GameController.instance!.game)));
            moves++;
        }
        m.host.Advance(1f);
        // One colour is left on the board.
        var owners = m.host.Read(() => GameController.instance!.game.Map.Select(c => c[Board.Owner]).Where(o => o != 0).Distinct().ToList());
        Assert.Single(owners);
        // Guards against a game that ends almost at once: at least 11 moves must have been played.
        Assert.True(moves > 10, $"the game ended after {moves} moves");
    }

    [Fact]
    public void A_key_press_on_a_cell_of_the_other_seat_is_refused_like_a_tap()
    {
        using var m = MenuFixtures.BareMenu();
        Keys.Press(m.host, "Home/PassAndPlay");
        Keys.Press(m.host, "localModePanel/Card/Start", settle: 0);
        Assert.True(FramesUntil(m, () => GameController.instance?.game.places.Count == 54));
        m.host.Advance(1f);

        // Leaves the cursor on row 4, column 2, now owned by seat 1, so the Space below hits that
        // cell without moving.
        PlayWithKeys(m, 4, 2, Key.Enter);
        Assert.True(FramesUntil(m, () => GameController.instance!.game is { currentTurn: 2, currentState: GameState.Ready }));
        var before = m.host.Read(() => GameStateJson.GetJson(GameController.instance!.game));
        // Seat 2 on seat 1's cell: nothing is played, the tile shakes and the turn stays.
        m.host.Press(Key.Space);
        // Short enough to catch the tile in mid-shake; after a longer wait it could be back at its
        // home position.
        m.host.Advance(0.05f);
        Assert.Equal(before, m.host.Read(() => GameStateJson.GetJson(GameController.instance!.game)));
        // Row 4, column 2 again: 4 + 2 * 9 = 22.
        var cell = m.host.Read(() => GameController.instance!.game.places[4 + 2 * 9]);
        Assert.NotEqual(cell.GetComponent<Places>()!.slotHome.X, cell.parent!.x);
        Assert.Equal(2, m.host.Read(() => GameController.instance!.game.currentTurn));

        // The mouse takes over: the cursor goes.
        m.host.TapAt(new System.Numerics.Vector2(0, -1050));
        Assert.False(Cursor(m).isShown);
    }

    /// <summary>
    /// Step works on plain numbers, so no app is started. On a 9 by 6 board the corners are (0, 0)
    /// and (8, 5); a key pointing off the board returns the same cell and does not wrap round.
    /// </summary>
    [Theory]
    [InlineData(0, 0, Key.Up, 0, 0)]
    [InlineData(0, 0, Key.Left, 0, 0)]
    [InlineData(0, 0, Key.Down, 1, 0)]
    [InlineData(0, 0, Key.Right, 0, 1)]
    [InlineData(8, 5, Key.Down, 8, 5)]
    [InlineData(8, 5, Key.Right, 8, 5)]
    [InlineData(8, 5, Key.Up, 7, 5)]
    [InlineData(8, 5, Key.Left, 8, 4)]
    public void The_cursor_stops_at_the_board_edges(int row, int column, Key key, int toRow, int toColumn) =>
        Assert.Equal((toRow, toColumn), CellCursor.Step(row, column, key, 9, 6));
}
