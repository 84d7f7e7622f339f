/*
 * Passes frames between sockets grouped in fours, with almost no work of its own, to show what the
 * transport alone costs. Each connection to /connect takes the next place in the room being
 * filled, and the fourth one announces the seats and sends the first state and timer. After that
 * each connection's loop reads its own socket and writes to the others in its room, so one socket
 * can be written from several loops; RelaySeat puts those sends in a queue.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zelquist.LoadGen;

/// <summary>
/// The second baseline: a bare fan-out relay of a game's traffic on Kestrel. Sockets sit in fours by arrival;
/// a "play" goes to the other three at once, and 0.55 s later a state of a real game's size and a timer go to
/// all four; a ping gets its pong. No rules, no store, one timer per move.
/// </summary>
public static class RelayServer
{
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(550);

    public static async Task RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.UseWebSockets();
        // Built once and sent to all rooms, so making a state costs nothing per move.
        var state = RelayFrames.State();
        var timer = RelayFrames.Timer();
        RelaySeat[] filling = new RelaySeat[4];
        int filled = 0, rooms = 0;
        var gate = new object();
        app.Map("/connect", async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var me = new RelaySeat(socket);
            RelaySeat[]? full = null;
            lock (gate)
            {
                // Keeps a reference to the shared array, so a socket that came early sees those
                // that join after it.
                me.Room = filling;
                filling[filled++] = me;
                // The fourth arrival takes the full array and leaves an empty one under the same
                // lock, so no socket can land in a full room. The sending waits until after the
                // lock, which cannot be held across an await.
                if (filled == 4) { full = filling; filling = new RelaySeat[4]; filled = 0; }
            }
            if (full is not null)
            {
                string name = $"R{Interlocked.Increment(ref rooms):D6}";
                // Seats go out before the first timer, as a client that does not know its seat
                // lets the timer pass.
                for (int seat = 0; seat < 4; seat++) await full[seat].SendAsync(RelayFrames.Seat(seat + 1, name));
                await SendAllAsync(full, state, timer);
            }
            var buffer = new byte[4096];
            try
            {
                while (true)
                {
                    var result = await socket.ReceiveAsync(buffer.AsMemory(), context.RequestAborted);
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    if (!result.EndOfMessage) continue;
                    var frame = buffer.AsMemory(0, result.Count).ToArray();
                    // Answered to the sender alone; whatever is not a ping is passed on unread as
                    // a play.
                    if (RelayFrames.IsPing(frame)) { await me.SendAsync(RelayFrames.Pong(frame)); continue; }
                    var room = me.Room;
                    // Places still empty in a room that is not full are null and skipped.
                    await Task.WhenAll(room.Where(s => s is not null && s != me).Select(s => s!.SendAsync(frame)));
                    // Not awaited, so this socket's pings are still read and answered during the
                    // delay.
                    _ = Task.Delay(Settle).ContinueWith(_ => SendAllAsync(room, state, timer), TaskScheduler.Default);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        });
        await app.StartAsync();
        // Read after the start, since with port 0 the real port is known only then.
        var bound = app.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) as Microsoft.AspNetCore.Hosting.Server.IServer;
        Console.WriteLine($"relay listening on {bound?.Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.First()}");
        await app.WaitForShutdownAsync();
    }

    /// <summary>
    /// Each seat gets the state before the timer, while the seats do not wait for one another.
    /// </summary>
    private static Task SendAllAsync(RelaySeat?[] room, byte[] state, byte[] timer) =>
        Task.WhenAll(room.Where(s => s is not null).Select(async s => { await s!.SendAsync(state); await s.SendAsync(timer); }));

    private sealed class RelaySeat(WebSocket socket)
    {
        /// <summary>
        /// A WebSocket allows only one send at a time.
        /// </summary>
        private readonly SemaphoreSlim sending = new(1, 1);
        public RelaySeat?[] Room = [];

        public async Task SendAsync(byte[] frame)
        {
            // RelayFrames.Pong gives an empty frame for a ping it cannot read; nothing is sent
            // then.
            if (frame.Length == 0) return;
            await sending.WaitAsync();
            // A failed send is swallowed so that one closed socket does not break the fan-out to
            // the rest of the room.
            try { await socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None); }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException) { }
            finally { sending.Release(); }
        }
    }
}
