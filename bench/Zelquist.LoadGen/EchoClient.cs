/*
 * Drives one WebSocket client with two loops that share its socket: MoveAsync sends frames on a
 * timer, while RunAsync reads what comes back and turns it into latency samples. They meet in
 * lastSent, which the sender sets just before each play and the receiver reads. ConnectAsync has
 * to succeed before RunAsync, whose end lowers the connected count that connecting raised.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>The baseline client: in groups of four, one "play" frame per group at the game's move cadence, echoed back.</summary>
public sealed class EchoClient(Uri address, int number, LoadStats stats, TimeSpan moveEvery, CancellationToken stop, HttpMessageInvoker? source = null)
{
    private readonly LoadSocket connection = new(address, stats, stop, source);
    private readonly Random random = new(number);
    private readonly List<int> latencies = stats.LatencyList();
    private long lastSent;

    public Task ConnectAsync() => connection.ConnectAsync();

    public async Task RunAsync()
    {
        var moving = Task.Run(MoveAsync);
        var buffer = new byte[16 * 1024];
        try
        {
            while (!stop.IsCancellationRequested && connection.IsOpen)
            {
                var result = await connection.Socket.ReceiveAsync(buffer.AsMemory(), stop);
                if (result.MessageType == WebSocketMessageType.Close) break;
                if (!result.EndOfMessage) continue;
                stats.CountReceived();
                // In a frame that opens with {"Procedure":"play" byte 2 is the P and byte 14 the
                // value's first letter, so no JSON is parsed on this path.
                if (buffer[2] == (byte)'P' && buffer[14] == (byte)'p' && stats.Measuring) latencies.Add(LoadStats.MicrosecondsSince(Volatile.Read(ref lastSent)));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            stats.CountDisconnected();
        }
        // After a close the sender notices at its next check, up to four move intervals later.
        await moving;
    }

    /// <summary>Each of the four takes every fourth move of its group, as seats take turns; pings every 5 s.</summary>
    private async Task MoveAsync()
    {
        try
        {
            int seat = number % 4;
            // With 800 ms moves, seat 2 starts after 1600 ms plus a random 0 to 799 ms, then sends
            // about every 3200 ms.
            await Task.Delay(TimeSpan.FromMilliseconds(random.Next((int)moveEvery.TotalMilliseconds)) + moveEvery * seat, stop);
            var nextPing = Stopwatch.GetTimestamp();
            while (!stop.IsCancellationRequested && connection.IsOpen)
            {
                Volatile.Write(ref lastSent, Stopwatch.GetTimestamp());
                await SendAsync(new ToServer.Play(random.Next(9), random.Next(6), "ECHO00", seat + 1).ToFrame());
                // Checked only after a play, so with plays 3.2 s apart pings leave about every 6.4
                // s.
                if (Stopwatch.GetElapsedTime(nextPing) > TimeSpan.FromSeconds(5))
                {
                    nextPing = Stopwatch.GetTimestamp();
                    await SendAsync(new ToServer.Ping(Protocol.NextPingId(random)).ToFrame());
                }
                await Task.Delay(moveEvery * 4, stop);
            }
        }
        catch (OperationCanceledException) { }
    }

    private Task SendAsync(string frame) => connection.SendAsync(frame);

    public void Abort() => connection.Abort();
}
