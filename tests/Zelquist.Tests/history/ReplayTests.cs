/*
 * Plays whole games on the headless board, then checks the record kept of them and its replay.
 * PlayToTheEnd makes random moves until the game-over panel opens, and WaitForReplay runs the
 * replay until its ReplayDirector has finished. The kept final board is the common measure: the
 * played board, the board worked out from the record and the replayed board must all equal it. The
 * last test covers an online game in which the server sends a board that the logged moves cannot
 * produce.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.history;
using Zelquist.settings;
using Zelquist.Tests.engine.screen;

namespace Zelquist.Tests.history;

/// <summary>Games played on the real board are kept when they end and replay on the real board to the kept final board.</summary>
public class ReplayTests
{
    // Plays random legal moves for every seat until the game-over panel opens; with skip, each cascade ends at once.
    internal static void PlayToTheEnd(GameScreenHost s, int seed, bool skip)
    {
        // A fixed seed makes the choice of moves repeatable, so a failing game can be played
        // again.
        var random = new Random(seed);
        for (var moves = 0; !s.host.Read(() => s.panels.isGameOverPanelOPen); moves++)
        {
            // Random play has no set length, so the cap turns a game that never ends into a
            // failure instead of a hang.
            Assert.True(moves < 3000, "the game did not end");
            s.Until(() => s.state == GameState.Ready || s.panels.isGameOverPanelOPen, 60);
            // The wait above also ends when the panel opens after the last move, and then there is
            // no move left to make.
            if (s.host.Read(() => s.panels.isGameOverPanelOPen)) break;
            var g = s.game;
            // A seat may play on a cell nobody owns or on one of its own. The map is a flat list,
            // column after column, so index 22 with 9 rows is row 22 % 9 = 4 and column 22 / 9 =
            // 2.
            var free = Enumerable.Range(0, g.Map.Count).Where(i => g.Map[i][Board.Owner] is 0 || g.Map[i][Board.Owner] == g.currentTurn).ToList();
            var cell = free[random.Next(free.Count)];
            s.Run(c => c.OnCellTapped(cell % g.Rows, cell / g.Rows));
            if (skip) s.Run(c => c.TrySkipCascade());
            s.host.Frames();
        }
    }

    /// <summary>
    /// The director can be found only once the replay has started, so the helper waits for it,
    /// steps its speed twice and then goes frame by frame. The limit counts the host's game
    /// seconds, not real time.
    /// </summary>
    internal static ReplayDirector WaitForReplay(GameScreenHost s, bool skip, float maxSeconds = 600)
    {
        s.Until(() => s.host.TryFind("ReplayDirector") != null, 5);
        var director = s.host.Read(() => s.host.Find("ReplayDirector").GetComponent<ReplayDirector>()!);
        s.host.Run(() =>
        {
            director.NextSpeed();
            director.NextSpeed();
        });
        var end = s.host.time + maxSeconds;
        while (!s.host.Read(() => director.finished))
        {
            Assert.True(s.host.time < end, "the replay did not end");
            if (skip) s.Run(c => c.TrySkipCascade());
            s.host.Frames();
        }
        return director;
    }

    [Theory]
    [InlineData(2, mapSizeEnum.size_6X9, false, 11)]
    [InlineData(3, mapSizeEnum.size_10X16, true, 12)]
    [InlineData(5, mapSizeEnum.size_6X9, true, 13)]
    [InlineData(8, mapSizeEnum.size_10X16, true, 14)]
    public void A_finished_game_is_kept_and_its_replay_ends_on_the_kept_board(int seats, mapSizeEnum size, bool skip, int seed)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(seats, size));
        // The setting is on just for the cases that also skip, since with it off a cascade is not
        // cut short.
        s.host.Run(() => GameManager.fastCascades = skip);
        PlayToTheEnd(s, seed, skip);
        // Each cell's list is copied, so later changes to the board cannot alter what the record
        // is compared with.
        var played = s.game.Map.Select(c => c.ToList()).ToList();
        var kept = s.host.Read(() => RecentGames.lastFinished)!;
        Assert.NotNull(kept);
        Assert.Equal(played, kept.finalBoard);
        Assert.Equal(seats, kept.seats.Count);
        Assert.Equal(size == mapSizeEnum.size_10X16, kept.largeBoard);
        // This works from the record alone, so a bad record shows up here, before the replay on
        // screen is involved.
        Assert.Equal(kept.finalBoard, ReplayGame.FinalBoardOf(kept));
        var fromFile = Assert.Single(s.host.Read(RecentGames.NewestFirst));
        Assert.Equal(kept.moves.Count, fromFile.moves.Count);
        // Taken before the replay starts, to show afterwards that replaying left the saved game
        // untouched.
        var saved = s.store.GetString(PrefKeys.LastGame);

        s.Advance(1);
        s.host.Tap(s.host.Read(() => s.panels.backPanelForGameOver!.Find("Buttons/Replay")!));
        s.host.Frames(3);
        var director = WaitForReplay(s, skip);

        Assert.True(s.host.Read(() => director.endedOnRecordedBoard));
        Assert.True(s.host.Read(() => GameController.instance!.replaying));
        Assert.Equal(kept.finalBoard, s.game.Map);
        for (var i = 0; i < s.game.Map.Count; i++) Assert.Equal(s.game.Map[i][Board.Count], s.game.places[i].childCount);
        // A replay changes nothing kept: no new recent game, no saved game, no game-over panel.
        Assert.Single(s.host.Read(RecentGames.NewestFirst));
        Assert.Equal(saved, s.store.GetString(PrefKeys.LastGame));
        Assert.False(s.host.Read(() => s.panels.isGameOverPanelOPen));
    }

    [Fact]
    public void Pause_holds_the_replay_step_plays_one_move_and_taps_on_the_board_do_nothing()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        PlayToTheEnd(s, 21, skip: false);
        s.Advance(1);
        s.host.Tap(s.host.Read(() => s.panels.backPanelForGameOver!.Find("Buttons/Replay")!));
        s.host.Frames(3);
        s.Until(() => s.host.TryFind("ReplayDirector") != null, 5);
        var director = s.host.Read(() => s.host.Find("ReplayDirector").GetComponent<ReplayDirector>()!);
        // The replay must be caught running, at exactly two moves, for the counts below to show
        // what Pause and Step do.
        s.Until(() => director.movesShown == 2, 20);
        s.host.Tap(s.host.Find("ReplayBar/Pause"));
        Assert.True(s.host.Read(() => director.paused));
        s.Advance(5);
        Assert.Equal(2, s.host.Read(() => director.movesShown));
        Assert.Equal("Play", s.host.Read(() => s.host.Find("ReplayBar/Pause/Caption").text!.text));

        var before = s.game.Map.Select(c => c.ToList()).ToList();
        // A cell without an owner would be a legal move for any seat in play, so if the tap does
        // nothing, the replay is the reason and not the choice of cell.
        var empty = Enumerable.Range(0, before.Count).First(i => before[i][Board.Owner] == 0);
        s.Tap(empty % 9, empty / 9);
        s.Advance(1);
        Assert.Equal(before, s.game.Map);

        s.host.Tap(s.host.Find("ReplayBar/Step"));
        // Step shows its move at once, and the count is still 3 five seconds later, so stepping
        // does not resume the replay.
        Assert.Equal(3, s.host.Read(() => director.movesShown));
        s.Advance(5);
        Assert.Equal(3, s.host.Read(() => director.movesShown));
        Assert.Equal("Move 3 / " + director.record.moveCount, s.host.Read(() => s.host.Find("ReplayBar/Progress").text!.text));

        s.host.Tap(s.host.Find("ReplayBar/Speed"));
        Assert.Equal(2f, s.host.Read(() => director.speed));
        s.host.Tap(s.host.Find("ReplayBar/Menu"));
        s.host.Frames(2);
        Assert.Equal(ScreenNames.Menu, s.host.app.activeScreenName);
    }

    [Fact]
    public void An_online_board_the_moves_do_not_explain_is_kept_whole_and_replayed()
    {
        using var s = new GameScreenHost(GameScreenHost.Online(2, mapSizeEnum.size_6X9), online: true, myTurn: 1);
        // Seat 1 is the local seat, so this tap is logged as an ordinary move before the server's
        // state arrives.
        s.Tap(0, 0);
        s.Advance(1);
        // The server's next state also has an orb of seat 2 that no move seen here put there.
        var received = GameScreenHost.Online(2, mapSizeEnum.size_6X9);
        GameScreenHost.Put(ref received, 0, 0, 1, 1);
        GameScreenHost.Put(ref received, 4, 2, 2, 2);
        received.currentTurn = 2;
        s.Run(c => c.ReceiveState(received, false, ""));
        s.host.Frames(3);
        s.Run(c => c.RecivedPlay(new Zelquist.Core.online.protocol.ToClient.Play(2, 8, 5)));
        s.Advance(1);

        var entries = s.host.Read(() => s.controller.moveLog.entries.ToList());
        // The log holds the local move, then the received board as a whole because the moves
        // cannot account for it, then the move of seat 2 that came in as a Play message.
        Assert.Equal(3, entries.Count);
        Assert.Equal(new MoveRecord(1, 0, 0), entries[0]);
        Assert.True(entries[1].isBoard);
        // Row 4, column 2 is index 4 + 2 * 9 = 22 on a board with 9 rows.
        Assert.Equal(2, entries[1].board![4 + 2 * 9][Board.Count]);
        Assert.Equal((2, 8, 5, false), (entries[2].seat, entries[2].row, entries[2].column, entries[2].isBoard));

        // This game is not over, so the test asks the log for a record directly instead of waiting
        // for the game-over panel.
        var finished = s.host.Read(() => s.controller.moveLog.Finish(s.controller.game, DateTimeOffset.UnixEpoch))!;
        Assert.True(finished.online);
        Assert.Equal(finished.finalBoard, ReplayGame.FinalBoardOf(finished));
        // No logged move touches this cell, so its two orbs can only come from the board entry.
        Assert.Equal(2, finished.finalBoard[4 + 2 * 9][Board.Count]);
    }
}
