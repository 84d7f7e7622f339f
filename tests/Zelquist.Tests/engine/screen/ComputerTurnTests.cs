/*
 * Follows the computer's turn as seat 2, from the human's tap through the save, the thinking
 * indicator and the search to the marked move and the turn's return. Versus sets the difficulty,
 * from 1 for easy to 3 for hard. The tests wait on what the screen shows and measure in the host's
 * game time, so the delays checked do not depend on the speed of the machine. Other cases start on
 * the computer's turn from a prepared game.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;

namespace Zelquist.Tests.engine.screen;

public class ComputerTurnTests
{
    /// <summary>
    /// With the human in the middle the computer takes corner (0, 0); with that corner taken it
    /// goes to (0, 5), the other end of the same row.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3, 0, 0)]
    [InlineData(3, 3, 3, 0, 0)]
    [InlineData(2, 0, 0, 0, 5)]
    [InlineData(3, 0, 0, 0, 5)]
    public void The_computers_first_move_at_medium_and_hard_is_the_corner_or_the_other_corner(int difficulty, int hr, int hc, int er, int ec)
    {
        using var s = new GameScreenHost(GameScreenHost.Versus(difficulty));
        var thinking = s.Read(() => s.controller.AI_thinking_obj!);
        s.Tap(hr, hc);
        // Just past the time the human's move needs before the turn passes.
        s.Advance(0.31f);
        Assert.Equal(2, s.game.currentTurn);
        Assert.True(thinking.activeSelf);
        // The turn saves the game first (one frame in), before it computes.
        s.host.Frames(1);
        // The saved game already names seat 2, so a game closed while the computer thinks resumes
        // on the computer's turn.
        Assert.Equal(2, GameStateJson.GetGame(s.store.GetString("LastGame")).currentTurn);
        s.Until(() => !thinking.activeSelf, 1f);
        // The indicator goes out when the search ends, but the orb is placed later, so the cell is
        // still empty here.
        Assert.Equal(0, s.Orbs(er, ec));
        s.Until(() => s.Orbs(er, ec) == 1, 1f);
        Assert.Equal("2", s.Mark(er, ec));
        // The computer's move is marked with its colour at half strength for 0.3 s.
        var box = s.game.boxClickObj!;
        Assert.True(box.activeSelf);
        Assert.Equal(s.game.players[2].color.WithAlpha(0.5f), box.image!.color);
        Assert.True(System.Numerics.Vector2.Distance(s.Cell(er, ec).parent!.position, box.position) < 0.01f);
        s.Advance(0.31f);
        Assert.False(box.activeSelf);
        Assert.Equal(1, s.game.currentTurn);
        Assert.Equal(GameState.Ready, s.state);
    }

    [Fact]
    public void The_turn_waits_half_a_second_before_the_search_and_0_6_s_before_the_move()
    {
        using var s = new GameScreenHost(GameScreenHost.Versus(2));
        var thinking = s.Read(() => s.controller.AI_thinking_obj!);
        s.Tap(3, 3);
        s.Until(() => s.game.currentTurn == 2);
        var t0 = s.host.time;
        s.Until(() => !thinking.activeSelf);
        // 0.04 s of slack is a little over two frames, as both moments are only seen at frame
        // ends.
        Assert.InRange(s.host.time - t0, 0.5, 0.54);
        s.Until(() => s.Orbs(0, 0) == 1);
        // The two waits add up: 0.5 + 0.6 = 1.1 s from the start of the turn.
        Assert.InRange(s.host.time - t0, 1.1, 1.14);
    }

    [Fact]
    public void At_easy_the_thinking_indicator_never_shows_and_the_computer_plays_a_cell_of_its_own_or_empty()
    {
        using var s = new GameScreenHost(GameScreenHost.Versus(1));
        var thinking = s.Read(() => s.controller.AI_thinking_obj!);
        for (var move = 0; move < 6; move++)
        {
            // The map runs down the columns with nine rows each, so index 10 is row 1, column 1.
            // The first empty cell is a legal move for the human.
            var free = Enumerable.Range(0, 54).First(i => s.game.Map[i][0] == 0);
            s.Tap(free % 9, free / 9);
            s.Until(() => s.game.currentTurn == 2 || s.state == GameState.Gameover);
            if (s.state == GameState.Gameover) break;
            // Taken once the human's move is over, so that only the computer's own move lies
            // between the two counts.
            var computerBefore = s.game.players[2].noOfBalls;
            while (s.game.currentTurn == 2 && s.state != GameState.Gameover)
            {
                // Checked on each frame of the turn, since a short flicker would be missed by one
                // look at the end.
                Assert.False(thinking.activeSelf);
                s.host.Frames();
            }
            Assert.True(s.game.players[2].isPlayedOnce);
            // A move adds an orb and its bursts only take cells over, so the computer's count
            // cannot fall on its own turn.
            Assert.True(s.game.players[2].noOfBalls >= computerBefore || s.state == GameState.Gameover);
        }
        var label = s.Read(() => s.controller.DifficultyLevelObj!);
        Assert.True(label.activeSelf);
        Assert.Equal("Difficulty level - Easy", label.GetChild(0).text!.text);
    }

    [Fact]
    public void A_resumed_game_on_the_computers_turn_starts_the_computer_as_the_screen_opens()
    {
        var g = GameScreenHost.Versus(3);
        GameScreenHost.Put(ref g, 3, 3, 1, 1);
        var human = g.players[1];
        human.isPlayedOnce = true;
        g.players[1] = human;
        g.currentTurn = 2;
        // The usual 0.75 s of settling is left out, because the half second before the search
        // would be over by then and the indicator gone.
        using var s = new GameScreenHost(g, settle: false);
        Assert.Equal(GameState.Ready, s.state);
        Assert.True(s.Read(() => s.controller.AI_thinking_obj!.activeSelf));
        Assert.Equal("Difficulty level - Hard", s.Read(() => s.controller.DifficultyLevelObj!.GetChild(0).text!.text));
        s.Until(() => s.game.currentTurn == 1, 3f);
        Assert.Equal(1, s.game.players[2].noOfBalls);
        Assert.Equal(1, s.Orbs(0, 0));
    }

    [Fact]
    public void Taps_during_the_computers_turn_are_ignored()
    {
        using var s = new GameScreenHost(GameScreenHost.Versus(2));
        s.Tap(3, 3);
        s.Until(() => s.game.currentTurn == 2);
        // Falls in the half second before the search, while the state can already be Ready; the
        // refusal has to come from whose turn it is.
        s.Tap(5, 5);
        Assert.Equal(0, s.Orbs(5, 5));
        Assert.Equal(1, s.game.players[1].noOfBalls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void With_no_cell_to_play_the_computer_returns_to_the_menu(int difficulty)
    {
        var g = GameScreenHost.Versus(difficulty);
        // Gives the human all 54 cells, so the computer finds neither an empty cell nor one of its
        // own.
        for (var i = 0; i < g.Map.Count; i++) GameScreenHost.Put(ref g, i % 9, i / 9, 1, 1);
        // Both seats are marked as having played, so this does not look like the computer's
        // opening move.
        for (var n = 1; n <= 2; n++)
        {
            var p = g.players[n];
            p.isPlayedOnce = true;
            g.players[n] = p;
        }
        g.currentTurn = 2;
        using var s = new GameScreenHost(g, settle: false);
        s.Until(() => s.host.app.activeScreenName == "Menu", 3f);
        Assert.Contains(s.Read(() => Zelquist.AppLog.recent), l => l.Contains("no cell to play"));
    }
}
