/*
 * Checks a room's gathering phase, from the first join until a game starts or the room closes. The
 * tests call the room directly, then take its queued events with Drain and decode what one
 * identity received with To and States. Time moves only by hand: kit.Advance and WakeUp also tick
 * the room, while kit.Clock.Advance moves the clock alone. Seat drains the join traffic, so a
 * later Single counts only what followed it. A public room starts when it fills or its countdown
 * ends; a private one waits for seat 1 to ask.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

public class RoomGatheringTests
{
    [Fact]
    public void Each_join_sends_every_seat_a_Creating_state_with_the_seats_so_far_and_the_countdown()
    {
        var kit = new RoomKit();
        kit.Room.Join(Profile(1));
        // The clock moves without a tick, so no countdown state slips in between the joins and
        // upsets the counts below.
        kit.Clock.Advance(TimeSpan.FromSeconds(4.5));
        kit.Room.Join(Profile(2));
        var events = kit.Drain();

        var first = States(To(events, Id(1)));
        var second = States(To(events, Id(2)));
        // Player 1 is told of both joins, player 2 only of its own.
        Assert.Equal(2, first.Count);
        Assert.Single(second);
        var lobby = second[0];
        Assert.Equal(GameState.Creating, lobby.currentState);
        Assert.Equal("ABC234", lobby.key);
        // The lobby lists the room's four seats; the two free ones are empty entries.
        Assert.Equal(4, lobby.totalPlayer);
        // Seats are numbered from 1, so Skip(3) passes index 0 and the two taken seats.
        Assert.All(lobby.players.Skip(3), p => Assert.Equal((0, ""), (p.muTurn, p.uid)));
        Assert.Equal(30, lobby.TotalWaitingTime);
        // 30 - 4.5 leaves 25.5 seconds, which the lobby shows as 26.
        Assert.Equal(26, lobby.SecondsForWaiting);
        Assert.False(lobby.isPrivate);
        for (int seat = 1; seat <= 2; seat++)
        {
            var p = lobby.players[seat];
            Assert.Equal(seat, p.muTurn);
            Assert.Equal(Id(seat), p.uid);
            Assert.Equal($"Player {seat}", p.name);
            Assert.True(p.isMultiplayer);
            Assert.Equal(5, p.live);
        }
    }

    [Fact]
    public void The_lobby_counts_down_every_second_and_a_lone_player_gets_timeout()
    {
        var kit = new RoomKit();
        kit.Seat(1);
        var seconds = new List<int>();
        // Wake-ups 1 to 29 bring states showing 29 down to 1; the thirtieth ends the countdown
        // with a timeout message instead of a state showing 0.
        for (int i = 0; i < 30; i++)
        {
            kit.WakeUp();
            seconds.AddRange(States(To(kit.Drain(), Id(1))).Select(g => g.SecondsForWaiting));
        }
        Assert.Equal(Enumerable.Range(1, 29).Reverse(), seconds);
        // The loop has already drained the room, so these checks read kit.Events, which keeps
        // everything drained so far.
        Assert.Contains(kit.Events, e => e is SeatGone g && g.Identity == Id(1));
        Assert.IsType<ToClient.Timeout>(To(kit.Events, Id(1)).Last());
        Assert.Equal(RoomPhase.Closed, kit.Room.Phase);
    }

    [Fact]
    public void At_the_end_of_the_countdown_two_players_start_a_game()
    {
        var kit = new RoomKit();
        kit.Seat(2);
        // All 30 seconds pass in one step with one tick, so the start is the only state sent and
        // Single holds.
        kit.Advance(30);
        var start = States(To(kit.Drain(), Id(2))).Single();
        Assert.Equal(GameState.Ready, start.currentState);
        Assert.Equal(2, start.totalPlayer);
        Assert.Equal(RoomPhase.Playing, kit.Room.Phase);
    }

    [Fact]
    public void A_full_public_room_starts_at_once_with_turn_1_and_15_seconds_then_timer()
    {
        var kit = new RoomKit();
        kit.Seat(3);
        // Three of four seats are taken, so this join fills the room and starts the game with no
        // time passing.
        kit.Room.Join(Profile(4));
        var events = kit.Drain();
        Assert.Contains(events, e => e is GatheringEnded);
        foreach (var n in new[] { 1, 2, 3, 4 })
        {
            var messages = To(events, Id(n));
            var state = Assert.IsType<ToClient.State>(messages[0]);
            var game = Zelquist.Core.engine.state_json.GameStateJson.GetGame(state.GameJson);
            Assert.Equal(GameState.Ready, game.currentState);
            Assert.Equal(1, game.currentTurn);
            Assert.Equal(15, game.seconds);
            Assert.Equal(4, game.totalPlayer);
            Assert.True(game.IsOnline);
            // The kit's default board has 9 rows of 6 columns, so 54 cells.
            Assert.Equal(54, game.Map.Count);
            // The timer has to follow the state, which is why messages are checked by position.
            Assert.Equal(new ToClient.Timer(15), messages[1]);
        }
        Assert.Equal(JoinResult.TooLate, kit.Room.Join(Profile(5)));
    }

    [Fact]
    public void Seats_are_renumbered_without_gaps_when_a_gathering_player_leaves()
    {
        var kit = new RoomKit();
        kit.Seat(3);
        kit.Room.Leave(Id(1));
        var lobby = States(To(kit.Drain(), Id(3))).Single();
        // totalPlayer still counts the room's four seats; how many are taken has to be counted
        // from the entries.
        Assert.Equal(4, lobby.totalPlayer);
        Assert.Equal(2, Live.Bots.SeatsTaken(lobby));
        // With seat 1 gone, player 2 moves from seat 2 to 1 and player 3 from seat 3 to 2, and
        // muTurn follows the new place.
        Assert.Equal(Id(2), lobby.players[1].uid);
        Assert.Equal(1, lobby.players[1].muTurn);
        Assert.Equal(Id(3), lobby.players[2].uid);
        Assert.Equal(2, lobby.players[2].muTurn);
        // SeatOf answers 0 for someone without a seat, as real seats begin at 1.
        Assert.Equal(0, kit.Room.SeatOf(Id(1)));
    }

    [Fact]
    public void A_private_room_starts_only_when_seat_1_asks_with_two_or_more_players()
    {
        var kit = new RoomKit(isPrivate: true, rows: 16, columns: 10);
        kit.Seat(1);
        // The creator is alone here, so the request leaves the room gathering.
        kit.Room.StartByCreator(Id(1));
        Assert.Equal(RoomPhase.Gathering, kit.Room.Phase);
        for (int n = 2; n <= 4; n++) kit.Room.Join(Profile(n));
        // All four seats are taken, yet a private room doesn't start by itself as a public one
        // does.
        Assert.Equal(RoomPhase.Gathering, kit.Room.Phase);
        kit.Room.StartByCreator(Id(2));
        Assert.Equal(RoomPhase.Gathering, kit.Room.Phase);
        kit.Drain();

        kit.Room.StartByCreator(Id(1));
        var start = States(To(kit.Drain(), Id(4))).Single();
        Assert.Equal(GameState.Ready, start.currentState);
        Assert.True(start.isPrivate);
        // The size given to the kit reaches the game's board: 16 x 10 = 160 cells.
        Assert.Equal(160, start.Map.Count);
    }

    [Fact]
    public void A_private_room_times_out_after_its_five_minutes()
    {
        var kit = new RoomKit(isPrivate: true);
        kit.Seat(2);
        // 299 seconds is one short of the five minutes, so the next second decides.
        kit.Advance(299);
        Assert.Equal(RoomPhase.Gathering, kit.Room.Phase);
        kit.Advance(1);
        Assert.Equal(RoomPhase.Closed, kit.Room.Phase);
        Assert.IsType<ToClient.Timeout>(To(kit.Drain(), Id(2)).Last());
    }

    [Fact]
    public void Start_resume_in_a_gathering_room_resends_the_lobby_to_that_player_only()
    {
        var kit = new RoomKit();
        kit.Seat(2);
        // No tick follows, so the resume alone causes a send; 30 - 10 leaves the 20 seconds
        // checked below.
        kit.Clock.Advance(TimeSpan.FromSeconds(10));
        kit.Room.Resume(Id(2));
        var events = kit.Drain();
        Assert.Empty(To(events, Id(1)));
        var lobby = States(To(events, Id(2))).Single();
        Assert.Equal(GameState.Creating, lobby.currentState);
        Assert.Equal(20, lobby.SecondsForWaiting);
    }

    [Fact]
    public void The_last_player_leaving_closes_the_room()
    {
        var kit = new RoomKit(isPrivate: true);
        kit.Seat(1);
        kit.Room.Leave(Id(1));
        Assert.Equal(RoomPhase.Closed, kit.Room.Phase);
        Assert.Contains(kit.Drain(), e => e is RoomClosed);
    }
}
