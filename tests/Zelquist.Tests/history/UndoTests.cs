/*
 * Checks that undo takes a local game back by one turn of a person, and that it is refused where
 * it is not offered or must wait. Each test plays on a headless GameScreenHost and waits for the
 * Ready state before looking at the board, since a move runs on after the tap. A refused Undo
 * returns false, leaves the board alone and gives its reason in a toast, which the Toast helper
 * reads.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Core.engine.state_json;
using Zelquist.engine.screen;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;

namespace Zelquist.Tests.history;

/// <summary>One move back in a game on this device, and where undo is refused.</summary>
public class UndoTests
{
    private static string Toast(GameScreenHost s) => s.host.Read(() => Zelquist.settings.Toast.instance!.messageText.text);

    [Fact]
    public void Undo_in_pass_and_play_puts_back_the_board_the_turn_and_the_seats_as_before_the_move()
    {
        var g = GameScreenHost.Local(3);
        // Seat 2 holds one orb in the corner at row 0, column 5, with an orb of seat 1 beside it
        // at row 1, so its next move there captures something that undo must give back.
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        GameScreenHost.Put(ref g, 0, 5, 2, 1);
        GameScreenHost.Put(ref g, 1, 5, 1, 1);
        using var s = new GameScreenHost(g);
        // Seat 1 spends its turn far from that corner, which leaves the prepared cells as they
        // are.
        s.Tap(5, 5);
        s.Until(() => s.game.currentTurn == 2 && s.state == GameState.Ready);
        var before = s.game.Map.Select(c => c.ToList()).ToList();
        var seatsBefore = s.game.players.Select(p => (p.noOfBalls, p.isPlayedOnce, p.isLost)).ToList();
        Assert.True(s.host.Read(() => s.controller.undoButton!.activeSelf));

        // Seat 2 adds a second orb to its corner, which bursts into seat 1's neighbour and takes it.
        s.Tap(0, 5);
        s.Until(() => s.game.currentTurn == 3 && s.state == GameState.Ready);
        // Index 1 + 5 * 9 = 46 is row 1, column 5. It held one orb of seat 1, the burst added one,
        // and both now belong to seat 2.
        Assert.Equal(new List<int> { 2, 2, 2 }, s.game.Map[1 + 5 * 9]);

        s.host.Tap(s.host.Find("UndoButton"));
        s.host.Frames(3);
        Assert.Equal(before, s.game.Map);
        Assert.Equal(2, s.game.currentTurn);
        Assert.Equal(GameState.Ready, s.state);
        Assert.Equal(seatsBefore, s.game.players.Select(p => (p.noOfBalls, p.isPlayedOnce, p.isLost)).ToList());
        // The orbs drawn on each cell must go back too, not just the numbers in the map.
        for (var i = 0; i < before.Count; i++) Assert.Equal(before[i][Board.Count], s.game.places[i].childCount);
        // The saved game must step back as well, or loading it later would bring the undone move
        // back.
        var saved = GameStateJson.GetGame(s.store.GetString(PrefKeys.LastGame));
        Assert.Equal(2, saved.currentTurn);
        Assert.Equal(before, saved.Map);

        // One move back only: a second undo has nothing to take back.
        Assert.False(s.host.Read(() => s.controller.Undo()));
        Assert.Equal(GameController.UndoNothingText, Toast(s));
        Assert.Equal(before, s.game.Map);
    }

    [Fact]
    public void Against_the_computer_below_hard_undo_takes_back_the_persons_move_and_the_answer()
    {
        using var s = new GameScreenHost(GameScreenHost.Versus(ComputerDifficulty.Easy));
        var empty = s.game.Map.Select(c => c.ToList()).ToList();
        s.Tap(3, 3);
        // It can be seat 1's turn with the state Ready before the computer has answered, so the
        // wait also needs seat 2 to have played.
        s.Until(() => s.game.currentTurn == 1 && s.state == GameState.Ready && s.game.players[2].isPlayedOnce);
        Assert.True(s.host.Read(() => s.controller.Undo()));
        s.host.Frames(3);
        Assert.Equal(empty, s.game.Map);
        Assert.Equal(1, s.game.currentTurn);
        Assert.Equal(0, s.game.players[2].noOfBalls);
    }

    /// <summary>
    /// Each row gives the expected toast, a function that builds the game, whether it is online,
    /// and the local seat.
    /// </summary>
    public static TheoryData<string, Func<Game>, bool, int> Refusals => new()
    {
        { GameController.UndoOnlineText, () => GameScreenHost.Online(2), true, 1 },
        { GameController.UndoHardText, () => GameScreenHost.Versus(ComputerDifficulty.Hard), false, 0 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Undo_is_hidden_and_refused_with_a_toast_online_and_against_the_computer_at_hard(string refusal, Func<Game> game,
        bool online, int myTurn)
    {
        using var s = new GameScreenHost(game(), online: online, myTurn: myTurn);
        Assert.False(s.host.Read(() => s.controller.undoButton!.activeSelf));
        Assert.False(s.host.Read(() => s.controller.offersUndo));
        // A move is played first, so the refusal cannot come from having nothing to take back.
        s.Tap(3, 3);
        s.Advance(2);
        var board = s.game.Map.Select(c => c.ToList()).ToList();
        Assert.False(s.host.Read(() => s.controller.Undo()));
        Assert.Equal(refusal, Toast(s));
        Assert.Equal(board, s.game.Map);
    }

    [Fact]
    public void Undo_waits_while_a_move_is_on_the_board()
    {
        var g = GameScreenHost.Local(2);
        // A corner bursts at two orbs, so with one already there the tap starts a cascade and the
        // state is still Moving when undo is asked for.
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        using var s = new GameScreenHost(g);
        s.Tap(0, 0);
        Assert.Equal(GameState.Moving, s.state);
        Assert.False(s.host.Read(() => s.controller.Undo()));
        Assert.Equal(GameController.UndoWaitText, Toast(s));
        s.Until(() => s.state == GameState.Ready);
        // Once the board has settled the same move can be taken back, so the refusal was only a
        // matter of timing.
        Assert.True(s.host.Read(() => s.controller.canUndo));
    }
}
