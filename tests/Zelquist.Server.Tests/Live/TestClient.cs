/*
 * Plays one player against a live server over a WebSocket, so a test can script what is sent and
 * check what comes back. ConnectAsync opens the socket, starts ReceiveAsync in the background and
 * waits for the greeting. ReceiveAsync puts each accepted message in two places: the inbox, which
 * ExpectAsync, StateAsync and SettleAsync drain, and the received list, which keeps the history. A
 * message taken from the inbox is gone from it, so a test must wait for messages in the order they
 * arrive.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>A scripted player on a real WebSocket: sends protocol messages, reads the server's with the protocol's reader.</summary>
public sealed class TestClient : IAsyncDisposable
{
    /// <summary>
    /// Default limit for a connect, a send or a wait. Each operation starts its own, so a test of
    /// several steps may take longer in total.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Unbounded, so the receive loop keeps reading even while no test code is waiting for a
    /// message.
    /// </summary>
    private readonly Channel<ToClient.Message> inbox = Channel.CreateUnbounded<ToClient.Message>();
    private Task receiving = Task.CompletedTask;

    private TestClient(string identity, string token)
    {
        Identity = identity;
        Token = token;
    }

    public string Identity { get; }
    public string Token { get; }
    /// <summary>
    /// Takes the first eight characters, so a shorter identity throws: "test-0123456789abcdef"
    /// gives "Bot test-012".
    /// </summary>
    public string Name => "Bot " + Identity[..8];
    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;
    public string? CloseStatusDescription => socket.CloseStatusDescription;

    /// <summary>Every message received so far, whether or not a test waited for it.</summary>
    public IReadOnlyList<ToClient.Message> Received
    {
        // The receive loop adds from another thread, so callers get a copy made under the lock and
        // can walk it while more arrives.
        get { lock (received) return received.ToList(); }
    }

    private readonly List<ToClient.Message> received = new();
    public bool IsClosed { get; private set; }

    public static string NewIdentity() => "test-" + Guid.NewGuid().ToString("N")[..16];
    public static string NewToken() => Guid.NewGuid().ToString("N");

    /// <summary>Connects and waits for "First"; <paramref name="invoker"/> chooses the socket's source (and a wss:// client's trust).</summary>
    public static async Task<TestClient> ConnectAsync(Uri address, string identity, string token, HttpMessageInvoker? invoker = null)
    {
        var client = new TestClient(identity, token);
        using var limit = new CancellationTokenSource(Patience);
        await client.socket.ConnectAsync(address, invoker, limit.Token);
        // Has to start before the wait below, because the receive loop is what fills the inbox.
        client.receiving = Task.Run(client.ReceiveAsync);
        await client.ExpectAsync<ToClient.First>();
        return client;
    }

    public Task SendAsync(ToServer.Message message) => SendRawAsync(message.ToFrame());

    /// <summary>Sends unless the connection is already gone (a hostile client does not wait to be heard).</summary>
    public async Task TrySendAsync(ToServer.Message message)
    {
        // A send that runs out of Patience ends in OperationCanceledException, so it is swallowed
        // like a lost connection.
        try { await SendAsync(message); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Puts the bytes in one complete text message as they are, so a test can send sequences that
    /// the UTF-8 encoder in SendRawAsync would not produce.
    /// </summary>
    public async Task SendBytesAsync(byte[] bytes)
    {
        using var limit = new CancellationTokenSource(Patience);
        await socket.SendAsync(bytes, WebSocketMessageType.Text, true, limit.Token);
    }

    public async Task SendRawAsync(string text)
    {
        using var limit = new CancellationTokenSource(Patience);
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, limit.Token);
    }

    /// <summary>
    /// An override replaces the later identity or the token; the first argument stays this client's
    /// own Identity, so a test can make the two identities disagree.
    /// </summary>
    public ToServer.Profile ProfileMessage(string? identity = null, string? token = null) =>
        new(Identity, "-", Name, identity ?? Identity, LoginTypes.DeviceLogin, "", token ?? Token);

    public async Task<ToClient.Profile> ProfileAsync()
    {
        await SendAsync(ProfileMessage());
        return await ExpectAsync<ToClient.Profile>();
    }

    public ToServer.Did DidMessage(bool isPrivate = false, bool isCreator = true, string room = "0", string release = "1",
        int rows = 9, int columns = 6, string? token = null, bool readyToStartNew = true) =>
        new(Identity, release, 4, Name, false, "3", readyToStartNew, isPrivate, rows, columns, isCreator, room, 0, 0, "World", token ?? Token);

    /// <summary>The "did" the game screen sends when it rejoins after a lost connection.</summary>
    public ToServer.Did RejoinMessage() => DidMessage(readyToStartNew: false);

    /// <summary>
    /// The flag goes in twice, once inverted, so the two arguments are opposites for either value.
    /// </summary>
    public ToServer.Start StartMessage(bool resume) =>
        ToServer.Start.Create(Identity, 4, Name, false, "3", !resume, false, 0, 0, 9, 6, resume, "World");

    /// <summary>The next message of this kind that matches; other messages on the way are passed over.</summary>
    public async Task<T> ExpectAsync<T>(Func<T, bool>? match = null, TimeSpan? within = null) where T : ToClient.Message
    {
        // One limit covers the whole wait: messages passed over do not extend it.
        using var limit = new CancellationTokenSource(within ?? Patience);
        try
        {
            while (true)
            {
                // Messages queued before the call are read first, and a closed inbox throws only
                // once it is empty, so an answer sent just before the close is still found.
                var message = await inbox.Reader.ReadAsync(limit.Token);
                if (message is T typed && (match is null || match(typed))) return typed;
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Identity}: no {typeof(T).Name} within {(within ?? Patience).TotalSeconds} s");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"{Identity}: the connection closed while waiting for {typeof(T).Name}");
        }
    }

    /// <summary>The next state matching, read with the game-state reader.</summary>
    public async Task<Game> StateAsync(Func<Game, bool>? match = null, TimeSpan? within = null)
    {
        Game found = default;
        await ExpectAsync<ToClient.State>(s =>
        {
            // Parsing happens inside the match, so states that are passed over are parsed too, and
            // a parse error surfaces in the waiting test.
            var game = GameStateJson.GetGame(s.GameJson);
            if (match is not null && !match(game)) return false;
            found = game;
            return true;
        }, within);
        return found;
    }

    /// <summary>Everything that arrives within the time, after a ping round trip proves the server has caught up.</summary>
    public async Task<List<ToClient.Message>> SettleAsync(int pingId = 424242)
    {
        await SendAsync(new ToServer.Ping(pingId));
        var seen = new List<ToClient.Message>();
        using var limit = new CancellationTokenSource(Patience);
        while (true)
        {
            // Returns whatever was still unread before the call as well as what comes ahead of the
            // pong. A pong with another id stays in the list. Running out of time or a closed
            // inbox throws the channel's own exception here, not the worded ones of ExpectAsync.
            var message = await inbox.Reader.ReadAsync(limit.Token);
            if (message is ToClient.Pong pong && pong.id == pingId) return seen;
            seen.Add(message);
        }
    }

    /// <summary>Waits until the server closes this connection.</summary>
    public async Task WaitClosedAsync(TimeSpan? within = null)
    {
        // Watches the receive loop's task, so it returns at once if the loop has already ended,
        // and unread messages stay in the inbox.
        if (await Task.WhenAny(receiving, Task.Delay(within ?? Patience)) != receiving)
            throw new TimeoutException($"{Identity}: the server did not close the connection");
    }

    /// <summary>Drops the connection without a close handshake, like a lost network.</summary>
    public void Drop() => socket.Abort();

    private async Task ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A full buffer would leave no room for the next piece, so it doubles first: a
                    // message of 100,000 bytes grows 65,536 to 131,072 once. The larger buffer is
                    // kept for later messages.
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close) break;
                // Decoded only when the message is complete, since a character's bytes may be
                // split between two pieces.
                var parsed = ToClient.Read(Encoding.UTF8.GetString(buffer, 0, length));
                if (!parsed.IsAccepted) continue;
                // History first, then inbox: a test woken by a message must already find it in
                // Received.
                lock (received) received.Add(parsed.Message!);
                inbox.Writer.TryWrite(parsed.Message!);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Set before the inbox completes, so a test that learns of the close from ExpectAsync
            // sees it as true.
            IsClosed = true;
            inbox.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // After Drop the socket is no longer open, so the close frame is skipped. CloseOutputAsync
        // does not wait for the server's reply, which keeps the end of a test short.
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", limit.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        }
        socket.Dispose();
    }
}
