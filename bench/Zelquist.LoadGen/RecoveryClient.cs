/*
 * Holds one client connection whose messages are received in the background and consumed on
 * demand. ConnectAsync is the way to an instance: it opens the socket, starts ReceiveAsync and
 * waits for the server's First message. ReceiveAsync alone reads the socket and fills the inbox;
 * ExpectAsync, and StateAsync through it, take messages out. Taking is final, so callers must wait
 * for messages in the order in which they arrive. When receiving ends, the inbox is completed and
 * a pending wait fails instead of running to its timeout.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>One app client of the recovery run: one socket, its messages in order, and when it last heard a state.</summary>
public sealed class RecoveryClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Unbounded, so the receiver never has to wait for a slow caller.
    /// </summary>
    private readonly Channel<ToClient.Message> inbox = Channel.CreateUnbounded<ToClient.Message>();
    /// <summary>
    /// Already complete, so DisposeAsync can wait on it even when the connect failed before
    /// receiving began.
    /// </summary>
    private Task receiving = Task.CompletedTask;

    private RecoveryClient(string identity, string token)
    {
        Identity = identity;
        Token = token;
    }

    public string Identity { get; }
    public string Token { get; }
    public bool IsClosed { get; private set; }

    /// <summary>Called with each state's room key as it arrives.</summary>
    public Action<string>? OnState { get; set; }

    public static async Task<RecoveryClient> ConnectAsync(Uri address, string identity, string token, TimeSpan within)
    {
        var client = new RecoveryClient(identity, token);
        try
        {
            // The limit covers opening the socket; waiting for First gets the same span again, so
            // the whole call may take up to twice as long.
            using var limit = new CancellationTokenSource(within);
            await client.socket.ConnectAsync(address, limit.Token);
            client.receiving = Task.Run(client.ReceiveAsync);
            await client.ExpectAsync<ToClient.First>(within);
            return client;
        }
        catch
        {
            await client.DisposeAsync();
            throw;
        }
    }

    public async Task SendAsync(ToServer.Message message)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToFrame()), WebSocketMessageType.Text, true, limit.Token);
    }

    /// <summary>
    /// Identity must have at least eight characters, or the range throws.
    /// </summary>
    public ToServer.Profile Profile() => new(Identity, "-", "Bot " + Identity[..8], Identity, LoginTypes.DeviceLogin, "", Token);

    public ToServer.Did Did(bool isCreator = true, string room = "0", bool readyToStartNew = true) =>
        new(Identity, "1", 4, "Bot " + Identity[..8], false, "3", readyToStartNew, true, 9, 6, isCreator, room, 0, 0, "World", Token);

    public ToServer.Start Resume() => ToServer.Start.Create(Identity, 4, "Bot " + Identity[..8], false, "3", false, false, 0, 0, 9, 6, true, "World");

    /// <summary>
    /// Messages of another type, or refused by match, are dropped and cannot be awaited later. The
    /// time limit spans the whole search, not each message.
    /// </summary>
    public async Task<T> ExpectAsync<T>(TimeSpan within, Func<T, bool>? match = null) where T : ToClient.Message
    {
        using var limit = new CancellationTokenSource(within);
        try
        {
            while (true)
            {
                var message = await inbox.Reader.ReadAsync(limit.Token);
                if (message is T typed && (match is null || match(typed))) return typed;
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Identity}: no {typeof(T).Name} within {within.TotalSeconds} s");
        }
        catch (ChannelClosedException)
        {
            // Reached only once the inbox is empty: messages received before the close are still
            // handed out first.
            throw new InvalidOperationException($"{Identity}: the connection closed while waiting for {typeof(T).Name}");
        }
    }

    public async Task<Game> StateAsync(TimeSpan within, Func<Game, bool> match)
    {
        Game found = default;
        // The predicate keeps the game it parsed, so the accepted state is not parsed a second
        // time.
        await ExpectAsync<ToClient.State>(within, s =>
        {
            var game = GameStateJson.GetGame(s.GameJson);
            if (!match(game)) return false;
            found = game;
            return true;
        });
        return found;
    }

    private async Task ReceiveAsync()
    {
        var reader = new FrameReader(64 * 1024);
        try
        {
            while (socket.State == WebSocketState.Open && await reader.NextAsync(socket, CancellationToken.None) is { } frame)
            {
                var parsed = ToClient.Read(frame);
                if (!parsed.IsAccepted) continue;
                // Runs on the receiving task before the message is queued, for each accepted state
                // whether or not anyone waits for it; a slow handler holds up the messages behind
                // it.
                if (parsed.Message is ToClient.State state && OnState is { } heard) heard(GameStateJson.GetGame(state.GameJson).key);
                inbox.Writer.TryWrite(parsed.Message!);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Set before the inbox completes, so a caller woken by the closed inbox already sees
            // IsClosed as true.
            IsClosed = true;
            inbox.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Sends the close frame without waiting for the server's reply.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", limit.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        }
        // Disposing makes a pending receive fail, which lets ReceiveAsync finish; the wait after
        // it is capped at two seconds and rethrows nothing.
        socket.Dispose();
        await Task.WhenAny(receiving, Task.Delay(2000));
    }
}

/// <summary>Time since a Stopwatch timestamp, in seconds.</summary>
internal static class Since
{
    public static double Seconds(long from) => Stopwatch.GetElapsedTime(from).TotalSeconds;
}
