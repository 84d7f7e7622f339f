/*
 * Checks that RelayFrames yields the same UTF-8 bytes as the protocol's own message classes, and
 * that it reuses the array when asked for the same frame again.
 */
using System.Text;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Rooms;

namespace Zelquist.Server.Tests.Rooms;

public sealed class RelayFramesTests
{
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(4, 8, 5)]
    [InlineData(8, 15, 9)]
    public void A_play_is_the_protocols_frame_and_is_written_once(int player, int row, int column)
    {
        var frames = new RelayFrames();
        var first = frames.Play(player, row, column);
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.Play(player, row, column).ToFrame()), first);
        // Same compares references, so an equal but newly encoded array would fail.
        Assert.Same(first, frames.Play(player, row, column));
        // The neighbouring column must give other bytes, which shows that the reuse depends on the
        // cell and not just on the player or row.
        Assert.NotEqual(first, frames.Play(player, row, column + 1));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(0)]
    [InlineData(7)]
    public void A_timer_is_the_protocols_frame_and_is_written_once(int seconds)
    {
        var frames = new RelayFrames();
        var first = frames.Timer(seconds);
        Assert.Equal(Encoding.UTF8.GetBytes(new ToClient.Timer(seconds).ToFrame()), first);
        // As with plays, the second call has to return the very same array.
        Assert.Same(first, frames.Timer(seconds));
    }
}
