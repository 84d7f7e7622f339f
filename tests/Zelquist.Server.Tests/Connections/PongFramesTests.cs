/*
 * Checks that PongFrames.For gives the same UTF-8 bytes as the protocol's own Pong frame, for
 * positive, zero and negative ids, and that they read back as that Pong.
 */
using System.Text;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Connections;

namespace Zelquist.Server.Tests.Connections;

public sealed class PongFramesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(70)]
    [InlineData(123456789)]
    [InlineData(999999998)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_pong_is_the_protocols_frame_for_its_id(int id)
    {
        var frame = new PongFrames().For(id);
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.Pong(id).ToFrame()), frame);
        var read = ToClient.Read(Encoding.UTF8.GetString(frame));
        Assert.Equal(new ToClient.Pong(id), read.Message);
    }
}
