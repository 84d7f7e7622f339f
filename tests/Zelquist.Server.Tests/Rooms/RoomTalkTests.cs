/*
 * Checks how a room relays chat and emoji: who hears them, how long a line may be, how soon it may
 * be repeated and which numbers pass. The tests fill four seats with Started, speak through
 * Room.Chat or Room.Emoji, and pick one listener's messages out of Drain. Draining empties the
 * events, so an assertion covers what was said since the drain before it.
 */
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

public class RoomTalkTests
{
    private static RoomKit Started()
    {
        var kit = new RoomKit();
        kit.Seat(4);
        return kit;
    }

    [Fact]
    public void Chat_goes_to_every_seat_the_sender_included_from_the_senders_own_seat()
    {
        var kit = Started();
        kit.Room.Chat(Id(3), "hello there");
        var events = kit.Drain();
        for (int n = 1; n <= 4; n++) Assert.Equal(new ToClient.Chat("hello there", 3), To(events, Id(n)).Single());
    }

    [Fact]
    public void Chat_is_cut_to_200_characters_and_the_same_line_within_5_seconds_is_dropped()
    {
        var kit = Started();
        kit.Room.Chat(Id(1), new string('x', 500));
        var line = Assert.IsType<ToClient.Chat>(To(kit.Drain(), Id(2)).Single());
        Assert.Equal(200, line.message.Length);

        kit.Room.Chat(Id(1), "again");
        // The repeat at 4.9 seconds is dropped and the one at 5.1 is heard, so a dropped repeat
        // does not start the 5 seconds anew.
        kit.Clock.Advance(TimeSpan.FromSeconds(4.9));
        kit.Room.Chat(Id(1), "again");
        Assert.Single(To(kit.Drain(), Id(2)));
        kit.Clock.Advance(TimeSpan.FromSeconds(0.2));
        kit.Room.Chat(Id(1), "again");
        Assert.Single(To(kit.Drain(), Id(2)));
    }

    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(4, 12, true)]
    [InlineData(0, 1, false)]
    [InlineData(5, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, 13, false)]
    public void Emoji_is_checked_against_the_room_and_the_emoji_count(int to, int num, bool relayed)
    {
        var kit = Started();
        kit.Room.Emoji(Id(2), to, num);
        // The sender hears its own emoji when it is relayed, so seat 2 alone shows both outcomes.
        var got = To(kit.Drain(), Id(2));
        if (relayed) Assert.Equal(new ToClient.Emoji(2, to, num), got.Single());
        else Assert.Empty(got);
    }

    [Fact]
    public void Someone_without_a_seat_cannot_talk_in_the_room()
    {
        var kit = Started();
        kit.Room.Chat("intruder-0001", "hi");
        kit.Room.Emoji("intruder-0001", 1, 1);
        Assert.DoesNotContain(kit.Drain(), e => e is SendFrame);
    }
}
