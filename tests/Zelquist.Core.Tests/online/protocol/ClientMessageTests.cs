/*
 * Checks the messages a client sends, from the exact frame text to what ToServer.Read makes of it.
 * A frame has the two members Procedure and Data, and the values inside Data are written as
 * strings, with flags as 1 or 0. The Members helper opens a frame for the tests on names, order
 * and kinds, while a theory sends sample messages there and back. The remaining tests cover the
 * choices made before sending: identity, room, board size, ping id and address.
 */
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Core.Tests.online.protocol;

public class ClientMessageTests
{
    internal static ToServer.Did SampleDid() => new(
        "dev-1", "7", 4, "Ann", false, "3", true, false, 16, 10, true, "0", 5, 2, "World", "secret-token");

    private static ToServer.Start SampleStart() =>
        ToServer.Start.Create("dev-1", 4, "Ann", true, "http://pic", false, true, 5, 2, 9, 6, resuming: true, "Chile");

    /// <summary>
    /// Takes a frame apart and checks on the way that it holds exactly Procedure and then Data.
    /// Names and kinds come back in written order, which the callers compare.
    /// </summary>
    private static (string[] Names, JsonValueKind[] Kinds) Members(string frame, out JsonElement data)
    {
        using var doc = JsonDocument.Parse(frame);
        var root = doc.RootElement;
        Assert.Equal(new[] { "Procedure", "Data" }, root.EnumerateObject().Select(p => p.Name).ToArray());
        // The document is disposed when this method returns, so the caller needs a clone; reading
        // the original element afterwards would throw.
        data = root.GetProperty("Data").Clone();
        var members = data.EnumerateObject().ToArray();
        return (members.Select(m => m.Name).ToArray(), members.Select(m => m.Value.ValueKind).ToArray());
    }

    [Fact]
    public void A_move_is_written_exactly_with_string_values_and_Procedure_first()
    {
        var frame = new ToServer.Play(Row: 3, Column: 4, key: "abc", PlayerID: 2).ToFrame();
        // Compares the whole text, so spacing, member order and the quotes around numbers are all
        // fixed by this line.
        Assert.Equal("""{"Procedure":"play","Data":{"Row":"3","Column":"4","key":"abc","PlayerID":"2"}}""", frame);
    }

    [Fact]
    public void Did_lists_its_members_in_order_with_Token_last_and_flags_as_digits()
    {
        var (names, kinds) = Members(SampleDid().ToFrame(), out var data);
        Assert.Equal(new[]
        {
            "did", "serverRelease", "totalPlayer", "name", "IsFB", "ProfileLink", "readyToStartNew", "isPrivate",
            "Rows", "Columns", "isCreator", "roomJoineName", "Wins", "Losses", "Country", "Token",
        }, names);
        // Numbers and flags go out as strings too, which is why the values below are read with
        // GetString.
        Assert.All(kinds, k => Assert.Equal(JsonValueKind.String, k));
        Assert.Equal("4", data.GetProperty("totalPlayer").GetString());
        Assert.Equal("0", data.GetProperty("IsFB").GetString());
        Assert.Equal("1", data.GetProperty("readyToStartNew").GetString());
        Assert.Equal("16", data.GetProperty("Rows").GetString());
        Assert.Equal("secret-token", data.GetProperty("Token").GetString());
    }

    [Fact]
    public void Start_lists_its_members_in_order_and_a_resume_is_not_a_creator()
    {
        var (names, kinds) = Members(SampleStart().ToFrame(), out var data);
        Assert.Equal(new[]
        {
            "did", "totalPlayer", "name", "IsFB", "ProfileLink", "readyToStartNew", "isPrivate", "Wins", "Losses",
            "Rows", "Columns", "resume", "isCreator", "roomJoineName", "Country",
        }, names);
        Assert.All(kinds, k => Assert.Equal(JsonValueKind.String, k));
        // The sample is created with resuming set, which turns resume to 1 and isCreator to 0. The
        // room stays "0", as a Start names no room to join. The second message below shows the
        // opposite case.
        Assert.Equal("1", data.GetProperty("resume").GetString());
        Assert.Equal("0", data.GetProperty("isCreator").GetString());
        Assert.Equal("0", data.GetProperty("roomJoineName").GetString());

        var anew = ToServer.Start.Create("d", 4, "n", false, "0", true, false, 0, 0, 9, 6, resuming: false, "World");
        Assert.False(anew.resume);
        Assert.True(anew.isCreator);
    }

    [Theory]
    [InlineData("Ann", true)]
    [InlineData("", false)]
    [InlineData("-", false)]
    public void Profile_carries_Name_only_when_there_is_a_real_name_and_Token_comes_last(string stored, bool hasName)
    {
        // Both login flags are 0, so the identity is the device id with DeviceLogin.
        var identity = PlayerIdentity.Choose(0, "", 0, "", "dev-1");
        var profile = ToServer.Profile.Create("dev-1", null, stored, identity, null, "tok");
        var (names, kinds) = Members(profile.ToFrame(), out var data);
        var expected = new List<string> { "Uid", "FCMToken", "UserAuthID", "LoginType", "Email", "Token" };
        // A stored "-" counts as no name, just like an empty text, and the member is then left out
        // instead of being sent blank. When present it stands third, after FCMToken.
        if (hasName) expected.Insert(2, "Name");
        Assert.Equal(expected, names);
        Assert.All(kinds, k => Assert.Equal(JsonValueKind.String, k));
        // The two missing values are filled differently: the token passed as null goes out as "-",
        // the e-mail as an empty text.
        Assert.Equal("-", data.GetProperty("FCMToken").GetString());
        Assert.Equal("", data.GetProperty("Email").GetString());
        Assert.Equal("DeviceLogin", data.GetProperty("LoginType").GetString());
    }

    /// <summary>
    /// The list is kept by hand, so a new message type is not covered until it gets a row. Profile
    /// appears twice, without and with its optional last value, and the chat text contains quotes,
    /// a backslash and a line break to test the escaping.
    /// </summary>
    public static TheoryData<ToServer.Message> EveryClientMessage() => new()
    {
        SampleDid(),
        SampleStart(),
        new ToServer.Play(15, 9, "room-1", 4),
        new ToServer.Chat("room-1", 3, "hello \"there\" \u00e9\u4e16 \\ \n"),
        new ToServer.Emoji(1, 3, Protocol.EmojiCount, "room-1"),
        new ToServer.Leave("room-1", "auth-1"),
        new ToServer.StartGame("room-1"),
        new ToServer.Profile("dev", "fcm", "Ann", "fb-9", LoginTypes.FBLogin, "a@b.c", "tok"),
        new ToServer.Profile("dev", "fcm", "Ann", "fb-9", LoginTypes.FBLogin, "a@b.c", "tok", "eyJ.a.b"),
        new ToServer.Leaderboard("auth-1"),
        new ToServer.Wipeout("auth-1"),
        new ToServer.SendBuddyRequest("me", "you"),
        new ToServer.RespondBuddyRequest("me", "you", ToServer.RespondBuddyRequest.Reject),
        new ToServer.SendInvite("me", "you", "room-2"),
        new ToServer.DeleteBuddy("me", "you"),
        new ToServer.Ping(123456789),
    };

    [Theory]
    [MemberData(nameof(EveryClientMessage))]
    public void Every_client_message_reads_back_as_itself_on_the_server(ToServer.Message message)
    {
        var parsed = ToServer.Read(message.ToFrame());
        Assert.Equal(ParseOutcome.Accepted, parsed.Outcome);
        Assert.Equal(message.Procedure, parsed.Procedure);
        // The parsed message is a new object, so this relies on the messages comparing by value. A
        // field that is written but not read back makes the two unequal.
        Assert.Equal(message, parsed.Message);
    }

    [Fact]
    public void The_server_reads_payload_integers_from_numbers_or_digit_strings_and_missing_members_as_zero_or_empty()
    {
        // One row for each case: Row is a number, Column a digit string, key a number read as the
        // text "12", and PlayerID is missing and becomes 0.
        var parsed = ToServer.Read("""{"Procedure":"play","Data":{"Row":3,"Column":"4","key":12}}""");
        Assert.Equal(new ToServer.Play(3, 4, "12", 0), parsed.Message);
    }

    [Fact]
    public void Flags_are_true_only_for_1()
    {
        // A flag may come as a number or a digit string but must equal 1, so "true" and "2" both
        // read as false. The missing Token becomes an empty text and does not make the frame fail.
        var parsed = ToServer.Read("""{"Procedure":"did","Data":{"IsFB":"true","isPrivate":1,"isCreator":"2"}}""");
        var did = Assert.IsType<ToServer.Did>(parsed.Message);
        Assert.False(did.IsFB);
        Assert.True(did.isPrivate);
        Assert.False(did.isCreator);
        Assert.Equal("", did.Token);
    }

    [Fact]
    public void A_creator_joins_room_0_and_a_joiner_names_the_room()
    {
        // The room given is ignored for a creator, even when it is not empty.
        Assert.Equal("0", ToServer.Did.RoomToJoin(true, "room-7"));
        Assert.Equal("room-7", ToServer.Did.RoomToJoin(false, "room-7"));
    }

    /// <summary>
    /// The flags must be exactly 1: with 2 and 2 neither login counts and the device id is used.
    /// When both are 1, the first one wins.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "fb", LoginTypes.FBLogin)]
    [InlineData(1, 0, "fb", LoginTypes.FBLogin)]
    [InlineData(0, 1, "apple", LoginTypes.AppleLogin)]
    [InlineData(0, 0, "device", LoginTypes.DeviceLogin)]
    [InlineData(2, 2, "device", LoginTypes.DeviceLogin)]
    public void Identity_takes_the_social_id_then_the_Apple_id_then_the_device(int fb, int apple, string id, string login)
    {
        var identity = PlayerIdentity.Choose(fb, "fb", apple, "apple", "device");
        Assert.Equal(new PlayerIdentity(id, login), identity);
    }

    /// <summary>
    /// The enum names put the columns first, but the pair returned has the rows first, so
    /// size_10X16 gives 16 and 10.
    /// </summary>
    [Theory]
    [InlineData(mapSizeEnum.size_10X16, 16, 10)]
    [InlineData(mapSizeEnum.size_6X9, 9, 6)]
    public void Board_size_goes_out_as_rows_and_columns(mapSizeEnum size, int rows, int columns) =>
        Assert.Equal((rows, columns), Protocol.BoardSize(size));

    /// <summary>
    /// Makes the random source predictable: in a class derived from Random, the ranged draws are
    /// computed from Sample, so a fixed sample selects a known point of the range.
    /// </summary>
    private sealed class FixedRandom(double sample) : Random
    {
        protected override double Sample() => sample;
    }

    /// <summary>
    /// Over 999999998 values starting at 1, the high sample gives 999999997.99, which is cut to
    /// 999999997 and, with the 1 added, lands on the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.99999999999, 999999998)]
    public void Ping_ids_stay_between_1_and_999999998(double sample, int expected) =>
        Assert.Equal(expected, Protocol.NextPingId(new FixedRandom(sample)));

    [Fact]
    public void Ping_ids_from_a_seeded_source_vary_and_stay_in_range()
    {
        var random = new Random(42);
        var ids = Enumerable.Range(0, 1000).Select(_ => ToServer.Ping.Next(random).id).ToList();
        Assert.All(ids, id => Assert.InRange(id, 1, 999999998));
        // Among 1000 draws from nearly a billion values a repeat is very unlikely. The limit of
        // 990 tolerates a few but would catch a source that is stuck or has a small range.
        Assert.True(ids.Distinct().Count() > 990);
    }

    [Fact]
    public void The_address_is_plain_websocket_on_connect() =>
        Assert.Equal("ws://example.org:8080/connect", Protocol.Address("example.org", 8080));
}
