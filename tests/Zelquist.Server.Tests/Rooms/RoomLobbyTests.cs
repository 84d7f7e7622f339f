/*
 * Checks the seat lists in lobby states, and what becomes of seats whose connection drops before
 * the game starts. Most tests build a RoomKit, join or disconnect players, and read the resulting
 * states back through AssertLobby. A lobby state lists the room's whole capacity, free seats
 * included, while a starting state lists just the players who take part. Disconnected leaves a
 * seat in place until the room tries to start; only then is it removed and the rest renumbered.
 * The last theory covers the cleaning of chat text during a game.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

/// <summary>What the lobby's states carry, and seats whose connection went away before the start.</summary>
public class RoomLobbyTests
{
    /// <summary>
    /// Takes the expected player numbers in seat order and checks that the remaining seats are
    /// empty. With seats 4 and taken 1, 3, 4, seats 1 to 3 must hold players 1, 3 and 4, and seat 4
    /// must be (0, ""). The index is seat - 1 because seats count from 1 and the array from 0.
    /// </summary>
    private static void AssertLobby(Game lobby, int seats, params int[] taken)
    {
        Assert.Equal(GameState.Creating, lobby.currentState);
        Assert.Equal(seats, lobby.totalPlayer);
        for (int seat = 1; seat <= seats; seat++)
        {
            var p = lobby.players[seat];
            if (seat <= taken.Length) Assert.Equal((seat, Id(taken[seat - 1])), (p.muTurn, p.uid));
            else Assert.Equal((0, ""), (p.muTurn, p.uid));
        }
    }

    [Fact]
    public void A_four_seat_private_room_with_only_its_creator_lists_four_seats_three_of_them_free()
    {
        var kit = new RoomKit(isPrivate: true);
        kit.Room.Join(Profile(1));
        AssertLobby(States(To(kit.Drain(), Id(1))).Single(), 4, 1);

        kit.Room.Join(Profile(2));
        AssertLobby(States(To(kit.Drain(), Id(2))).Single(), 4, 1, 2);

        // The state a "resume" in the lobby gets is the lobby's too.
        kit.Room.Resume(Id(2));
        AssertLobby(States(To(kit.Drain(), Id(2))).Single(), 4, 1, 2);

        // The game itself starts with the seats taken, numbered 1..n.
        kit.Room.StartByCreator(Id(1));
        var start = States(To(kit.Drain(), Id(2))).First();
        Assert.Equal((GameState.Ready, 2), (start.currentState, start.totalPlayer));
        // The players list has an entry at index 0 that is no seat, so two players make a count of
        // three.
        Assert.Equal(2, start.players.Count - 1);
    }

    [Fact]
    public void A_public_room_that_starts_with_two_of_four_sends_a_starting_state_of_two_seats()
    {
        var kit = new RoomKit();
        kit.Room.Join(Profile(1));
        kit.Room.Join(Profile(2));
        // Player 1 has received a state for each join, and the last one shows both players.
        AssertLobby(States(To(kit.Drain(), Id(1))).Last(), 4, 1, 2);
        kit.Advance(30);
        var start = States(To(kit.Drain(), Id(1))).Single();
        Assert.Equal((GameState.Ready, 2), (start.currentState, start.totalPlayer));
        Assert.Equal([1, 2], start.players.Skip(1).Select(p => p.muTurn));
    }

    [Fact]
    public void A_seat_whose_connection_is_gone_is_dropped_when_the_room_fills_and_the_room_gathers_on()
    {
        var kit = new RoomKit();
        kit.Seat(3);
        kit.Room.Disconnected(Id(2));
        // This join fills the fourth seat and makes the room try to start. Player 2's dead seat is
        // dropped at that point, which leaves three players and a free seat, so gathering goes on.
        kit.Room.Join(Profile(4));
        var events = kit.Drain();
        Assert.Equal(RoomPhase.Gathering, kit.Room.Phase);
        Assert.Contains(events, e => e is SeatGone g && g.Identity == Id(2));
        Assert.Equal(0, kit.Room.SeatOf(Id(2)));
        // Players 3 and 4 have closed up into seats 2 and 3, and player 4 sees just this one
        // state, sent after the removal.
        AssertLobby(States(To(events, Id(4))).Single(), 4, 1, 3, 4);

        // The next player fills it with four who are all there.
        kit.Room.Join(Profile(5));
        var start = States(To(kit.Drain(), Id(5))).Single();
        Assert.Equal((GameState.Ready, 4), (start.currentState, start.totalPlayer));
    }

    [Fact]
    public void A_seat_that_reconnects_within_the_lobby_keeps_its_place()
    {
        var kit = new RoomKit();
        kit.Seat(3);
        kit.Room.Disconnected(Id(2));
        // Coming back before the room fills is enough: the fourth join then finds all seats
        // connected and starts the game.
        kit.Room.Reconnected(Id(2));
        kit.Room.Join(Profile(4));
        var start = States(To(kit.Drain(), Id(2))).Single();
        Assert.Equal((GameState.Ready, 4, Id(2)), (start.currentState, start.totalPlayer, start.players[2].uid));
    }

    /// <summary>
    /// A game needs two connected players. When too few remain, a public room closes because its
    /// countdown is over, while a private room simply goes on gathering.
    /// </summary>
    public static TheoryData<string, bool, int, int, RoomPhase> GhostsAtTheStart => new()
    {
        // how the lobby ends, private, seats taken, of them gone, phase after
        { "public countdown, one gone of three", false, 3, 1, RoomPhase.Playing },
        { "public countdown, one gone of two", false, 2, 1, RoomPhase.Closed },
        { "private start, one gone of three", true, 3, 1, RoomPhase.Playing },
        { "private start, one gone of two", true, 2, 1, RoomPhase.Gathering },
    };

    [Theory]
    [MemberData(nameof(GhostsAtTheStart))]
    public void Seats_without_a_connection_are_removed_before_the_game_starts(string how, bool isPrivate, int taken, int gone, RoomPhase after)
    {
        var kit = new RoomKit(isPrivate: isPrivate);
        kit.Seat(taken);
        // The last seats are the ones that go: with three taken and one gone, only player 3
        // disconnects, so player 1 can still ask for a private start.
        for (int n = taken - gone + 1; n <= taken; n++) kit.Room.Disconnected(Id(n));
        if (isPrivate) kit.Room.StartByCreator(Id(1));
        else kit.Advance(30);
        var events = kit.Drain();
        Assert.Equal(after, kit.Room.Phase);
        for (int n = taken - gone + 1; n <= taken; n++) Assert.Equal(0, kit.Room.SeatOf(Id(n)));
        if (after == RoomPhase.Playing)
        {
            var start = States(To(events, Id(1))).Single();
            Assert.Equal(taken - gone, start.totalPlayer);
            // Player number taken is among those who disconnected, so no frame may be addressed to
            // it.
            Assert.DoesNotContain(events.OfType<SendFrame>(), f => f.To.Contains(Id(taken)));
        }
        // The text only labels the case in the test output; this line gives the parameter a use.
        Assert.NotNull(how);
    }

    [Fact]
    public void A_gathering_room_with_nobody_connected_builds_no_states()
    {
        var kit = new RoomKit(isPrivate: true);
        kit.Seat(2);
        kit.Room.Disconnected(Id(1));
        kit.Room.Disconnected(Id(2));
        // WakeUp throws when the room waits for nothing, so the loop also shows that the empty
        // lobby keeps its schedule.
        for (int i = 0; i < 20; i++) kit.WakeUp();
        Assert.DoesNotContain(kit.Drain(), e => e is SendFrame);
        kit.Room.Reconnected(Id(1));
        kit.WakeUp();
        // The reconnection and the wake-up after it bring one state between them.
        Assert.Single(States(To(kit.Drain(), Id(1))));
    }

    /// <summary>
    /// Pairs of text sent and text relayed. Control characters and direction marks are cut out
    /// wherever they stand, and ordinary spaces at the ends are trimmed, but a zero-width space
    /// stays.
    /// </summary>
    public static TheoryData<string, string> ChatLines => new()
    {
        { "plain", "plain" },
        { "a\u0007b\u0085c", "abc" },
        { "\u202Eevil\u202C", "evil" },
        { "x\u2066y\u2069", "xy" },
        { "  \u200Bkept zero-width space ", "\u200Bkept zero-width space" },
    };

    [Theory]
    [MemberData(nameof(ChatLines))]
    public void Chat_is_relayed_without_controls_or_direction_overrides(string sent, string relayed)
    {
        // Two players fill a two-seat public room, so the game is already running when the line is
        // sent.
        var kit = new RoomKit(seats: 2);
        kit.Seat(2);
        kit.Room.Chat(Id(1), sent);
        Assert.Equal(new ToClient.Chat(relayed, 1), To(kit.Drain(), Id(2)).Single());
    }
}
