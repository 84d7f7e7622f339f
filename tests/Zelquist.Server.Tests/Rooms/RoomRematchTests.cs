/*
 * Checks the rematch offer that opens when a game ends. Ended plays a room to its finish, then the
 * tests answer through Room.Rematch and read the offers each player gets. The offer settles when
 * all players still there have accepted, or when its time runs out. With at least two acceptors
 * the room raises RematchAgreed, and its caller must create the new room and report the key
 * through RematchSettled; with fewer, the offer closes with an empty key. Players who walked away
 * have no say and are not waited for.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

public class RoomRematchTests
{
    /// <summary>A room of <paramref name="seats"/> played to its end with random moves.</summary>
    private static RoomKit Ended(int seats = 3, int seed = 11)
    {
        // The seed feeds both the room and the moves, so a given seed plays out the same game on
        // each run. The final drain leaves only rematch traffic for the test to read.
        var kit = new RoomKit(seats: seats, seed: seed);
        kit.Seat(seats);
        var random = new Random(seed);
        while (kit.Room.Phase == RoomPhase.Playing) kit.PlayCurrent(random);
        Assert.Equal(RoomPhase.Over, kit.Room.Phase);
        kit.Drain();
        return kit;
    }

    private static List<ToClient.Rematch> Offers(IEnumerable<RoomEvent> events, string identity) =>
        To(events, identity).OfType<ToClient.Rematch>().ToList();

    private static void Same(ToClient.Rematch expected, ToClient.Rematch actual)
    {
        // The accepted seats are compared on their own, element by element; inside the tuple two
        // separate lists with equal contents would not count as equal.
        Assert.Equal(expected.accepted, actual.accepted);
        Assert.Equal((expected.key, expected.seconds, expected.room, expected.open), (actual.key, actual.seconds, actual.room, actual.open));
    }

    [Fact]
    public void Every_player_accepting_asks_for_a_room_seated_by_the_last_ranks_and_the_new_room_starts_at_once()
    {
        var kit = Ended();
        var final = kit.Room.Snapshot();
        // Three of the window's 20 seconds pass, so the offers below must show 17.
        kit.Advance(3);
        kit.Room.Rematch(Id(2), true);
        var first = kit.Drain();
        // Each change goes to every player still there, with the seconds left.
        foreach (int n in new[] { 1, 2, 3 })
            Same(new ToClient.Rematch(kit.Room.Key, new[] { 2 }, 17, "", true), Offers(first, Id(n)).Single());
        kit.Room.Rematch(Id(3), true);
        Assert.Equal(new[] { 2, 3 }, Offers(kit.Drain(), Id(1)).Single().accepted);
        Assert.Empty(kit.Drain().OfType<RematchAgreed>());

        kit.Room.Rematch(Id(1), true);
        var agreed = Assert.Single(kit.Drain().OfType<RematchAgreed>());
        // The new seats follow the final ranks, so the winner of this game gets seat 1 in the
        // next.
        var byRank = Enumerable.Range(1, 3).OrderBy(s => final.players[s].rank).Select(s => final.players[s].uid).ToList();
        Assert.Equal(byRank, agreed.Players.Select(p => p.Identity));
        Assert.Equal((kit.Room.Rows, kit.Room.Columns, false), (agreed.Rows, agreed.Columns, agreed.AllowPreview));
        // The offer stops being open as soon as all have accepted, before the new room's key is
        // known.
        Assert.False(kit.Room.RematchOpen);

        // The test plays the caller's part here: it reports the key and the seated players, and
        // the old room passes the key on with 0 seconds and the offer closed.
        kit.Room.RematchSettled("NEWKEY", byRank);
        var settled = kit.Drain();
        foreach (int n in new[] { 1, 2, 3 })
            Same(new ToClient.Rematch(kit.Room.Key, new[] { 1, 2, 3 }, 0, "NEWKEY", false), Offers(settled, Id(n)).Single());
        // A settled offer takes no more answers.
        kit.Room.Rematch(Id(1), false);
        Assert.Contains(kit.Drain(), e => e is Refused { Command: "rematch", Reason: "offer settled" });

        var next = new Room("NEWKEY", true, agreed.Rows, agreed.Columns, agreed.Players.Count, Settings, kit.Clock, new Random(3));
        // The players are seated without any Join, and the game begins although the room is
        // private and nobody asked for a start.
        next.StartAsRematch(agreed.Players);
        var started = next.TakeEvents();
        Assert.Equal(RoomPhase.Playing, next.Phase);
        Assert.Equal(byRank, started.OfType<SeatTaken>().Select(t => t.Identity));
        var mine = To(started, byRank[0]);
        var state = Assert.Single(States(mine));
        Assert.Equal((GameState.Ready, 1, 3, true), (state.currentState, state.currentTurn, state.totalPlayer, state.isPrivate));
        for (int seat = 1; seat <= 3; seat++)
        {
            // The old entry is looked up by uid because the same player may now sit elsewhere.
            // Profile data carries over, and the results of the old game must be cleared.
            var before = final.players.Single(p => p.uid == byRank[seat - 1]);
            var now = state.players[seat];
            Assert.Equal((before.uid, before.name, before.ProfileLink, before.country, before.Wins, before.Losses, seat),
                (now.uid, now.name, now.ProfileLink, now.country, now.Wins, now.Losses, now.muTurn));
            Assert.Equal((0, false, false), (now.rank, now.isWon, now.hasLeft));
        }
        Assert.Equal(15, Assert.IsType<ToClient.Timer>(mine[1]).Seconds);
        Assert.Equal(new ToClient.RoomInfo("NEWKEY", 0, false), mine[2]);
    }

    [Fact]
    public void One_acceptor_when_the_time_runs_out_settles_with_no_room()
    {
        var kit = Ended(seats: 2);
        // The end of the offer is the room's next wake-up, so the WakeUp further down lands
        // exactly on it.
        Assert.Equal(kit.Clock.GetUtcNow() + Settings.RematchWindow, kit.Room.NextWake);
        kit.Room.Rematch(Id(1), true);
        kit.Advance(Settings.RematchWindow.TotalSeconds - 1);
        Assert.True(kit.Room.RematchOpen);
        kit.Room.Rematch(Id(1), false);
        // Player 2 had not accepted, so this answer changes nothing and sends nothing.
        kit.Room.Rematch(Id(2), false);
        kit.Room.Rematch(Id(1), true);
        // Only changes are sent, each with the whole seconds left.
        Assert.Equal(new[] { (20, 1), (1, 0), (1, 1) }, Offers(kit.Drain(), Id(2)).Select(o => (o.seconds, o.accepted.Count)));
        kit.WakeUp();
        var settled = kit.Drain();
        // One acceptor can't make a game, so no new room is asked for.
        Assert.Empty(settled.OfType<RematchAgreed>());
        foreach (int n in new[] { 1, 2 })
            Same(new ToClient.Rematch(kit.Room.Key, new[] { 1 }, 0, "", false), Offers(settled, Id(n)).Single());
        Assert.Equal(RoomPhase.Over, kit.Room.Phase);
    }

    [Fact]
    public void The_offer_waits_only_for_players_still_connected_and_a_player_leaving_takes_its_acceptance_back()
    {
        var kit = Ended(seats: 3);
        kit.Room.Rematch(Id(1), true);
        kit.Room.Rematch(Id(2), true);
        kit.Room.Leave(Id(2));
        var left = Offers(kit.Drain(), Id(1));
        // Leaving takes seat 2's acceptance out of the list, while seat 3's missing answer keeps
        // the offer open.
        Assert.Equal(new[] { 1 }, left.Last().accepted);
        kit.Room.Rematch(Id(2), true);
        Assert.Contains(kit.Drain(), e => e is Refused { Command: "rematch", Reason: "walked away" });

        // Seat 3 goes away without answering: seat 1 is the only one left to wait for, and it accepted.
        kit.Room.Disconnected(Id(3));
        var settled = kit.Drain();
        Assert.False(kit.Room.RematchOpen);
        Same(new ToClient.Rematch(kit.Room.Key, new[] { 1 }, 0, "", false), Offers(settled, Id(1)).Single());
        Assert.Empty(Offers(settled, Id(3)));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "player-0009-id", "not a player of this game" },
        { Id(1), "no ended game" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_rematch_from_anyone_else_or_before_the_end_is_dropped(string identity, string reason)
    {
        // The reason decides the setup: for "no ended game" the two-seat room is filled and still
        // playing, otherwise its game has been played out.
        var kit = reason == "no ended game" ? new RoomKit(seats: 2) : Ended(seats: 2);
        if (reason == "no ended game") kit.Seat(2);
        kit.Room.Rematch(identity, true);
        var events = kit.Drain();
        Assert.Equal(new Refused(identity, "rematch", reason), Assert.Single(events));
    }

    [Fact]
    public void A_player_who_walked_away_from_the_game_has_no_offer()
    {
        var kit = new RoomKit(seats: 3);
        kit.Seat(3);
        // Player 3 leaves before the first move, and the other two play the game to its end.
        kit.Room.Leave(Id(3));
        var random = new Random(5);
        while (kit.Room.Phase == RoomPhase.Playing) kit.PlayCurrent(random);
        kit.Drain();
        kit.Room.Rematch(Id(3), true);
        Assert.Equal(new Refused(Id(3), "rematch", "walked away"), Assert.Single(kit.Drain()));
        // Two acceptances are enough in this three-seat room, since the player who left isn't
        // waited for.
        kit.Room.Rematch(Id(1), true);
        kit.Room.Rematch(Id(2), true);
        var agreed = Assert.Single(kit.Drain().OfType<RematchAgreed>());
        Assert.DoesNotContain(agreed.Players, p => p.Identity == Id(3));
    }

    [Fact]
    public void An_open_offer_survives_a_snapshot()
    {
        var kit = Ended(seats: 2);
        kit.Room.Rematch(Id(2), true);
        kit.Drain();
        // The settings, clock and random source are handed in again; the snapshot supplies the
        // offer and its answers. Sharing the clock makes the two wake-up times comparable.
        var copy = Room.Restore(kit.Room.TakeSnapshot(), Settings, kit.Clock, new Random(1));
        Assert.True(copy.RematchOpen);
        Assert.Equal(new[] { 2 }, copy.RematchAccepted);
        Assert.Equal(kit.Room.NextWake, copy.NextWake);
        copy.Rematch(Id(1), true);
        // Player 2's acceptance came along with the snapshot, so player 1's answer alone completes
        // the agreement.
        Assert.Single(copy.TakeEvents().OfType<RematchAgreed>());
    }
}
