/*
 * Checks that a room rebuilt from its snapshot can stand in for the room the snapshot came from.
 * At brings a RoomKit to a chosen point, then TakeSnapshot and Room.Restore make a second room on
 * the same clock. From there a test either drives both rooms through the same steps and compares
 * their frames, or calls CarryOnAfterMove on the copy alone. Because the clock is shared, a single
 * advance moves time for both rooms.
 */
using System.Text.Json;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

public class RoomSnapshotTests
{
    /// <summary>Rooms at several points of their life: seats taken, moves played, a cascade still settling.</summary>
    public static TheoryData<string, int, int, bool> Points => new()
    {
        // what, seats taken, moves played and settled, one more move still settling
        { "gathering", 2, 0, false },
        { "just started", 4, 0, false },
        { "after moves", 3, 5, false },
        { "mid-cascade", 2, 4, true },
    };

    private static RoomKit At(int seats, int moves, bool settling)
    {
        // Two players in a room for three leave it gathering, while three or four players fill a
        // room of their own size.
        var kit = new RoomKit(seats: seats == 4 ? 4 : 3);
        kit.Seat(seats);
        // Needed for two players with moves to play: the third seat stays empty, so the countdown
        // has to run out before the game begins.
        if (seats < kit.Room.SeatsWanted && moves > 0) kit.Advance(RoomKit.Settings.LobbyCountdown.TotalSeconds);
        var random = new Random(3);
        for (int i = 0; i < moves; i++) kit.PlayCurrent(random);
        if (settling)
        {
            // Played straight through Room.Play without waking the room afterwards, so the move is
            // still settling when the kit is returned.
            var game = kit.Room.Snapshot();
            var (row, column) = kit.LegalCell(random);
            kit.Room.Play(game.players[game.currentTurn].uid, game.currentTurn, row, column);
        }
        kit.Drain();
        return kit;
    }

    private static string Text(RoomSnapshot snapshot) => JsonSerializer.Serialize(snapshot);

    [Theory]
    [MemberData(nameof(Points))]
    public void A_restored_room_holds_what_the_original_held_and_goes_on_the_same_way(string what, int seats, int moves, bool settling)
    {
        var kit = At(seats, moves, settling);
        var snapshot = kit.Room.TakeSnapshot();
        var restored = Room.Restore(snapshot, RoomKit.Settings, kit.Clock, new Random(1));

        Assert.Equal(Text(snapshot), Text(restored.TakeSnapshot()));
        Assert.Equal((kit.Room.Phase, kit.Room.SeatsTaken, kit.Room.NextWake), (restored.Phase, restored.SeatsTaken, restored.NextWake));

        // The same commands and ticks from here produce the same frames from both.
        var original = new List<string>();
        var copy = new List<string>();
        // Steps the original first, then the copy, and records each frame with its recipients, so
        // a difference in address or order fails the comparison too.
        void Both(Action<Room> step)
        {
            step(kit.Room);
            step(restored);
            original.AddRange(kit.Room.TakeEvents().OfType<SendFrame>().Select(f => string.Join(",", f.To) + ">" + f.Frame));
            copy.AddRange(restored.TakeEvents().OfType<SendFrame>().Select(f => string.Join(",", f.To) + ">" + f.Frame));
        }
        kit.Clock.Advance(TimeSpan.FromSeconds(1));
        Both(r => r.Tick());
        // A move is tried where the room is playing and its next wake lies ahead; elsewhere the
        // tick and the chat alone are compared.
        if (kit.Room.Phase == RoomPhase.Playing && kit.Room.NextWake is { } wake && wake > kit.Clock.GetUtcNow())
        {
            var (row, column) = kit.LegalCell(new Random(5));
            var game = kit.Room.Snapshot();
            Both(r => r.Play(game.players[game.currentTurn].uid, game.currentTurn, row, column));
        }
        Both(r => r.Chat(Id(1), "still here"));
        // Two empty lists would also be equal, so this makes sure there was something to compare.
        Assert.NotEmpty(original);
        Assert.Equal(original, copy);
        Assert.NotNull(what);
    }

    [Fact]
    public void Carrying_on_elsewhere_gives_the_seat_to_move_a_whole_turn_and_tells_every_listening_seat()
    {
        var kit = At(3, 2, false);
        kit.Clock.Advance(TimeSpan.FromSeconds(10));
        var restored = Room.Restore(kit.Room.TakeSnapshot(), RoomKit.Settings, kit.Clock, new Random(1));
        restored.CarryOnAfterMove();

        // Ten seconds of the turn were already used, yet the copy waits the full 15 and not the
        // remaining 5.
        Assert.Equal(kit.Clock.GetUtcNow() + TimeSpan.FromSeconds(15), restored.NextWake);
        var events = restored.TakeEvents();
        for (int n = 1; n <= 3; n++)
        {
            var heard = To(events, Id(n));
            Assert.Single(heard.OfType<ToClient.State>());
            Assert.Equal(15, Assert.Single(heard.OfType<ToClient.Timer>()).Seconds);
        }
    }

    [Fact]
    public void Carrying_on_mid_cascade_settles_at_once()
    {
        var kit = At(2, 2, true);
        var restored = Room.Restore(kit.Room.TakeSnapshot(), RoomKit.Settings, kit.Clock, new Random(1));
        restored.CarryOnAfterMove();
        Assert.Equal(kit.Clock.GetUtcNow(), restored.NextWake);
    }
}
