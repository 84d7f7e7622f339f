/*
 * Simulates one of four players against the relay, without knowing any rules beyond whose turn it
 * is. ConnectAsync must come before RunAsync, which reads frames in one loop while PingAsync runs
 * beside it. OnFrame keeps the seat, room, play count and chosen cell up to date, and a timer
 * frame on the client's own turn leads to PlaySoon, which sends the move later from its own task.
 * Latencies go through the shared play times: the mover marks its room, and the others measure
 * from that mark when the play reaches them.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>
/// A client of the bare relay, playing as a game client does: it learns its seat and room, reads every state
/// (the envelope and the game inside, choosing a cell on its turn), plays a moment after the timer of its
/// turn, and pings every 5 s. Turns go round the four in order, counted from the plays seen.
/// </summary>
public sealed class RelayClient(Uri address, int number, LoadStats stats, PlayTimes playSentAt, TimeSpan think, CancellationToken stop,
    HttpMessageInvoker? source = null)
{
    private readonly LoadSocket connection = new(address, stats, stop, source);
    private readonly Random random = new(number);
    private readonly List<int> latencies = stats.LatencyList();
    private readonly List<int> pingTimes = stats.PingList();
    private long pingSentAt;
    /// <summary>
    /// Id of the latest ping sent while measuring, -1 before the first. Written after pingSentAt,
    /// so a reader that sees the id also sees its time.
    /// </summary>
    private int pingId = -1;
    private int seat;
    private string room = "";
    /// <summary>
    /// Plays in the room so far, this client's own included. The turn is plays % 4 + 1: after 5
    /// plays it is seat 2's.
    /// </summary>
    private int plays;
    private int chosen;

    public Task ConnectAsync() => connection.ConnectAsync();

    public async Task RunAsync()
    {
        var pinging = Task.Run(PingAsync);
        var reader = new FrameReader(16 * 1024);
        try
        {
            while (!stop.IsCancellationRequested && connection.IsOpen && await reader.NextAsync(connection.Socket, stop) is { } frame)
            {
                stats.CountReceived();
                OnFrame(frame);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            stats.CountDisconnected();
        }
        // The ping loop ends on the stop token, or finds the connection closed when it next wakes,
        // up to 5 s later.
        await pinging;
    }

    private void OnFrame(string frame)
    {
        using var envelope = JsonDocument.Parse(frame);
        var root = envelope.RootElement;
        var procedure = root.GetProperty("Procedure").GetString();
        var data = root.GetProperty("Data");
        switch (procedure)
        {
            case RelayFrames.SeatProcedure:
                var parts = (data.GetString() ?? "").Split(' ');
                seat = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                room = parts[1];
                break;
            case Procedures.state:
                // Data is a string that itself holds JSON, hence a second parse. Only the index is
                // kept, so the document can be disposed at once.
                using (var game = JsonDocument.Parse(data.GetString() ?? "{}")) chosen = ChooseCell(game.RootElement);
                break;
            case Procedures.timer:
                // Seat 0 means the seat frame has not come yet.
                if (seat != 0 && plays % 4 + 1 == seat) PlaySoon();
                break;
            case Procedures.Pong:
                // A pong with another id, such as that of a ping sent outside the measuring time,
                // is ignored.
                if (ToClient.Read(frame).Message is ToClient.Pong pong && pong.id == Volatile.Read(ref pingId))
                    pingTimes.Add(LoadStats.MicrosecondsSince(pingSentAt));
                break;
            case Procedures.play:
                plays++;
                if (stats.Measuring && playSentAt.TryGet(room, out var sentAt)) latencies.Add(LoadStats.MicrosecondsSince(sentAt));
                break;
        }
    }

    /// <summary>A free or own cell, as a player picks one from the board it was sent.</summary>
    private int ChooseCell(JsonElement game)
    {
        var legal = new List<int>(160);
        int index = 0;
        foreach (var cell in game.GetProperty("Map").EnumerateArray())
        {
            int owner = Read.Int(cell[Board.Owner]);
            if (owner == 0 || owner == seat) legal.Add(index);
            // Counts skipped cells too, so the index stays the cell's place on the board.
            index++;
        }
        return legal.Count == 0 ? 0 : legal[random.Next(legal.Count)];
    }

    private void PlaySoon()
    {
        // Counted here because the relay sends a play only to the other three. Doing it before the
        // delay also keeps a repeated timer from starting a second move.
        plays++;
        // Between 0.5 and 1.5 times the think time: 100 ms gives 50 to 150 ms.
        var delay = think * (0.5 + random.NextDouble());
        // Copied, as a state that arrives during the delay may change the choice.
        int cell = chosen;
        _ = Task.Run(async () =>
        {
            try { await Task.Delay(delay, stop); }
            catch (OperationCanceledException) { return; }
            // Marked before the send, so the receivers find the mark when the play arrives.
            playSentAt.Mark(room, Stopwatch.GetTimestamp());
            // Cells run along rows of nine: cell 22 is sent as 4, 2.
            await connection.SendAsync(new ToServer.Play(cell % 9, cell / 9, room, seat).ToFrame());
        });
    }

    private async Task PingAsync()
    {
        try
        {
            // A random start spreads the clients' pings over the 5 s period.
            await Task.Delay(random.Next(5000), stop);
            while (!stop.IsCancellationRequested && connection.IsOpen)
            {
                int id = Protocol.NextPingId(random);
                if (stats.Measuring)
                {
                    pingSentAt = Stopwatch.GetTimestamp();
                    Volatile.Write(ref pingId, id);
                }
                await connection.SendAsync(new ToServer.Ping(id).ToFrame());
                await Task.Delay(TimeSpan.FromSeconds(5), stop);
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Abort() => connection.Abort();
}
