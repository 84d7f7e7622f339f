/*
 * Checks an online screen from the seat of one player: which taps and emoji are sent, and how
 * plays, emoji and chat that arrive are shown. Screen starts the host for seat myTurn and puts a
 * Recorder in the controller's online field, so outgoing calls become strings in sent. Arriving
 * messages are imitated by calling the controller's handlers through s.Run. s.Advance then moves
 * time to just past the moments when an effect should have changed.
 */
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Services;

namespace Zelquist.Tests.engine.screen;

public class OnlineSeatTests
{
    /// <summary>
    /// Turns each call into one line, its kind first and then the arguments in order, such as "play
    /// room1 1 4 4". Tests compare whole lines or filter on the first word, so the format matters
    /// to them.
    /// </summary>
    private sealed class Recorder : IGameOnline
    {
        public readonly List<string> sent = new();
        public void SendPlay(string key, int player, int row, int column) => sent.Add($"play {key} {player} {row} {column}");
        public void SendEmoji(int from, int to, int number) => sent.Add($"emoji {from} {to} {number}");
        public void SendMyProfile() => sent.Add("profile");
    }

    private static GameScreenHost Screen(int myTurn, out Recorder sent, int seats = 4)
    {
        var s = new GameScreenHost(GameScreenHost.Online(seats), online: true, myTurn: myTurn,
            prepare: services =>
            {
                var res = (MemoryResources)services.resources;
                // Emoji number n shows picture n - 1, so pictures 0 to 10 serve numbers 1 to 11,
                // and 0 and 12 are the nearest numbers out of range.
                for (var i = 0; i <= 10; i++) res.Add("emoji/" + i);
                res.Add("avatars/0");
                res.Add("avatars/1");
            });
        var recorder = new Recorder();
        // The recorder goes in after the host is built, so sent holds nothing from the screen's
        // start.
        s.Run(c => c.online = recorder);
        sent = recorder;
        return s;
    }

    [Fact]
    public void A_legal_tap_on_the_local_players_turn_sends_one_play_and_plays_it_at_once()
    {
        using var s = Screen(1, out var sent);
        s.Tap(4, 4);
        Assert.Equal(["play room1 1 4 4"], sent.sent);
        Assert.Equal(1, s.Orbs(4, 4));
        Assert.Equal(GameState.Moved, s.state);
        s.Advance(1f);
        Assert.Equal(GameState.Moved, s.state); // the server's next state moves the game on
        Assert.Equal(1, s.game.currentTurn);
    }

    [Fact]
    public void A_tap_on_another_seats_turn_does_nothing_and_sends_nothing()
    {
        // Seat 2 sits at this screen while seat 1 has the turn.
        using var s = Screen(2, out var sent);
        s.Tap(4, 4);
        Assert.Empty(sent.sent);
        Assert.Equal(0, s.Orbs(4, 4));
    }

    [Fact]
    public void A_remote_move_shows_the_box_in_the_movers_colour_and_stops_its_clock()
    {
        using var s = Screen(2, out _);
        var timer = s.game.players[1].timer!;
        Assert.True(timer.view.activeSelf);
        s.Run(c => c.RecivedPlay("{\"player\":1,\"Row\":3,\"Column\":3}"));
        Assert.False(timer.view.activeSelf);
        Assert.Equal(1, s.Orbs(3, 3));
        Assert.True(s.game.boxClickObj!.activeSelf);
        Assert.Equal(s.game.players[1].color.WithAlpha(0.5f), s.game.boxClickObj.image!.color);
        // The box is shown only briefly: 0.31 s after the play it must be hidden again.
        s.Advance(0.31f);
        Assert.False(s.game.boxClickObj.activeSelf);
    }

    [Fact]
    public void An_emoji_flies_from_seat_to_seat_hides_the_target_picture_and_then_goes()
    {
        using var s = Screen(1, out _);
        var from = s.game.players[2].PhotoAtHUD!;
        var to = s.game.players[3].PhotoAtHUD!;
        s.Run(c => c.EmojiRecevied(2, 3, 1));
        var emoji = s.Read(() => s.host.app.activeScreen!.root.children.Last(v => v.name == "Emoji" && v.activeSelf));
        Assert.Equal("emoji/0", emoji.image!.sprite!.name); // emoji number n is picture n - 1
        Assert.Equal(45, emoji.sortingOrder);
        Assert.True(Vector2.Distance(from.view.position, emoji.position) < 0.5f);
        // The times add up from the emoji's start: by 1.31 s the target's picture is hidden, by
        // 1.51 s the emoji rests on it, and by 3.02 s the emoji is destroyed and the picture is
        // back.
        s.Advance(1.31f);
        Assert.False(to.enabled);
        s.Advance(0.2f);
        Assert.True(Vector2.Distance(to.view.position, emoji.position) < 0.5f);
        Assert.False(emoji.isDestroyed);
        s.Advance(1.51f);
        Assert.True(emoji.isDestroyed);
        Assert.True(to.enabled);
    }

    /// <summary>
    /// With four seats the cases are a target seat 9, the numbers 0 and 12 on either side of the
    /// range, and a sender seat 0. Each must add no view and leave a log line.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(1, 2, 12)]
    [InlineData(0, 2, 1)]
    public void An_emoji_with_a_seat_or_number_out_of_range_is_dropped(int from, int to, int num)
    {
        using var s = Screen(1, out _);
        var before = s.Read(() => s.host.app.activeScreen!.root.childCount);
        s.Run(c => c.EmojiRecevied(from, to, num));
        Assert.Equal(before, s.Read(() => s.host.app.activeScreen!.root.childCount));
        Assert.Contains(s.Read(() => Zelquist.AppLog.recent), l => l.StartsWith("emoji"));
    }

    [Fact]
    public void Emoji_buttons_aim_at_seats_1_to_4_and_the_pick_is_sent()
    {
        using var s = Screen(1, out var sent, seats: 6);
        s.Run(c => c.game.players[2].EmojiOpenButton!.onClick.Invoke());
        Assert.Equal(2, s.Read(() => s.controller.AbouttoSendEmojiTo));
        Assert.True(s.panels.isEmojiPanelOPen);
        s.Run(c => c.OnClickEmoji(3));
        Assert.False(s.panels.isEmojiPanelOPen);
        Assert.Equal(["emoji 1 2 3"], sent.sent.Where(m => m.StartsWith("emoji")));
        // Seat 6 lies beyond the four that can be aimed at, so its button leaves the target at 2
        // from the earlier pick.
        s.Run(c => c.game.players[6].EmojiOpenButton!.onClick.Invoke());
        Assert.Equal(2, s.Read(() => s.controller.AbouttoSendEmojiTo));
    }

    [Fact]
    public void A_chat_line_shows_in_the_seats_bubble_for_3_s_and_the_panel_comes_back()
    {
        using var s = Screen(1, out _);
        var mine = s.game.players[1].PlayerProfileObj!;
        s.Run(c => c.ShowChat("hello", 1));
        // The bubble is child 5 in the local player's slot but child 6 in another player's, whose
        // child 5 is hidden while the bubble shows.
        var bubble = mine.GetChild(5);
        Assert.Equal("hello", bubble.GetChild(0).text!.text);
        Assert.False(mine.GetChild(0).activeSelf);
        Assert.False(mine.image!.enabled);
        s.Advance(0.21f);
        Assert.Equal(new Vector2(0.9f), bubble.localScale);
        // This makes 3.52 s in all, which covers the bubble's opening, its 3 s on show and its
        // closing.
        s.Advance(3.31f);
        Assert.Equal(Vector2.Zero, bubble.localScale);
        Assert.True(mine.GetChild(0).activeSelf);
        Assert.True(mine.GetChild(3).activeSelf);
        Assert.True(mine.image!.enabled);

        var other = s.game.players[2].PlayerProfileObj!;
        s.Run(c => c.ShowChat("hi", 2));
        Assert.Equal("hi", other.GetChild(6).GetChild(0).text!.text);
        Assert.False(other.GetChild(5).activeSelf);
        s.Advance(3.6f);
        Assert.True(other.GetChild(5).activeSelf);
    }

    [Fact]
    public void An_avatar_index_out_of_range_falls_back_to_avatar_0()
    {
        var g = GameScreenHost.Online(2);
        var p = g.players[2];
        // The link is read as an avatar number; only pictures 0 and 1 are registered below, so 57
        // has none.
        p.ProfileLink = "57";
        g.players[2] = p;
        using var s = new GameScreenHost(g, online: true, myTurn: 1,
            prepare: services =>
            {
                var res = (MemoryResources)services.resources;
                res.Add("avatars/0");
                res.Add("avatars/1");
            });
        Assert.Equal("avatars/0", s.game.players[2].PhotoAtHUD!.sprite!.name);
    }
}
