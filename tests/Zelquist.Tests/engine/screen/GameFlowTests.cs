/*
 * Plays whole games through the real screen, from the first tap to the game-over panel, among
 * human seats and against the computer. Each loop lists the legal cells, taps one chosen by a
 * seeded generator, and waits for the board to be ready again before the next choice. The fixed
 * seeds make a failing game repeatable. At the end the map, the seat totals, the views and the
 * reported event are compared.
 */
using Zelquist.Core.engine.game;
using Zelquist.Platform.Services;

namespace Zelquist.Tests.engine.screen;

public class GameFlowTests
{
    [Theory]
    [InlineData(2, mapSizeEnum.size_6X9, 3)]
    [InlineData(3, mapSizeEnum.size_6X9, 11)]
    [InlineData(4, mapSizeEnum.size_10X16, 5)]
    public void A_local_game_played_by_taps_ends_on_the_game_over_panel_with_one_winner(int seats, mapSizeEnum size, int seed)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(seats, size));
        var pick = new SeededRandom(seed);
        var moves = 0;
        while (s.state != GameState.Gameover)
        {
            // The cap turns a game that does not end into a failure instead of a hang.
            Assert.True(moves++ < 2000, "the game did not end");
            var g = s.game;
            var legal = new List<(int r, int c)>();
            // A cell is legal when it is empty or the current seat's own; others would be refused
            // and waste a turn of the loop.
            for (var r = 0; r < g.Rows; r++)
                for (var c = 0; c < g.Columns; c++)
                    if (g.Map[r + c * g.Rows][0] is var o && (o == 0 || o == g.currentTurn)) legal.Add((r, c));
            var (row, column) = legal[pick.Range(0, legal.Count)];
            s.Tap(row, column);
            // The state has to leave Ready with the tap itself. Otherwise the wait below would
            // return at once and the next cell would be chosen from the old board.
            Assert.NotEqual(GameState.Ready, s.state);
            s.Until(() => s.game.currentState is GameState.Ready or GameState.Gameover, 600);
        }
        Assert.True(s.panels.isGameOverPanelOPen);
        var end = s.game;
        // The turn does not pass on after the last move, so the current seat is the winner.
        var winner = end.currentTurn;
        Assert.All(end.Map, c => Assert.True(c[0] == 0 || c[0] == winner));
        // Three counts have to agree: the orbs on the map, the winner's running total and, in the
        // next line, the orb views in each cell.
        Assert.Equal(end.Map.Where(c => c[0] == winner).Sum(c => c[2]), end.players[winner].noOfBalls);
        for (var i = 0; i < end.Map.Count; i++) Assert.Equal(end.Map[i][2], end.places[i].childCount);
        // Taps after the end change nothing.
        var before = end.Map.Select(c => c[2]).Sum();
        s.Tap(0, 0);
        Assert.Equal(before, s.game.Map.Select(c => c[2]).Sum());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 9)]
    public void A_game_against_the_computer_ends_on_the_game_over_panel_with_its_analytics_event(int difficulty, int seed)
    {
        using var s = new GameScreenHost(GameScreenHost.Versus(difficulty), seed: seed);
        var pick = new SeededRandom(seed);
        var moves = 0;
        while (s.state != GameState.Gameover)
        {
            Assert.True(moves++ < 500, "the game did not end");
            var g = s.game;
            var legal = Enumerable.Range(0, 54).Where(i => g.Map[i][0] is 0 or 1).ToList();
            var i = legal[pick.Range(0, legal.Count)];
            s.Tap(i % 9, i / 9);
            // Ready alone is not enough, as the computer's turn begins in that state too; the
            // human taps again only on turn 1.
            s.Until(() => s.game.currentState == GameState.Gameover || (s.game.currentState == GameState.Ready && s.game.currentTurn == 1), 600);
        }
        Assert.True(s.panels.isGameOverPanelOPen);
        var winner = s.game.currentTurn;
        var status = winner == 1 ? "I_Win" : "I_Loose";
        var events = s.Events().Where(e => e.name == "GameOver_VsComputer").ToList();
        // Exactly one event, so a game end handled twice would show up here.
        Assert.Single(events);
        Assert.Equal(("GameOver_VsComputer", "Status", status), events[0]);
        Assert.Equal("", s.store.GetString("LastGame")); // the finished game is no longer offered for resume
    }
}
