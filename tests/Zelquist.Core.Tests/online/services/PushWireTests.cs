/*
 * Covers the push connection's texts: the hello, read from UTF-8 bytes, and the token and message
 * frames, read from a string and told apart by their kind. Whatever does not fit reads as null.
 */
using System.Text;
using Zelquist.Core.online.services;

namespace Zelquist.Core.Tests.online.services;

public class PushWireTests
{
    [Fact]
    public void Frames_read_back_as_written()
    {
        var hello = new PushHello("someone-0001", "secret");
        Assert.Equal(hello, PushHello.Read(Encoding.UTF8.GetBytes(hello.ToJson())));
        Assert.Equal(new PushFrame.TokenIssued("push-1"), PushFrame.Read(new PushFrame.TokenIssued("push-1").ToJson()));
        var message = (PushFrame.Message)PushFrame.Read(new PushFrame.Message("sender-1", PushTypes.InviteReceived("Ann \"A\"", "room7")).ToJson())!;
        Assert.Equal("sender-1", message.Sender);
        Assert.Equal(new Dictionary<string, string> { ["Type"] = "gameInviteReceived", ["BuddyName"] = "Ann \"A\"", ["RoomName"] = "room7" }, message.Data);
        // The raw data kept with the message must parse to the same pairs, so it can be passed on
        // and read later.
        Assert.Equal(message.Data, PushFrame.ReadData(message.RawData));
    }

    /// <summary>
    /// An unlisted kind is refused, and so is a known one that lacks its sender or token. Data
    /// values must be text: the number 1 as Type refuses the whole message.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"message","sender":"s","data":{"Type":1}}""")]
    [InlineData("""{"kind":"message","data":{}}""")]
    [InlineData("""{"kind":"token"}""")]
    [InlineData("""{"kind":"other"}""")]
    [InlineData("""{"kind":5}""")]
    [InlineData("[]")]
    [InlineData("nope")]
    public void Other_frames_are_no_push_frame(string frame) => Assert.Null(PushFrame.Read(frame));

    /// <summary>
    /// Values are not converted, so an identity of 1 is refused and not read as "1".
    /// </summary>
    [Theory]
    [InlineData("""{"identity":"a"}""")]
    [InlineData("""{"identity":1,"token":"t"}""")]
    [InlineData("x")]
    public void A_hello_without_both_texts_is_refused(string frame) => Assert.Null(PushHello.Read(Encoding.UTF8.GetBytes(frame)));
}
