using Zelquist.Server.Cluster;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>Matchmaking's list against the orders in which a room's seat notice and its joiners' settles can reach it.</summary>
public class MatchListTests
{
    // Steps: "hold" (a joiner is offered a seat), "notice N@C" (the room says N seats as of change C), "settle N@C" (a
    // join took its seat and the room said N as of C), "refused" (a held join was refused). Expected: seats taken, held.
    public static TheoryData<string, string, int, int> Orders => new()
    {
        { "the notice first", "hold notice:2@5 settle:2@5", 2, 0 },
        { "the settle first", "hold settle:2@5 notice:2@5", 2, 0 },
        { "two joins, notices and settles crossed", "hold hold settle:3@7 notice:2@6 notice:3@7 settle:2@6", 3, 0 },
        { "a settle ahead of an older notice", "hold settle:2@5 notice:1@4", 2, 0 },
        { "a join in flight still counts", "hold hold settle:2@5", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_seat_counts_once_whichever_of_the_rooms_notice_and_the_joins_settle_comes_first(string name, string steps, int taken, int held)
    {
        var list = new MatchList();
        list.Add("R", 4, "");
        list.Seats("R", new SeatCount(1, 1));
        list.Settle("R", true, new SeatCount(1, 1));
        foreach (var step in steps.Split(' '))
        {
            var (what, count) = step.Split(':') is [var w, var c] ? (w, Count(c)) : (step, null);
            switch (what)
            {
                case "hold": Assert.Equal("R", list.Hold()?.Key); break;
                case "notice": list.Seats("R", count!); break;
                case "settle": list.Settle("R", true, count); break;
            }
        }
        var room = Assert.Single(list.Rooms);
        Assert.True((taken, held) == (room.Taken, room.Pending), $"{name}: {room.Taken} taken, {room.Pending} held");
    }

    private static SeatCount Count(string text) => text.Split('@') is [var n, var c] ? new SeatCount(int.Parse(n), long.Parse(c)) : throw new FormatException(text);

    [Fact]
    public void A_full_room_is_offered_to_no_one_more_when_its_last_joins_settle_before_its_notices()
    {
        var list = new MatchList();
        list.Add("R", 4, "");
        list.Settle("R", true, new SeatCount(1, 2));
        // Three more are offered the three free seats; their joins settle before any notice of the room comes.
        for (int i = 0; i < 3; i++) Assert.Equal("R", list.Hold()?.Key);
        list.Settle("R", true, new SeatCount(2, 3));
        list.Settle("R", true, new SeatCount(4, 5));
        list.Settle("R", true, new SeatCount(3, 4));
        Assert.Null(list.Hold());
        // The room's notices, late, change nothing.
        list.Seats("R", new SeatCount(2, 3));
        Assert.Null(list.Hold());
        Assert.Equal(4, list.Rooms.Single().Taken);
    }

    [Fact]
    public void A_refused_join_takes_the_room_off_the_list_and_the_next_asker_gets_the_next_room()
    {
        var list = new MatchList();
        list.Add("R", 2, "");
        list.Add("S", 2, "");
        Assert.Equal("R", list.Hold()?.Key);
        list.Settle("R", false, null);
        Assert.Equal(["S"], list.Rooms.Select(r => r.Key));
        Assert.Equal("S", list.Hold()?.Key);
    }
}
