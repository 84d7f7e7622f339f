using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>
/// One simulated app: answers "First" with "profile", asks for a public 4-seat game, plays a random legal move
/// whenever its turn starts, pings 5 s after each pong, and goes back to matchmaking after each game.
/// </summary>
public sealed class GameClient(Uri address, int number, LoadStats stats, ConcurrentDictionary<string, long> playSentAt, CancellationToken stop)
{
    private readonly ClientWebSocket socket = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly Random random = new(number);
    private readonly string identity = $"load-{number:D6}-{Environment.ProcessId}";
    private readonly string token = Guid.NewGuid().ToString("N");
    private readonly List<int> latencies = stats.LatencyList();

    public async Task ConnectAsync()
    {
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await socket.ConnectAsync(address, stop);
        stats.CountConnected();
    }

    public async Task RunAsync()
    {
        var pinging = Task.Run(PingAsync);
        var buffer = new byte[16 * 1024];
        try
        {
            while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop);
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close) break;
                stats.CountReceived();
                await OnFrameAsync(Encoding.UTF8.GetString(buffer, 0, length));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            stats.CountDisconnected();
        }
        await pinging;
    }

    private async Task OnFrameAsync(string frame)
    {
        var parsed = ToClient.Read(frame);
        if (!parsed.IsAccepted) return;
        switch (parsed.Message)
        {
            case ToClient.First:
                await SendAsync(new ToServer.Profile(identity, "-", "Load " + number, identity, LoginTypes.DeviceLogin, "", token));
                break;
            case ToClient.Profile:
                await SendAsync(Did());
                break;
            case ToClient.Timeout:
                await SendAsync(Did());
                break;
            case ToClient.Play play:
                if (stats.Measuring && currentKey is { } key && playSentAt.TryGetValue(key, out var sentAt))
                    latencies.Add(LoadStats.MicrosecondsSince(sentAt));
                break;
            case ToClient.State state:
                await OnStateAsync(GameStateJson.GetGame(state.GameJson));
                break;
        }
    }

    private string? currentKey;

    private async Task OnStateAsync(Game game)
    {
        currentKey = game.key;
        if (game.currentState == GameState.Gameover)
        {
            Interlocked.Increment(ref stats.GamesFinished);
            if (!stop.IsCancellationRequested) await SendAsync(Did());
            return;
        }
        if (game.currentState != GameState.Ready) return;
        int seat = 0;
        for (int s = 1; s <= game.totalPlayer; s++)
        {
            if (game.players[s].uid == identity) seat = s;
        }
        if (seat == 0 || game.currentTurn != seat) return;
        var legal = new List<int>(game.Map.Count);
        for (int i = 0; i < game.Map.Count; i++)
        {
            int owner = game.Map[i][Board.Owner];
            if (owner == 0 || owner == seat) legal.Add(i);
        }
        if (legal.Count == 0) return;
        int cell = legal[random.Next(legal.Count)];
        playSentAt[game.key] = Stopwatch.GetTimestamp();
        await SendAsync(new ToServer.Play(cell % game.Rows, cell / game.Rows, game.key, seat));
    }

    private ToServer.Did Did() =>
        new(identity, "1", 4, "Load " + number, false, "1", true, false, 9, 6, true, "0", 0, 0, "World", token);

    private async Task PingAsync()
    {
        try
        {
            await Task.Delay(random.Next(5000), stop);
            while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
            {
                await SendAsync(new ToServer.Ping(Protocol.NextPingId(random)));
                await Task.Delay(5000, stop);
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task SendAsync(ToServer.Message message)
    {
        var bytes = Encoding.UTF8.GetBytes(message.ToFrame());
        await sending.WaitAsync(stop);
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop);
            stats.CountSent();
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        finally
        {
            sending.Release();
        }
    }

    public void Abort() => socket.Abort();
}
