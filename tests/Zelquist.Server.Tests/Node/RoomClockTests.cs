/*
 * Checks when RoomClock calls its wake callback, on a SteppedClock whose time passes only inside
 * Advance. xUnit makes a new instance for each case, so the clock, the RoomClock and the woken log
 * start fresh. A test schedules rooms at offsets from start, advances the clock, then compares
 * woken with the expected pairs of room and second. The clock's Armed and Changes counters show
 * how often a timer is in use or set.
 */
using Zelquist.Server.Node;

namespace Zelquist.Server.Tests.Node;

public sealed class RoomClockTests
{
    private sealed class Room(string name)
    {
        public override string ToString() => name;
    }

    private readonly SteppedClock clock = new();
    private readonly List<(string Room, double Second)> woken = new();
    private readonly RoomClock<Room> rooms;
    private readonly DateTimeOffset start;

    public RoomClockTests()
    {
        start = clock.GetUtcNow();
        // Runs inside clock.Advance, which first sets its time to the timer's due time. The second
        // recorded is therefore the moment of the wake, such as 0.55 for b, and not the 20 at
        // which that Advance ends.
        rooms = new RoomClock<Room>(clock, room => woken.Add((room.ToString()!, (clock.GetUtcNow() - start).TotalSeconds)));
    }

    private DateTimeOffset At(double second) => start + TimeSpan.FromSeconds(second);

    [Fact]
    public void Rooms_wake_in_the_order_of_their_times_each_at_its_own_time()
    {
        Room a = new("a"), b = new("b"), c = new("c");
        rooms.Schedule(a, At(15));
        rooms.Schedule(b, At(0.55));
        rooms.Schedule(c, At(1));
        // One timer serves all three rooms.
        Assert.Equal(1, clock.Armed);
        Assert.Equal(3, rooms.Waiting);

        clock.Advance(TimeSpan.FromSeconds(20));

        Assert.Equal([("b", 0.55), ("c", 1.0), ("a", 15.0)], woken);
        Assert.Equal(0, rooms.Waiting);
    }

    [Theory]
    [InlineData(5.0, "moved later: only the new time")]
    [InlineData(0.5, "moved earlier: only the new time")]
    [InlineData(null, "cleared: never")]
    public void A_room_wakes_only_at_its_latest_time(double? moved, string why)
    {
        var room = new Room("r");
        rooms.Schedule(room, At(2));
        rooms.Schedule(room, moved is { } m ? At(m) : null);

        clock.Advance(TimeSpan.FromSeconds(30));

        Assert.True(moved is { } second ? woken.SequenceEqual([("r", second)]) : woken.Count == 0, $"{why}: {string.Join(", ", woken)}");
    }

    [Fact]
    public void Asking_again_for_the_same_time_neither_wakes_twice_nor_sets_the_timer_again()
    {
        var room = new Room("r");
        rooms.Schedule(room, At(3));
        // Read after the first Schedule, so only a timer change caused by the repeats can make the
        // counts differ.
        int changes = clock.Changes;
        for (int i = 0; i < 100; i++) rooms.Schedule(room, At(3));

        Assert.Equal(changes, clock.Changes);
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal([("r", 3.0)], woken);
    }

    [Fact]
    public void A_time_already_past_wakes_the_room_at_once_and_a_room_woken_can_ask_again()
    {
        var room = new Room("r");
        clock.Advance(TimeSpan.FromSeconds(1));
        rooms.Schedule(room, At(0.5));
        // Advancing by zero moves no time but still fires a timer that is due now, so the wake is
        // logged at 1.0 and not at the 0.5 asked for.
        clock.Advance(TimeSpan.Zero);
        rooms.Schedule(room, At(4));
        clock.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal([("r", 1.0), ("r", 4.0)], woken);
    }
}
