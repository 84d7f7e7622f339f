/*
 * Brings a game to its end on the headless board and checks what the game-over panel then offers.
 * The local test plays random moves through ReplayTests.PlayToTheEnd and taps "Play again"; the
 * online one hands a finished state to ReceiveState. Both compare the orb sprite on each ranking
 * row with the sprite of the seat it stands for.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Tests.engine.screen;

namespace Zelquist.Tests.history;

/// <summary>The game-over panel's "Play again" and the orb on each ranking row.</summary>
public class PlayAgainTests
{
    [Fact]
    public void Play_again_starts_the_same_seats_names_and_board_afresh_and_every_row_shows_its_seats_orb()
    {
        var g = GameScreenHost.Local(3, mapSizeEnum.size_10X16);
        // The players list is indexed by seat number, so index 1 is seat 1 and index 0 is passed
        // over when names are compared. The changed name shows whether the new game keeps names or
        // falls back to the default "P1".
        g.players[1] = g.players[1] with { name = "Ana" };
        using var s = new GameScreenHost(g);
        ReplayTests.PlayToTheEnd(s, 31, skip: false);
        s.Advance(1);
        // The first child is not a ranking row; after it comes one row for each seat.
        var rows = s.host.Read(() => s.panels.names!.children.Skip(1).ToList());
        Assert.Equal(3, rows.Count);
        foreach (var row in rows)
        {
            var name = s.host.Read(() => row.Find("Name")!.GetChild(0).text!.text);
            // The order of the rows depends on how the random game went, so the seat is looked up
            // by the name on the row, not by its position.
            var seat = s.game.players.First(p => p.name == name);
            Assert.Same(seat.ballSprite, s.host.Read(() => row.Find("Name/Orb")!.image!.sprite));
        }
        Assert.True(s.host.Read(() => s.panels.playAgainButton!.activeSelf));

        s.host.Tap(s.host.Read(() => s.panels.backPanelForGameOver!.Find("Buttons/PlayAgain")!));
        s.host.Frames(3);
        s.Advance(1);
        var again = s.game;
        Assert.False(s.host.Read(() => GameController.instance!.replaying));
        Assert.Equal(mapSizeEnum.size_10X16, again.mapSize);
        Assert.Equal(["Ana", "P2", "P3"], again.players.Skip(1).Select(p => p.name));
        Assert.Equal(1, again.currentTurn);
        Assert.Equal(GameState.Ready, again.currentState);
        Assert.All(again.Map, c => Assert.Equal(0, c[Board.Count]));
        Assert.False(s.host.Read(() => s.panels.isGameOverPanelOPen));
    }

    [Fact]
    public void An_online_game_over_offers_no_play_again_and_its_rows_show_the_orbs()
    {
        var g = GameScreenHost.Online(2, mapSizeEnum.size_6X9);
        using var s = new GameScreenHost(g, online: true, myTurn: 1);
        // The finished state is built separately from the game on screen, so the panel can only
        // get its ranks from what ReceiveState is given.
        var over = GameScreenHost.Online(2, mapSizeEnum.size_6X9);
        GameScreenHost.Put(ref over, 0, 0, 1, 1);
        over.currentState = GameState.Gameover;
        over.players[1] = over.players[1] with { rank = 1, isWon = true };
        over.players[2] = over.players[2] with { rank = 2, isLost = true };
        s.Run(c => c.ReceiveState(over, false, ""));
        s.host.Frames(3);
        s.Advance(1);
        Assert.True(s.host.Read(() => s.panels.isGameOverPanelOPen));
        Assert.False(s.host.Read(() => s.panels.playAgainButton!.activeSelf));
        Assert.True(s.host.Read(() => s.panels.replayButton!.activeSelf));
        var rows = s.host.Read(() => s.panels.names!.children.Skip(1).ToList());
        Assert.Equal(2, rows.Count);
        // The ranks are fixed here, seat 1 first and seat 2 second, so rows can be matched by
        // position.
        Assert.Same(s.game.players[1].ballSprite, s.host.Read(() => rows[0].Find("Name/Orb")!.image!.sprite));
        Assert.Same(s.game.players[2].ballSprite, s.host.Read(() => rows[1].Find("Name/Orb")!.image!.sprite));
    }
}
