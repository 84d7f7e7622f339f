using Zelquist.online;

namespace Zelquist.Tests.online;

public class SeatColouringTests
{
    // (local seat, chosen colour, expected colour of seats 1..4)
    public static TheoryData<int, int, int[]> Cases => new()
    {
        { 3, 1, [3, 2, 1, 4] },
        { 2, 2, [1, 2, 3, 4] },
        { 1, 4, [4, 2, 3, 1] },
        // A stored colour beyond the list is brought into it first, then swapped as any other.
        { 2, 12, [1, 8, 3, 4] },
        { 2, 0, [2, 1, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_player_sees_himself_in_his_colour_and_no_two_seats_share_one(int mySeat, int myColor, int[] expected)
    {
        var colours = Enumerable.Range(1, 4).Select(seat => SeatColouring.ColourOf(seat, seat == mySeat, myColor, mySeat, 8)).ToArray();
        Assert.Equal(expected, colours);
        Assert.Equal(4, colours.Distinct().Count());
    }
}
