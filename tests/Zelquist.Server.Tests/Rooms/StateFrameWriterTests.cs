using System.Text;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Tests.Rooms;

public class StateFrameWriterTests
{
    [Theory]
    [InlineData("")]
    [InlineData("{\"Map\":\"1,2;0,0\",\"Key\":\"ab\\\"c\"}")]
    [InlineData("{\"Name\":\"Zoë <b>&amp;</b> ünïcode 🎲 \\u0001 tab\\t\"}")]
    [InlineData("plain text with \"quotes\", backslash \\ and ' < > & + \n\r newline")]
    public void Writes_the_same_bytes_as_the_protocol(string json)
    {
        var expected = Encoding.UTF8.GetBytes(new ToClient.State(json).ToFrame());
        Assert.Equal(expected, new StateFrameWriter().Write(Procedures.state, json));
    }

    [Fact]
    public void Reuses_the_array_only_while_the_state_is_unchanged()
    {
        var writer = new StateFrameWriter();
        var first = writer.Write(Procedures.state, "{\"Seconds\":20}");
        Assert.Same(first, writer.Write(Procedures.state, "{\"Seconds\":" + "20}"));
        var next = writer.Write(Procedures.state, "{\"Seconds\":19}");
        Assert.NotSame(first, next);
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.State("{\"Seconds\":19}").ToFrame()), next);
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.State("{\"Seconds\":20}").ToFrame()), first);
    }
}
