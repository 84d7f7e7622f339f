/*
 * Pins the wire format of messages to the client, both as exact text and by writing and reading
 * back. Structured messages are encoded twice: the payload becomes JSON text, and that text is the
 * string value of Data. The timer carries a bare number instead, and notices disregard Data
 * altogether. ReadAs is the shared way in for tests that expect a message, while tests of refused
 * or unknown frames call ToClient.Read and look at the outcome themselves.
 */
using System.Text.Json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Core.Tests.online.protocol;

public class ServerMessageTests
{
    /// <summary>
    /// Checks the outcome before the type, so a refused frame is reported as such and not as a
    /// missing message. IsType demands exactly T, not a class derived from it.
    /// </summary>
    internal static T ReadAs<T>(string frame) where T : ToClient.Message
    {
        var parsed = ToClient.Read(frame);
        Assert.Equal(ParseOutcome.Accepted, parsed.Outcome);
        return Assert.IsType<T>(parsed.Message);
    }

    [Fact]
    public void Structured_messages_carry_Data_as_a_string_holding_the_payload()
    {
        var frame = new ToClient.Play(2, 3, 4).ToFrame();
        // The inner quotes are escaped because the payload is itself a string value. A receiver
        // parses the frame once to get this text, then parses the text to get player, Row and
        // Column.
        Assert.Equal("""{"Procedure":"play","Data":"{\"player\":2,\"Row\":3,\"Column\":4}"}""", frame);
        using var doc = JsonDocument.Parse(frame);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("Data").ValueKind);
    }

    [Theory]
    [InlineData("""{"Procedure":"timer","Data":17}""")]
    [InlineData("""{"Procedure":"timer","Data":"17"}""")]
    public void A_timer_reads_the_same_from_a_number_and_from_digits(string frame) =>
        Assert.Equal(17, ReadAs<ToClient.Timer>(frame).Seconds);

    [Fact]
    public void A_timer_is_written_as_a_bare_number()
    {
        Assert.Equal("""{"Procedure":"timer","Data":29}""", new ToClient.Timer(29).ToFrame());
    }

    /// <summary>
    /// Unlike a missing member in a structured payload, which reads as zero, a timer whose one
    /// value is missing or unreadable is refused. Otherwise a bad frame would look like a timer at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("""{"Procedure":"timer","Data":{"s":17}}""")]
    [InlineData("""{"Procedure":"timer","Data":"soon"}""")]
    [InlineData("""{"Procedure":"timer"}""")]
    public void A_timer_without_a_number_is_refused(string frame) =>
        Assert.Equal(ParseOutcome.Refused, ToClient.Read(frame).Outcome);

    /// <summary>
    /// Data must be a string, and that string must parse to an object. A plain object is refused
    /// even when its members are right, as in the play row. Only one layer is unwrapped: "\"{}\""
    /// decodes to a quoted text, which parses to a JSON string and not to an object. Empty text is
    /// refused too, even for resume.
    /// </summary>
    [Theory]
    [InlineData("""{"Procedure":"state","Data":{"Key":"abc","TotalPlayer":2}}""")]
    [InlineData("""{"Procedure":"state","Data":"[1,2]"}""")]
    [InlineData("""{"Procedure":"state","Data":"not json"}""")]
    [InlineData("""{"Procedure":"state","Data":"\"{}\""}""")]
    [InlineData("""{"Procedure":"state"}""")]
    [InlineData("""{"Procedure":"play","Data":{"player":1,"Row":0,"Column":0}}""")]
    [InlineData("""{"Procedure":"Pong","Data":7}""")]
    [InlineData("""{"Procedure":"resume","Data":""}""")]
    public void A_structured_message_whose_Data_is_not_a_string_holding_an_object_carries_nothing(string frame)
    {
        var parsed = ToClient.Read(frame);
        Assert.Equal(ParseOutcome.Refused, parsed.Outcome);
        Assert.Null(parsed.Message);
    }

    [Fact]
    public void A_state_keeps_the_game_text_it_carries()
    {
        const string game = """{"Key":"abc","TotalPlayer":2}""";
        var frame = new ToClient.State(game).ToFrame();
        // Compared as text, so the game's JSON must come back character for character, with its
        // members in the same order.
        Assert.Equal(game, ReadAs<ToClient.State>(frame).GameJson);
    }

    [Fact]
    public void Payload_members_read_integers_from_digits_texts_from_numbers_and_missing_ones_as_zero()
    {
        // Conversion follows the type of the member: message is text, so 42 becomes "42", and
        // turnID is an integer, so "3" becomes 3.
        var chat = ReadAs<ToClient.Chat>("""{"Procedure":"chat","Data":"{\"message\":42,\"turnID\":\"3\"}"}""");
        Assert.Equal(new ToClient.Chat("42", 3), chat);
        // Row and Column are absent from this payload and become 0, without refusing the message.
        var play = ReadAs<ToClient.Play>("""{"Procedure":"play","Data":"{\"player\":\"2\"}"}""");
        Assert.Equal(new ToClient.Play(2, 0, 0), play);
    }

    /// <summary>
    /// These messages hold at most numbers and text, so a whole-message comparison works; those
    /// with lists are compared member by member in their own tests. The rows include a zero and a
    /// negative timer, and a chat whose quotes and non-ASCII letter must survive both layers of
    /// encoding.
    /// </summary>
    public static TheoryData<ToClient.Message> SimpleServerMessages() => new()
    {
        new ToClient.First(), new ToClient.ProfileUpdate(), new ToClient.ResponseRequestSent(), new ToClient.Timeout(),
        new ToClient.ServerMismatch(), new ToClient.NoPrevGameActive(), new ToClient.LateToJoin(),
        new ToClient.SendCantStartNewGameToSocket(), new ToClient.Timer(0), new ToClient.Timer(-3),
        new ToClient.Play(4, 15, 9), new ToClient.Resume(), new ToClient.Chat("hi \"you\" \u00fc", 2),
        new ToClient.Emoji(1, 4, Protocol.EmojiCount), new ToClient.Pong(999999998),
    };

    [Theory]
    [MemberData(nameof(SimpleServerMessages))]
    public void Every_server_message_reads_back_as_itself_on_the_client(ToClient.Message message)
    {
        var parsed = ToClient.Read(message.ToFrame());
        Assert.Equal(ParseOutcome.Accepted, parsed.Outcome);
        // The procedure is checked apart from the message, because the reader reports it as a
        // value of its own.
        Assert.Equal(message.Procedure, parsed.Procedure);
        Assert.Equal(message, parsed.Message);
    }

    [Fact]
    public void A_profile_reads_back_with_its_buddies_in_order()
    {
        var sent = new ToClient.Profile(12, 7, new[]
        {
            new BuddyEntry("u1", BuddyEntry.Received, "-", "Bea"),
            new BuddyEntry("u2", BuddyEntry.Accepted, "room-3", "Cy"),
        }, "Ann");
        var read = ReadAs<ToClient.Profile>(sent.ToFrame());
        Assert.Equal((12, 7, "Ann"), (read.Wins, read.Losses, read.Name));
        // The entries are compared in sequence, so swapping the two buddies would fail even though
        // both are present.
        Assert.Equal(sent.Buddies, read.Buddies);
    }

    [Fact]
    public void A_profile_with_odd_buddies_keeps_the_readable_entries()
    {
        // One bad entry does not cost the whole list: 5 is not an object and is dropped, while the
        // second entry stays with the number 9 read as "9" and its missing texts empty. Wins reads
        // "3" as 3, and the absent Losses and Name become 0 and empty text.
        var read = ReadAs<ToClient.Profile>(
            """{"Procedure":"profile","Data":"{\"Wins\":\"3\",\"Buddies\":[5,{\"BuddyId\":9}]}"}""");
        Assert.Equal(3, read.Wins);
        Assert.Equal(0, read.Losses);
        Assert.Equal(new[] { new BuddyEntry("9", "", "", "") }, read.Buddies);
        Assert.Equal("", read.Name);

        // A text where the list belongs gives an empty list, not null, and the message is still
        // accepted.
        var notAList = ReadAs<ToClient.Profile>("""{"Procedure":"profile","Data":"{\"Buddies\":\"x\"}"}""");
        Assert.Empty(notAList.Buddies);
    }

    [Fact]
    public void A_leaderboard_reads_back_both_sections_and_numbers_read_as_text()
    {
        // The sections use different names and scores, so mixing up AllTime and Today would show.
        // Ranks and scores are held as text, not as integers.
        var sent = new ToClient.Leaderboard(
            new LeaderboardSection(new[] { "Ann", "Bo" }, new[] { "40", "31" }, "17", "5"),
            new LeaderboardSection(new[] { "Cy" }, new[] { "9" }, "1", "9"));
        var read = ReadAs<ToClient.Leaderboard>(sent.ToFrame());
        Assert.Equal(sent.AllTime.Name, read.AllTime.Name);
        Assert.Equal(sent.AllTime.Score, read.AllTime.Score);
        Assert.Equal((sent.AllTime.MyRank, sent.AllTime.MyScore), (read.AllTime.MyRank, read.AllTime.MyScore));
        Assert.Equal(sent.Today.Name, read.Today.Name);
        Assert.Equal(sent.Today.Score, read.Today.Score);

        // Scores become their decimal text, so 3.5 stays "3.5" and is not cut to 3. The absent
        // AllTime section still arrives as an object with an empty name list, which callers can
        // walk without a null check.
        var numbers = ReadAs<ToClient.Leaderboard>(
            """{"Procedure":"leaderboard","Data":"{\"Today\":{\"Score\":[12,3.5],\"MyRank\":4}}"}""");
        Assert.Equal(new[] { "12", "3.5" }, numbers.Today.Score);
        Assert.Equal("4", numbers.Today.MyRank);
        Assert.Empty(numbers.AllTime.Name);
    }

    [Fact]
    public void Notices_are_read_whatever_their_Data_holds()
    {
        // The results are not needed, since ReadAs already asserts acceptance and type. One notice
        // has an object as Data and the other has none; either would refuse a structured message.
        ReadAs<ToClient.First>("""{"Procedure":"First","Data":{"x":[1]}}""");
        ReadAs<ToClient.LateToJoin>("""{"Procedure":"LateToJoin"}""");
    }

    /// <summary>
    /// Names are matched by case: "state" is read elsewhere in this class, but "STATE" is unknown.
    /// The name is judged before Data, so an object there gives Unknown and not Refused. The
    /// procedure is still reported as it was sent, without a message.
    /// </summary>
    [Theory]
    [InlineData("""{"Procedure":"Gameover","Data":""}""", "Gameover")]
    [InlineData("""{"Procedure":"STATE","Data":"{}"}""", "STATE")]
    [InlineData("""{"Procedure":"did","Data":{}}""", "did")]
    public void Procedures_outside_the_catalogue_are_unknown(string frame, string procedure)
    {
        var parsed = ToClient.Read(frame);
        Assert.Equal(ParseOutcome.Unknown, parsed.Outcome);
        Assert.Equal(procedure, parsed.Procedure);
        Assert.Null(parsed.Message);
    }
}
