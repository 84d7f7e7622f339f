/*
 * Checks watchers: identities that hear a room's frames without holding a seat in it. The tests
 * fill a room, admit watchers with Room.Watch, which returns null on success and a WatchRefusals
 * value otherwise, and then split the drained events by listener. To gives what a seat heard and
 * Watched what a watcher heard, both in order, so the position of a message in the list is part of
 * what is tested.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;
using static Zelquist.Server.Tests.Rooms.RoomKit;

namespace Zelquist.Server.Tests.Rooms;

public class RoomWatchTests
{
    private const string Watcher = "watcher-0001-id";

    /// <summary>
    /// Filling all the seats starts the game without the lobby countdown, which matters because a
    /// gathering room refuses watchers.
    /// </summary>
    private static RoomKit Started(int seats = 2)
    {
        var kit = new RoomKit(seats: seats);
        kit.Seat(seats);
        return kit;
    }

    /// <summary>The messages that went to one watcher, in order.</summary>
    private static List<ToClient.Message> Watched(IEnumerable<RoomEvent> events, string identity) =>
        events.OfType<SendFrame>().Where(f => f.Watchers.Contains(identity)).Select(f => Read(f.Frame)).ToList();

    [Fact]
    public void A_watcher_gets_the_room_the_state_and_timer_then_every_play_timer_and_chat_until_the_end()
    {
        var kit = Started();
        // Four of the turn's 15 seconds pass first, so the state and timer sent to the newcomer
        // must show the 11 that remain, not a fresh turn.
        kit.Advance(4);
        Assert.Null(kit.Room.Watch(Watcher));
        var events = kit.Drain();
        var first = Watched(events, Watcher);
        Assert.Equal(new ToClient.RoomInfo(kit.Room.Key, 1, false), first[0]);
        var state = GameStateJson(first[1]);
        Assert.Equal((GameState.Ready, 1, 11), (state.currentState, state.currentTurn, state.seconds));
        Assert.Equal(new ToClient.Timer(11), first[2]);
        Assert.Equal(3, first.Count);
        // The seats learn the count; the watcher holds no seat.
        Assert.Equal(new ToClient.RoomInfo(kit.Room.Key, 1, false), To(events, Id(1)).Single());
        Assert.Equal(0, kit.Room.SeatOf(Watcher));

        kit.Room.Play(Id(1), 1, 4, 3);
        kit.Room.Chat(Id(2), "hi");
        // The play and the chat are relayed when they are made; the state and the next turn's
        // timer need this wake, which lets the move settle.
        kit.WakeUp();
        var play = Watched(kit.Drain(), Watcher);
        Assert.Equal(new ToClient.Play(1, 4, 3), play[0]);
        Assert.Equal(new ToClient.Chat("hi", 2), play[1]);
        Assert.IsType<ToClient.State>(play[2]);
        Assert.Equal(new ToClient.Timer(15), play[3]);

        kit.Room.Leave(Id(2));
        var end = kit.Drain();
        // The watcher's last message is the final state. It is removed before the count drops to
        // 0, so that room info reaches the seat but not the watcher.
        var last = Watched(end, Watcher);
        Assert.Equal(GameState.Gameover, GameStateJson(Assert.Single(last)).currentState);
        Assert.Contains(new WatchEnded(Watcher), end);
        Assert.Equal(0, kit.Room.WatcherCount);
        Assert.Equal(new ToClient.RoomInfo(kit.Room.Key, 0, false), To(end, Id(1)).Last());
    }

    [Fact]
    public void A_watchers_play_chat_emoji_and_start_change_nothing_and_reach_no_seat()
    {
        var kit = Started();
        kit.Room.Watch(Watcher);
        kit.Drain();
        // The game is compared as JSON text from before and after, which catches a change in any
        // field the text carries.
        var before = Zelquist.Core.engine.state_json.GameStateJson.GetStateJson(kit.Room.Snapshot());
        kit.Room.Play(Watcher, 1, 0, 0);
        kit.Room.Chat(Watcher, "boo");
        kit.Room.Emoji(Watcher, 1, 1);
        kit.Room.StartByCreator(Watcher);
        var events = kit.Drain();
        // Four calls give four refusals and nothing else, so no frame went out to anyone.
        Assert.All(events, e => Assert.IsType<Refused>(e));
        Assert.Equal(4, events.Count);
        Assert.Equal(before, Zelquist.Core.engine.state_json.GameStateJson.GetStateJson(kit.Room.Snapshot()));
    }

    [Fact]
    public void Watching_is_refused_while_gathering_after_the_end_from_a_seat_and_beyond_the_most_watchers()
    {
        var gathering = new RoomKit(seats: 4);
        gathering.Seat(2);
        Assert.Equal(WatchRefusals.notRunning, gathering.Room.Watch(Watcher));

        var kit = Started();
        Assert.Equal(WatchRefusals.seated, kit.Room.Watch(Id(1)));
        // Fills the room with numbered identities from 0000 upwards. The test needs 0007 to be
        // among them and 0099 not to be, which bounds the values MaxWatchers can take here.
        for (int n = 0; n < Protocol.MaxWatchers; n++) Assert.Null(kit.Room.Watch($"watcher-{n:D4}-id"));
        Assert.Equal(WatchRefusals.full, kit.Room.Watch("watcher-0099-id"));
        // One already watching may ask again: it gets the room anew, the count stays.
        kit.Drain();
        Assert.Null(kit.Room.Watch("watcher-0007-id"));
        Assert.Equal(Protocol.MaxWatchers, kit.Room.WatcherCount);
        // Asking again leaves the count as it was, so the seats are sent no new room info.
        Assert.Empty(To(kit.Drain(), Id(1)));

        kit.Room.Leave(Id(2));
        // The end of the game has emptied the watcher list, so the reason is now the finished game
        // and no longer a lack of room.
        Assert.Equal(WatchRefusals.notRunning, kit.Room.Watch("watcher-0099-id"));
    }

    [Fact]
    public void The_count_on_the_seats_room_info_rises_and_falls()
    {
        var kit = Started();
        kit.Room.Watch("watcher-a");
        kit.Room.Watch("watcher-b");
        kit.Room.Unwatch("watcher-a");
        // Unwatching twice must do nothing the second time: a further room info or a second
        // WatchEnded would fail the assertions below.
        kit.Room.Unwatch("watcher-a");
        var events = kit.Drain();
        Assert.Equal(new[] { 1, 2, 1 }, To(events, Id(2)).OfType<ToClient.RoomInfo>().Select(i => i.watchers));
        // The remaining watcher hears the fall too, and its own arrival only once.
        Assert.Equal(new[] { 2, 1 }, Watched(events, "watcher-b").OfType<ToClient.RoomInfo>().Select(i => i.watchers));
        Assert.Single(events.OfType<WatchEnded>());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Each_seat_hears_whether_the_room_allows_preview_after_its_first_state(bool isPrivate, bool allow, bool preview)
    {
        // The two flags are combined here, so a public room is built with preview off even in the
        // row that allows it.
        var room = new Room("ABC234", isPrivate, 9, 6, 2, Settings, new ManualClock(), new Random(1), allowPreview: isPrivate && allow);
        room.Join(Profile(1));
        var mine = To(room.TakeEvents(), Id(1));
        Assert.IsType<ToClient.State>(mine[0]);
        Assert.Equal(new ToClient.RoomInfo("ABC234", 0, preview), mine[1]);
        // The permission has to survive a snapshot as well, or a restored room would answer
        // differently from the one its players joined.
        var copy = Room.Restore(room.TakeSnapshot(), Settings, new ManualClock(), new Random(1));
        Assert.Equal(preview, copy.AllowPreview);
    }

    /// <summary>
    /// Fails unless the message is a state, then parses its game. The method hides the class of the
    /// same name inside this type, hence the full name in its body.
    /// </summary>
    private static Game GameStateJson(ToClient.Message message) =>
        Zelquist.Core.engine.state_json.GameStateJson.GetGame(Assert.IsType<ToClient.State>(message).GameJson);
}
