/*
 * Checks how a started game screen ties the game's state to its views: cells to board slots, seats
 * to profile panels, and the turn to panel strength and background colour. Each test builds a
 * GameScreenHost from a local or online game and compares the entries of s.game with views reached
 * by child index. Child positions are therefore part of what is tested, and reordering a slot's
 * children breaks these tests even if the picture looks the same. Controller fields are read
 * through s.Read; time is moved on only where a turn has to pass.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.engine.screen;

public class LayoutTests
{
    [Theory]
    [InlineData(mapSizeEnum.size_6X9, 9, 6)]
    [InlineData(mapSizeEnum.size_10X16, 16, 10)]
    public void The_board_in_use_lists_one_cell_view_per_cell_in_board_index_order(mapSizeEnum size, int rows, int columns)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(3, size));
        var g = s.game;
        Assert.Equal(rows * columns, g.places.Count);
        Assert.Equal(size == mapSizeEnum.size_10X16 ? "Map_10X16" : "Map_6X9", g.mapObject!.name);
        Assert.True(g.mapObject.activeInHierarchy);
        // The controller holds both boards, so the one not in use is checked to be inactive as
        // well.
        var other = s.Read(() => size == mapSizeEnum.size_10X16 ? s.controller.Map_6X9 : s.controller.Map_10X16)!;
        Assert.False(other.activeInHierarchy);
        for (var i = 0; i < g.places.Count; i++)
        {
            var p = g.places[i].GetComponent<Places>()!;
            // Each entry of places is the first child of a board slot, so the order of slots in
            // the tree has to be the board index order.
            Assert.Same(g.mapObject.GetChild(i).GetChild(0), g.places[i]);
            // The index runs down a whole column before the next one starts. With 9 rows, i = 10
            // gives row 10 % 9 = 1 and column 10 / 9 = 1.
            Assert.Equal((i % rows, i / rows), (p.row, p.column));
        }
        // Rows run down the screen and columns to the right.
        Assert.True(s.Cell(0, 0).position.Y > s.Cell(1, 0).position.Y);
        Assert.True(s.Cell(0, 1).position.X > s.Cell(0, 0).position.X);
        Assert.False(g.boxClickObj!.activeSelf);
    }

    [Fact]
    public void Cell_view_37_of_the_large_board_is_column_2_row_5()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(8, mapSizeEnum.size_10X16));
        // The large board has 16 rows, so 37 % 16 = 5 is the row and 37 / 16 = 2 the column.
        var p = s.game.places[37].GetComponent<Places>()!;
        Assert.Equal((5, 2), (p.row, p.column));
    }

    /// <summary>
    /// slots[n - 1] is the holder's child for seat n, and it need not rise with n: with five seats,
    /// seat 4 takes child 6 and seat 5 takes child 3.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 1, 2, 6, 3 })]
    [InlineData(6, new[] { 0, 1, 2, 6, 7, 3 })]
    [InlineData(7, new[] { 0, 4, 5, 1, 2, 6, 3 })]
    [InlineData(8, new[] { 0, 4, 5, 1, 2, 6, 7, 3 })]
    public void Local_seats_take_their_slots_and_only_those_show(int seats, int[] slots)
    {
        using var s = new GameScreenHost(GameScreenHost.Local(seats, seats > 4 ? mapSizeEnum.size_10X16 : mapSizeEnum.size_6X9));
        var holder = s.Read(() => s.controller.PlayerProfileObjForLocal!);
        Assert.Equal(8, holder.childCount);
        for (var n = 1; n <= seats; n++)
        {
            var p = s.game.players[n];
            Assert.Same(holder.GetChild(slots[n - 1]), p.PlayerProfileObj);
            Assert.Same(p.PlayerProfileObj!.GetChild(0).GetChild(0).GetComponent<Image>(), p.BallImageAtHUD);
            Assert.Equal("P" + n, p.PlayerProfileObj.GetChild(1).GetComponent<Text>()!.text);
            Assert.Same(p.ballSprite, p.BallImageAtHUD!.sprite);
        }
        // The loop proves only that the seats in use have the right panels; counting over all
        // eight children proves that the others are hidden.
        Assert.Equal(seats, Enumerable.Range(0, 8).Count(i => holder.GetChild(i).activeSelf));
    }

    [Fact]
    public void The_current_seat_panel_is_at_full_strength_and_the_others_dimmed()
    {
        using var s = new GameScreenHost(GameScreenHost.Local(3));
        var g = s.game;
        Assert.Equal(1f, g.players[1].PlayerProfileObj!.GetComponent<Image>()!.alpha);
        Assert.Equal(1f, g.players[1].PlayerProfileObj!.GetChild(0).GetComponent<Image>()!.alpha);
        Assert.Equal(0.5f, g.players[2].PlayerProfileObj!.GetComponent<Image>()!.alpha);
        // A waiting seat's parts are dimmed by different amounts: the panel to 0.5, the picture in
        // child 0 to 0.08 and the name to 0.75.
        Assert.Equal(0.08f, g.players[2].PlayerProfileObj!.GetChild(0).GetComponent<Image>()!.alpha, 3);
        Assert.Equal(0.75f, g.players[3].PlayerProfileObj!.GetChild(1).GetComponent<Text>()!.alpha);
        // A tap on an empty cell bursts nothing, so 0.35 s is enough for the turn to reach seat 2.
        s.Tap(0, 0);
        s.Advance(0.35f);
        Assert.Equal(2, s.game.currentTurn);
        Assert.Equal(0.5f, g.players[1].PlayerProfileObj!.GetComponent<Image>()!.alpha);
        Assert.Equal(1f, g.players[2].PlayerProfileObj!.GetComponent<Image>()!.alpha);
        // The background takes the new seat's colour at a third of its strength.
        var bg = s.Read(() => s.controller.background!);
        Assert.Equal(g.players[2].color.WithAlpha(0.33f), bg.color);
    }

    [Fact]
    public void Online_slots_have_the_child_order_the_seat_binding_reads()
    {
        using var s = new GameScreenHost(GameScreenHost.Online(4), online: true, myTurn: 3);
        var g = s.game;
        var holder = s.Read(() => s.controller.PlayerProfileObj!);
        // The local player in slot 0, then the seats after him in turn order: 4, 1, 2.
        Assert.Same(holder.GetChild(0), g.players[3].PlayerProfileObj);
        Assert.Same(holder.GetChild(1), g.players[4].PlayerProfileObj);
        Assert.Same(holder.GetChild(2), g.players[1].PlayerProfileObj);
        Assert.Same(holder.GetChild(3), g.players[2].PlayerProfileObj);
        Assert.Equal("Me", g.players[3].NameAtHUD!.text);
        var other = g.players[1];
        var slot = other.PlayerProfileObj!;
        // Another player's slot has eight children and the local player's six. The local flag sits
        // under child 4 instead of 5, so code that walks a slot by index must know whose slot it
        // is.
        Assert.Equal(8, slot.childCount);
        Assert.Same(slot.GetChild(0).GetComponent<Image>(), other.PhotoAtHUD);
        Assert.Same(slot.GetChild(0).GetChild(0).GetComponent<Image>(), other.timer);
        Assert.Same(slot.GetChild(1).GetChild(0).GetComponent<Text>(), other.NameAtHUD);
        Assert.Same(slot.GetChild(2).GetChild(0).GetComponent<Image>(), other.BallImageAtHUD);
        Assert.Same(slot.GetChild(3), other.livesParentObj);
        Assert.Equal(5, other.livesParentObj!.childCount);
        Assert.Same(slot.GetChild(4).GetComponent<Button>(), other.EmojiOpenButton);
        Assert.NotNull(slot.GetChild(4).GetChild(0).GetComponent<Button>());
        Assert.Same(slot.GetChild(5).GetChild(0).GetChild(0).GetComponent<Image>(), other.flagAtHUD);
        Assert.NotNull(slot.GetChild(6).GetChild(0).GetComponent<Text>());
        Assert.Same(slot.GetChild(7).GetComponent<Button>(), other.openMyProfileBtn);
        Assert.Same(slot.GetChild(7).GetChild(1), other.flagForInvite);
        var mine = g.players[3].PlayerProfileObj!;
        Assert.Equal(6, mine.childCount);
        Assert.Same(mine.GetChild(4).GetChild(0).GetChild(0).GetComponent<Image>(), g.players[3].flagAtHUD);
        Assert.True(s.Read(() => s.controller.gameSetupComplete));
    }

    [Fact]
    public void On_the_small_board_online_the_bottom_slots_move_up_90_and_the_top_ones_down_100()
    {
        using var s = new GameScreenHost(GameScreenHost.Online(4, mapSizeEnum.size_6X9), online: true, myTurn: 1);
        var holder = s.Read(() => s.controller.PlayerProfileObj!);
        // Larger y is higher on the screen. The expected values are taken from the layout table,
        // so moving a slot there keeps this test valid while changing the 90 or 100 shift does
        // not.
        Assert.Equal(GameScreenLayout.OnlineSlotPositions[0].Y + 90, holder.GetChild(0).y);
        Assert.Equal(GameScreenLayout.OnlineSlotPositions[1].Y + 90, holder.GetChild(1).y);
        Assert.Equal(GameScreenLayout.OnlineSlotPositions[2].Y - 100, holder.GetChild(2).y);
        Assert.Equal(GameScreenLayout.OnlineSlotPositions[3].Y - 100, holder.GetChild(3).y);
    }
}
