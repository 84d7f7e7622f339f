using System.Collections.Concurrent;
using System.Text;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Rooms;

/// <summary>
/// The frames rooms send most and that take few forms: a relayed "play" (seat, row, column) and a "timer" of
/// whole seconds. Each is written once, by the protocol's own writer, and shared from then on by every room of
/// the node, so a move costs no new frame but its state.
/// </summary>
public sealed class RelayFrames
{
    // A bound well above every seat, cell and clock value a room uses; anything beyond is written fresh.
    private const int MaxKept = 20_000;
    private readonly ConcurrentDictionary<(int Player, int Row, int Column), byte[]> plays = new();
    private readonly ConcurrentDictionary<int, byte[]> timers = new();

    public byte[] Play(int player, int row, int column)
    {
        if (plays.TryGetValue((player, row, column), out var kept)) return kept;
        var frame = Encoding.UTF8.GetBytes(new ToClient.Play(player, row, column).ToFrame());
        if (plays.Count < MaxKept) plays.TryAdd((player, row, column), frame);
        return frame;
    }

    public byte[] Timer(int seconds)
    {
        if (timers.TryGetValue(seconds, out var kept)) return kept;
        var frame = Encoding.UTF8.GetBytes(new ToClient.Timer(seconds).ToFrame());
        if (timers.Count < MaxKept) timers.TryAdd(seconds, frame);
        return frame;
    }
}
