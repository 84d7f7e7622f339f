/*
 * Feeds malformed, truncated, over-nested and mistyped texts to both frame readers and checks that
 * each returns a result instead of throwing. Both theories draw on the same rows, but the expected
 * outcome in a row belongs to the server-side reader, which compares it. A separate fact pins the
 * message that comes out of the two accepted rows.
 */
using Zelquist.Core.online.protocol;

namespace Zelquist.Core.Tests.online.protocol;

/// <summary>The server reads untrusted frames; nothing a client sends may make the reader throw.</summary>
public class HostileFrameTests
{
    /// <summary>
    /// Refused covers text that is not a JSON object, a Procedure that is no readable string, Data
    /// that is not an object, and lone surrogates. Unknown needs a well-formed frame with an
    /// unlisted procedure. Odd member values inside a Data object still give Accepted.
    /// </summary>
    public static TheoryData<string?, ParseOutcome> Frames()
    {
        // The brackets balance, so these texts are not refused for truncation. Even the 100 levels
        // below exceed the 64 that System.Text.Json allows by default.
        var deep = new string('[', 5000) + new string(']', 5000);
        var deepData = """{"Procedure":"play","Data":""" + new string('[', 100) + new string(']', 100) + "}";
        return new TheoryData<string?, ParseOutcome>
        {
            { null, ParseOutcome.Refused },
            { "", ParseOutcome.Refused },
            { "not json", ParseOutcome.Refused },
            { "{\"Procedure\":\"play\"", ParseOutcome.Refused },
            { "[]", ParseOutcome.Refused },
            { "42", ParseOutcome.Refused },
            { "null", ParseOutcome.Refused },
            { "\"play\"", ParseOutcome.Refused },
            { "{}", ParseOutcome.Refused },
            { """{"Procedure":5,"Data":{}}""", ParseOutcome.Refused },
            { """{"Procedure":null,"Data":{}}""", ParseOutcome.Refused },
            { """{"Procedure":"\uD800","Data":{}}""", ParseOutcome.Refused },
            { """{"Procedure":"play"}""", ParseOutcome.Refused },
            { """{"Procedure":"play","Data":"{\"Row\":\"1\"}"}""", ParseOutcome.Refused },
            { """{"Procedure":"play","Data":[1,2]}""", ParseOutcome.Refused },
            { """{"Procedure":"play","Data":null}""", ParseOutcome.Refused },
            { """{"Procedure":"chat","Data":{"message":"\uDC00x"}}""", ParseOutcome.Refused },
            { deep, ParseOutcome.Refused },
            { deepData, ParseOutcome.Refused },
            { "\uD800", ParseOutcome.Refused },
            { """{"Procedure":"nuke","Data":{}}""", ParseOutcome.Unknown },
            { """{"Procedure":"play","Data":{"Row":1e400,"Column":"99999999999999999999","PlayerID":-1e30}}""", ParseOutcome.Accepted },
            { """{"Procedure":"play","Data":{"Row":{"a":1},"Column":[3],"key":{"x":"y"},"PlayerID":true}}""", ParseOutcome.Accepted },
        };
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_server_side_reader_never_throws(string? frame, ParseOutcome outcome)
    {
        var parsed = ToServer.Read(frame);
        Assert.Equal(outcome, parsed.Outcome);
        // A message may come only with Accepted, while the reason below must be non-null for every
        // outcome.
        if (outcome != ParseOutcome.Accepted) Assert.Null(parsed.Message);
        Assert.NotNull(parsed.Reason);
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_client_side_reader_never_throws_either(string? frame, ParseOutcome _)
    {
        // The row's outcome is ignored because the readers differ: a play frame with an object as
        // Data is accepted by ToServer but refused by ToClient, which wants a string there. Any
        // outcome passes; an exception fails.
        var parsed = ToClient.Read(frame);
        Assert.True(parsed.Outcome is ParseOutcome.Refused or ParseOutcome.Unknown or ParseOutcome.Accepted);
    }

    [Fact]
    public void Numbers_beyond_32_bits_and_values_of_the_wrong_kind_read_as_zero_or_empty()
    {
        // 1e400 exceeds a double, the twenty nines exceed 64 bits and -1e30 exceeds 32 bits, yet
        // each becomes 0 instead of refusing the frame. The absent key becomes empty text.
        var huge = ToServer.Read("""{"Procedure":"play","Data":{"Row":1e400,"Column":"99999999999999999999","PlayerID":-1e30}}""");
        Assert.Equal(new ToServer.Play(0, 0, "", 0), huge.Message);
        var wrong = ToServer.Read("""{"Procedure":"play","Data":{"Row":{"a":1},"Column":[3],"key":{"x":"y"},"PlayerID":true}}""");
        Assert.Equal(new ToServer.Play(0, 0, "", 0), wrong.Message);
    }
}
