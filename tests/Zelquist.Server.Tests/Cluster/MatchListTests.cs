using Zelquist.Server.Cluster;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>Matchmaking's list against the orders in which a room's seat notices and its joiners' settles can reach it.</summary>
public class MatchListTests
{
    // A four-seat room with one seat taken (change 1), then steps: "hold:T" (a joiner is offered a seat under
    // ticket T), "notice:N@C:T" (the room says N seats as of change C, after seating ticket T; 0 for none), "settle:T:N@C"
    // (the join of ticket T took its seat and the room said N as of C). Expected: seats taken, seats held.
    public static TheoryData<string, string, int, int> Orders => new()
    {
        { "the notice first", "hold:7 notice:2@5:7 settle:7:2@5", 2, 0 },
        { "the settle first", "hold:7 settle:7:2@5 notice:2@5:7", 2, 0 },
        { "the notice first, the settle not yet", "hold:7 notice:2@5:7", 2, 0 },
        { "the settle first, the notice not yet", "hold:7 settle:7:2@5", 2, 0 },
        { "two joins, notices and settles crossed", "hold:7 hold:8 settle:8:3@7 notice:2@6:7 notice:3@7:8 settle:7:2@6", 3, 0 },
        { "a settle ahead of an older notice", "hold:7 settle:7:2@5 notice:1@4:0", 2, 0 },
        { "a join in flight still counts", "hold:7 hold:8 settle:7:2@5", 2, 1 },
        { "a leave noticed while a join is in flight", "hold:7 notice:0@3:0", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_seat_counts_once_whichever_of_the_rooms_notice_and_the_joins_settle_comes_first(string name, string steps, int taken, int held)
    {
        var list = OneSeatTaken();
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            switch (parts[0])
            {
                case "hold": Assert.Equal("R", list.Hold(long.Parse(parts[1]))?.Key); break;
                case "notice": list.Seats("R", Count(parts[1]), long.Parse(parts[2])); break;
                case "settle": list.Settle("R", long.Parse(parts[1]), true, Count(parts[2])); break;
            }
        }
        var room = Assert.Single(list.Rooms);
        Assert.True((taken, held) == (room.Taken, room.Pending), $"{name}: {room.Taken} taken, {room.Pending} held");
    }

    private static MatchList OneSeatTaken()
    {
        var list = new MatchList();
        list.Add("R", 4, "", 1);
        list.Seats("R", new SeatCount(1, 1), 1);
        list.Settle("R", 1, true, new SeatCount(1, 1));
        return list;
    }

    private static SeatCount Count(string text) => text.Split('@') is [var n, var c] ? new SeatCount(int.Parse(n), long.Parse(c)) : throw new FormatException(text);

    [Fact]
    public void A_full_room_is_offered_to_no_one_more_when_its_last_joins_settle_before_its_notices()
    {
        var list = OneSeatTaken();
        // Three more are offered the three free seats; their joins settle before any notice of the room comes.
        for (long t = 2; t <= 4; t++) Assert.Equal("R", list.Hold(t)?.Key);
        list.Settle("R", 2, true, new SeatCount(2, 3));
        list.Settle("R", 4, true, new SeatCount(4, 5));
        list.Settle("R", 3, true, new SeatCount(3, 4));
        Assert.Null(list.Hold(5));
        // The room's notices, late, change nothing.
        list.Seats("R", new SeatCount(2, 3), 2);
        list.Seats("R", new SeatCount(3, 4), 3);
        Assert.Null(list.Hold(6));
        Assert.Equal((4, 0), (list.Rooms.Single().Taken, list.Rooms.Single().Pending));
    }

    [Fact]
    public void The_last_seat_is_offered_when_the_rooms_notice_came_and_the_join_has_not_settled_yet()
    {
        var list = OneSeatTaken();
        Assert.Equal("R", list.Hold(2)?.Key);
        Assert.Equal("R", list.Hold(3)?.Key);
        // Both joins are seated and noticed; their joiners' settles are still on the way.
        list.Seats("R", new SeatCount(2, 3), 2);
        list.Seats("R", new SeatCount(3, 4), 3);
        Assert.Equal("R", list.Hold(4)?.Key);
        Assert.Null(list.Hold(5));
        list.Settle("R", 2, true, new SeatCount(2, 3));
        list.Settle("R", 3, true, new SeatCount(3, 4));
        Assert.Null(list.Hold(6));
    }

    [Fact]
    public void A_refused_join_takes_the_room_off_the_list_and_the_next_asker_gets_the_next_room()
    {
        var list = new MatchList();
        list.Add("R", 2, "", 1);
        list.Add("S", 2, "", 2);
        Assert.Equal("R", list.Hold(3)?.Key);
        list.Settle("R", 3, false, null);
        Assert.Equal(["S"], list.Rooms.Select(r => r.Key));
        Assert.Equal("S", list.Hold(4)?.Key);
    }
}
