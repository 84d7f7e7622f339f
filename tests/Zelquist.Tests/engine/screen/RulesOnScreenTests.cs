/*
 * Plays moves on a GameScreenHost and checks that the board data and the views that show it agree.
 * A test seeds a Game with Local and Put, hands it to the host, taps a cell and moves the clock
 * with Advance or Until. The clock matters because a burst, the wave after it and the change of
 * turn happen at different times. A cell's list holds owner, capacity and count in that order, and
 * a cell bursts once its count exceeds its capacity.
 */
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.engine.state_json;
using Zelquist.engine.screen;

namespace Zelquist.Tests.engine.screen;

public class RulesOnScreenTests
{
    [Fact]
    public void An_orb_on_an_empty_corner_shows_at_once_and_the_turn_passes_0_3_s_later_with_a_save()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(2));
        s.Tap(0, 0);
        Assert.Equal(1, s.Orbs(0, 0));
        Assert.Equal("1", s.Mark(0, 0));
        Assert.Equal(new List<int> { 1, 1, 1 }, s.CellData(0, 0));
        Assert.Equal(GameState.Moved, s.state);
        Assert.False(s.game.boxClickObj!.activeSelf); // the local human's own move shows no box
        // 0.28 s falls short of the 0.3 s settle time and 0.28 + 0.04 = 0.32 s is past it, so the
        // two steps bracket the change of turn.
        s.Advance(0.28f);
        Assert.Equal(1, s.game.currentTurn);
        s.Advance(0.04f);
        Assert.Equal(2, s.game.currentTurn);
        Assert.Equal(GameState.Ready, s.state);
        // The save is read back after the turn has passed, so it must already name seat 2 as the
        // next to play.
        var saved = GameStateJson.GetGame(s.store.GetString("LastGame"));
        Assert.Equal(2, saved.currentTurn);
        Assert.Equal(1, saved.Map[0][Board.Count]);
    }

    [Fact]
    public void A_second_orb_on_a_corner_bursts_it_into_its_two_neighbours_in_order()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        GameScreenHost.Put(ref g, 5, 3, 2, 1);
        using var s = new GameScreenHost(g);
        Assert.Equal(1, s.Orbs(0, 0));
        // Taken before the tap, so the same view can be followed from the corner to its new cell.
        var first = s.Cell(0, 0).GetChild(0);
        s.Tap(0, 0);
        // The burst happens in the frame of the tap: the corner is empty, its two orbs fly out.
        Assert.Equal(0, s.Orbs(0, 0));
        Assert.Equal("0", s.Mark(0, 0));
        Assert.Equal(new List<int> { 0, 1, 0 }, s.CellData(0, 0));
        Assert.Same(s.Cell(1, 0), first.parent); // the first orb goes to (row + 1), the second to (column + 1)
        Assert.Equal(1, s.Orbs(0, 1));
        Assert.Equal("1", s.Mark(1, 0));
        // The view is already a child of the target cell, so its local position measures the way
        // left to go and reaches zero on landing.
        Assert.NotEqual(Vector2.Zero, first.localPosition); // still in flight from the corner
        s.Advance(0.26f);
        Assert.Equal(Vector2.Zero, first.localPosition);
        Assert.Equal(new List<int> { 1, 2, 1 }, s.CellData(1, 0));
        Assert.Equal(2, s.game.players[1].noOfBalls);
    }

    [Fact]
    public void A_capture_turns_the_neighbours_orb_views_and_counts_over_to_the_mover()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 4, 3, 1, 3);
        GameScreenHost.Put(ref g, 3, 3, 2, 2);
        // Both seats are marked as having played, since a game is not decided while a seat has yet
        // to move.
        for (var n = 1; n <= 2; n++)
        {
            var p = g.players[n];
            p.isPlayedOnce = true;
            g.players[n] = p;
        }
        GameScreenHost.Put(ref g, 8, 0, 2, 1); // seat 2 keeps a cell elsewhere, so the game goes on
        using var s = new GameScreenHost(g);
        Assert.Equal(2, s.Orbs(3, 3));
        Assert.Equal("2", s.Mark(3, 3));
        s.Tap(4, 3);
        // The tapped cell goes from 3 to 4, over its capacity of 3, and bursts. (3,3) receives one
        // orb and holds 2 + 1 = 3, which only equals its capacity, so it changes owner but does
        // not burst.
        Assert.Equal(new List<int> { 1, 3, 3 }, s.CellData(3, 3));
        Assert.Equal("1", s.Mark(3, 3));
        Assert.Equal(3, s.Orbs(3, 3));
        Assert.Equal(1, s.game.players[2].noOfBalls);
        Assert.Equal(6, s.game.players[1].noOfBalls); // 3 + 1 placed, + 2 captured
        // The next wave lays the captured cell out as a triangle in seat 1's picture and it trembles.
        s.Advance(0.26f);
        var orbs = s.Cell(3, 3).children;
        Assert.All(orbs, o => Assert.Same(s.game.players[1].ballSprite, o.image!.sprite));
        Assert.Equal(new Vector2(0, -15), orbs[0].localPosition);
        Assert.Equal(new Vector2(15, 7), orbs[1].localPosition);
        Assert.Equal(new Vector2(-15, 7), orbs[2].localPosition);
        Assert.Equal(4, orbs[0].sortingOrder);
        Assert.True(s.Cell(3, 3).GetComponent<Places>()!.isShaking);
    }

    [Fact]
    public void Waves_come_0_25_s_apart_and_the_turn_changes_0_3_s_after_the_last()
    {
        // (0,0) bursts into (1,0), which then holds 2 of capacity 2 + 1 and bursts in the second wave.
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 0, 0, 1, 1);
        GameScreenHost.Put(ref g, 1, 0, 1, 2);
        GameScreenHost.Put(ref g, 8, 5, 2, 1);
        using var s = new GameScreenHost(g);
        var t0 = s.host.time;
        s.Tap(0, 0);
        // 2 + 1 = 3 exceeds the capacity of 2, yet the orbs stay put until the next wave is due.
        Assert.Equal(3, s.CellData(1, 0)[Board.Count]);
        // The count falls to 0 when this cell bursts, so the wait ends on the second wave.
        s.Until(() => s.CellData(1, 0)[Board.Count] == 0);
        Assert.InRange(s.host.time - t0, 0.25, 0.27);
        s.Until(() => s.game.currentTurn == 2);
        Assert.InRange(s.host.time - t0, 0.80, 0.82); // the third wave is quiet at 0.5 s; then 0.3 s
    }

    [Fact]
    public void Taps_are_ignored_during_a_cascade_on_another_seats_cell_and_while_the_side_menu_is_open()
    {
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 4, 4, 2, 1);
        using var s = new GameScreenHost(g);
        // Seat 1 is to move and the cell belongs to seat 2, so neither the state nor the count may
        // change.
        s.Tap(4, 4);
        Assert.Equal(GameState.Ready, s.state);
        Assert.Equal(1, s.Orbs(4, 4));
        s.Tap(2, 2);
        Assert.Equal(GameState.Moved, s.state);
        // The state is still Moved, so even an empty cell takes no orb.
        s.Tap(3, 3);
        Assert.Equal(0, s.Orbs(3, 3));
        // 0.35 s outlasts the settle time and hands the turn to seat 2, whose mark the last tap
        // must leave.
        s.Advance(0.35f);
        s.Run(c => c.panels.OpenSlider());
        s.Tap(3, 3);
        Assert.Equal(0, s.Orbs(3, 3));
        s.Run(c => c.panels.CloseSlider());
        s.Tap(3, 3);
        Assert.Equal(1, s.Orbs(3, 3));
        Assert.Equal("2", s.Mark(3, 3));
    }

    [Fact]
    public void Two_bursts_sharing_a_neighbour_send_it_two_orbs_in_one_wave_and_it_bursts_once()
    {
        // (1,1) bursts into (0,1) and (1,0); both then burst in the second wave and share the corner (0,0).
        var g = GameScreenHost.Local(2);
        GameScreenHost.Put(ref g, 1, 1, 1, 3);
        GameScreenHost.Put(ref g, 0, 1, 1, 2);
        GameScreenHost.Put(ref g, 1, 0, 1, 2);
        GameScreenHost.Put(ref g, 8, 5, 2, 1);
        using var s = new GameScreenHost(g);
        s.Tap(1, 1);
        Assert.Equal(3, s.Orbs(0, 1));
        s.Advance(0.26f);
        // Both edge cells went from 2 to 3 in the first wave and burst together in the second, so
        // the corner gets 1 + 1 = 2 orbs against a capacity of 1 and bursts in the third.
        Assert.Equal(new List<int> { 1, 1, 2 }, s.CellData(0, 0));
        Assert.Equal(2, s.Orbs(0, 0));
        Assert.Equal("1", s.Mark(0, 0));
        s.Advance(0.25f);
        Assert.Equal(new List<int> { 0, 1, 0 }, s.CellData(0, 0));
        Assert.Equal(0, s.Orbs(0, 0));
        // Index 0 is the owner and index 2 the count, so the seat's running total is checked
        // against a fresh sum over the board.
        Assert.Equal(s.game.players[1].noOfBalls, s.game.Map.Where(c => c[0] == 1).Sum(c => c[2]));
        // Orb views follow the board everywhere once the cascade has settled.
        s.Until(() => s.state == GameState.Ready);
        for (var i = 0; i < s.game.Map.Count; i++) Assert.Equal(s.game.Map[i][2], s.game.places[i].childCount);
    }

    [Fact]
    public void Eliminated_seats_lose_their_panel_and_the_turn_skips_them()
    {
        var g = GameScreenHost.Local(3);
        GameScreenHost.Put(ref g, 4, 3, 1, 3);
        GameScreenHost.Put(ref g, 3, 3, 2, 2);
        GameScreenHost.Put(ref g, 8, 5, 3, 1);
        for (var n = 1; n <= 3; n++)
        {
            var p = g.players[n];
            p.isPlayedOnce = true;
            g.players[n] = p;
        }
        using var s = new GameScreenHost(g);
        s.Tap(4, 3);
        s.Until(() => s.state == GameState.Ready);
        // Seat 2 held only (3,3), which the burst captures. It is the first of three seats to go
        // out, hence rank 3, and the turn moves from 1 straight to 3.
        Assert.Equal(3, s.game.currentTurn);
        Assert.True(s.game.players[2].isLost);
        Assert.Equal(3, s.game.players[2].rank);
        Assert.Equal(1, s.game.playerLostCount);
        Assert.False(s.game.players[2].PlayerProfileObj!.activeSelf);
    }

    [Fact]
    public void A_cascade_that_never_ends_stops_on_screen_after_the_waves_the_server_plays_and_the_turn_goes_on()
    {
        // Every cell of seat 1 is critical and seat 2 has not moved yet, so nobody can win and one orb bursts for ever.
        var g = GameScreenHost.Local(2);
        // Map runs column by column: with 9 rows, (4,3) is at index 4 + 3 * 9 = 31.
        for (var column = 0; column < g.Columns; column++)
            for (var row = 0; row < g.Rows; row++)
                GameScreenHost.Put(ref g, row, column, 1, g.Map[row + column * g.Rows][Board.Capacity]);
        var p1 = g.players[1];
        p1.isPlayedOnce = true;
        g.players[1] = p1;
        // Copied before the screen plays, so the expected board is worked out from the same start
        // without touching the screen's own.
        var served = Copy(g);
        var oneWaveShort = Copy(g);
        var byServer = MoveResolver.ResolveMove(ref served, 4, 3, PlayRules.WaveLimit);
        // A run with one wave less must end on a different board, or the comparison with the
        // screen could not reveal a missing wave.
        MoveResolver.ResolveMove(ref oneWaveShort, 4, 3, PlayRules.WaveLimit - 1);
        Assert.Equal((PlayRules.WaveLimit, true), (byServer.Waves, byServer.HitWaveLimit));
        Assert.NotEqual(Cells(oneWaveShort), Cells(served));

        using var s = new GameScreenHost(g);
        s.Tap(4, 3);
        s.Advance((float)(PlayRules.WaveLimit * PlayRules.WaveSeconds + PlayRules.SettleSeconds) + 0.1f);

        Assert.Equal(Cells(served), Cells(s.game));
        Assert.Equal((GameState.Ready, 2), (s.state, s.game.currentTurn));
        // Two more seconds without a change show that the cascade has stopped and is not merely
        // between waves.
        s.Advance(2f);
        Assert.Equal(Cells(served), Cells(s.game));
    }

    /// <summary>
    /// Map and each of its rows get new lists, because a shared row would let one resolver run
    /// change the other's cells.
    /// </summary>
    private static Game Copy(Game g)
    {
        var copy = g;
        copy.Map = g.Map.Select(c => c.ToList()).ToList();
        copy.players = g.players.ToList();
        return copy;
    }

    /// <summary>
    /// Writes each cell as owner/count, such as 1/3, so that two boards can be compared as one
    /// string.
    /// </summary>
    private static string Cells(Game g) => string.Join(" ", g.Map.Select(c => $"{c[Board.Owner]}/{c[Board.Count]}"));
}
