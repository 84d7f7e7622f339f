/*
 * Writes the rematch, watch, room info and preview messages with ToFrame and reads them back with
 * the reader of the receiving side. Messages to the server go through ToServer.Read, and messages
 * to the client through ToClient. Payloads that test lenient reading are handed straight to
 * ToClient.ReadPayload, which takes the payload without its outer frame.
 */
using System.Text.Json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Core.Tests.online.protocol;

/// <summary>Rematch offers, watching and a room's own facts: the messages beyond the game's first set.</summary>
public class RoomExtrasMessageTests
{
    /// <summary>
    /// Forwards to the shared helper, so a refused frame or another message type fails there,
    /// before the caller compares any member.
    /// </summary>
    private static T ReadAs<T>(string frame) where T : ToClient.Message => ServerMessageTests.ReadAs<T>(frame);

    public static TheoryData<ToServer.Message> ClientMessages() => new()
    {
        new ToServer.Rematch("ROOM42", true),
        new ToServer.Rematch("ROOM42", false),
        new ToServer.Watch("ROOM42", "auth-1"),
    };

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Client_messages_read_back_as_themselves(ToServer.Message message)
    {
        var parsed = ToServer.Read(message.ToFrame());
        Assert.Equal(ParseOutcome.Accepted, parsed.Outcome);
        Assert.Equal(message, parsed.Message);
    }

    [Fact]
    public void A_rematch_offer_reads_back_with_its_seats_in_order()
    {
        var sent = new ToClient.Rematch("ROOM42", [2, 0], 13, "", true);
        var read = ReadAs<ToClient.Rematch>(sent.ToFrame());
        Assert.Equal(("ROOM42", 13, "", true), (read.key, read.seconds, read.room, read.open));
        // Seats are compared element by element and in order, so [2, 0] must not come back sorted
        // as [0, 2].
        Assert.Equal(new[] { 2, 0 }, read.accepted);
        var settled = ReadAs<ToClient.Rematch>(new ToClient.Rematch("ROOM42", [0, 1], 0, "NEWKEY", false).ToFrame());
        Assert.Equal(("NEWKEY", false), (settled.room, settled.open));
    }

    /// <summary>
    /// A list that is not an array gives no seats, and unreadable elements are dropped one by one:
    /// of 1, "2", -1, {}, null and "a", two remain, the number 1 and the digit text "2". The text
    /// "1" does not open an offer, though JSON true does. Seconds that are missing or not digits
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData("""{"key":"K","accepted":"all","seconds":"x"}""", 0, false)]
    [InlineData("""{"key":"K","accepted":[1,"2",-1,{},null,"a"],"open":"1"}""", 2, false)]
    [InlineData("""{"key":"K","accepted":[3],"open":true}""", 1, true)]
    public void Odd_rematch_offers_keep_what_reads_as_seats(string payload, int seats, bool open)
    {
        var read = (ToClient.Rematch)ToClient.ReadPayload(Procedures.rematch, payload).Message!;
        Assert.Equal(seats, read.accepted.Count);
        Assert.Equal(open, read.open);
        Assert.Equal(0, read.seconds);
    }

    [Fact]
    public void Room_info_and_watch_refusals_read_back()
    {
        Assert.Equal(new ToClient.RoomInfo("K", 7, true), ReadAs<ToClient.RoomInfo>(new ToClient.RoomInfo("K", 7, true).ToFrame()));
        // A negative watcher count is raised to 0, and the number 1 does not count as true for
        // preview.
        Assert.Equal(new ToClient.RoomInfo("K", 0, false),
            (ToClient.RoomInfo)ToClient.ReadPayload(Procedures.roomInfo, """{"key":"K","watchers":-4,"preview":1}""").Message!);
        var refusal = new ToClient.WatchRefused("K", WatchRefusals.full);
        Assert.Equal(refusal, ReadAs<ToClient.WatchRefused>(refusal.ToFrame()));
    }

    [Fact]
    public void A_did_writes_AllowPreview_last_and_only_when_set()
    {
        // The shared sample must leave AllowPreview unset, or this first check fails. The copy
        // made below leaves the sample itself unchanged.
        var plain = ClientMessageTests.SampleDid();
        Assert.DoesNotContain("AllowPreview", plain.ToFrame());
        var allowing = plain with { AllowPreview = true };
        using var doc = JsonDocument.Parse(allowing.ToFrame());
        // EnumerateObject yields members in document order, so Last tests the position in the
        // written text. It also needs Data to be an object here, not a string.
        var last = doc.RootElement.GetProperty("Data").EnumerateObject().Last();
        Assert.Equal(("AllowPreview", "1"), (last.Name, last.Value.GetString()));
        Assert.Equal(allowing, ToServer.Read(allowing.ToFrame()).Message);
    }

    [Fact]
    public void A_buddy_entry_carries_the_room_it_plays_in_only_when_there_is_one()
    {
        var sent = new ToClient.Profile(1, 2, [new BuddyEntry("u1", BuddyEntry.Accepted, "", "Bea", "ROOM42"),
            new BuddyEntry("u2", BuddyEntry.Accepted, "", "Cy")], "Ann");
        string frame = sent.ToFrame();
        // Splitting on a text found n times gives n + 1 parts, so one less is the number of
        // occurrences. Two would mean that the entry without a room wrote the member too.
        Assert.Equal(1, frame.Split("PlayingIn").Length - 1);
        Assert.Equal(sent.Buddies, ReadAs<ToClient.Profile>(frame).Buddies);
    }
}
