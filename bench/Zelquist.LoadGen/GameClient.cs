using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.LoadGen;

/// <summary>
/// One simulated app: answers "First" with "profile", asks for a public 4-seat game, plays a random legal move
/// a moment after its turn starts, pings every 5 s (or <paramref name="pingEvery"/>), and goes back to matchmaking
/// after each game. A ping's round trip counts when the ping was sent while measuring, however late its pong comes.
/// With <paramref name="profileEachGame"/> it also asks for its profile when a game starts, as the app's game screen does.
/// </summary>
public sealed class GameClient(Uri address, int number, LoadStats stats, PlayTimes playSentAt, TimeSpan think, CancellationToken stop,
    TimeSpan? pingEvery = null, bool profileEachGame = false, HttpMessageInvoker? source = null)
{
    private readonly LoadSocket connection = new(address, stats, stop, source);
    private readonly Random random = new(number);
    private readonly string identity = $"load-{number:D6}-{Environment.ProcessId}";
    private readonly string token = Guid.NewGuid().ToString("N");
    private readonly List<int> latencies = stats.LatencyList();
    private readonly List<int> pingTimes = stats.PingList();
    private readonly ConcurrentDictionary<int, long> measuredPings = new();
    private readonly TimeSpan pingInterval = pingEvery ?? TimeSpan.FromSeconds(5);
    private int inGameProfiles;

    /// <summary>Pings sent while measuring that have had no pong yet.</summary>
    public int UnansweredPings => measuredPings.Count;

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
                await OnFrameAsync(frame);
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
        // States are most of the traffic: read their "Data" text straight away instead of checking it twice.
        if (frame.StartsWith(StatePrefix, StringComparison.Ordinal))
        {
            string? json;
            using (var envelope = JsonDocument.Parse(frame)) json = envelope.RootElement.GetProperty("Data").GetString();
            if (json is not null) await OnStateAsync(json);
            return;
        }
        var parsed = ToClient.Read(frame);
        if (!parsed.IsAccepted) return;
        switch (parsed.Message)
        {
            case ToClient.First:
                await SendAsync(Profile());
                break;
            case ToClient.Profile:
                // The answer to a game screen's profile request is not a cue to look for a game.
                if (inGameProfiles > 0) inGameProfiles--;
                else await SendAsync(Did());
                break;
            case ToClient.Timeout:
                await SendAsync(Did());
                break;
            case ToClient.Pong pong:
                if (measuredPings.TryRemove(pong.id, out var at)) pingTimes.Add(LoadStats.MicrosecondsSince(at));
                break;
            case ToClient.Play:
                if (stats.Measuring && currentKey is { } key && playSentAt.TryGet(key, out var sentAt))
                    latencies.Add(LoadStats.MicrosecondsSince(sentAt));
                break;
            case ToClient.State state:
                await OnStateAsync(state.GameJson);
                break;
        }
    }

    private const string StatePrefix = "{\"Procedure\":\"state\",";
    private string? currentKey;
    private int seat;

    /// <summary>
    /// Reads only what a player needs to decide (state, turn, own seat, and the board on its own turn), so the
    /// load generator spends its time on the wire rather than on building whole games.
    /// </summary>
    private async Task OnStateAsync(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var key = Read.Text(root, "Key");
        var gameState = Read.Text(root, "GameState");
        if (key != currentKey) seat = 0;
        currentKey = key;
        if (gameState == "Gameover")
        {
            Interlocked.Increment(ref stats.GamesFinished);
            stats.GameOverAt.TryAdd(key, Stopwatch.GetTimestamp());
            seat = 0;
            if (!stop.IsCancellationRequested) await SendAsync(Did());
            return;
        }
        if (gameState != "Ready") return;
        if (seat == 0 && root.TryGetProperty("Players", out var players))
        {
            foreach (var player in players.EnumerateArray())
            {
                if (Read.Text(player, "Uid") == identity) seat = Read.Int(player, "MyTurn");
            }
            if (seat != 0 && profileEachGame)
            {
                inGameProfiles++;
                await SendAsync(Profile());
            }
        }
        if (seat == 0 || Read.Int(root, "CurrentTurn") != seat) return;
        int rows = Read.Int(root, "Rows");
        var legal = new List<int>(160);
        int index = 0;
        foreach (var cell in root.GetProperty("Map").EnumerateArray())
        {
            int owner = Read.Int(cell[Board.Owner]);
            if (owner == 0 || owner == seat) legal.Add(index);
            index++;
        }
        if (legal.Count == 0 || rows == 0) return;
        int chosen = legal[random.Next(legal.Count)];
        if (think <= TimeSpan.Zero)
        {
            await PlayAsync(key, seat, chosen % rows, chosen / rows);
            return;
        }
        // A player takes a moment to tap after the board settles (half to one and a half times the think time);
        // the socket keeps being read meanwhile.
        var delay = think * (0.5 + random.NextDouble());
        _ = Task.Run(async () =>
        {
            try { await Task.Delay(delay, stop); }
            catch (OperationCanceledException) { return; }
            await PlayAsync(key, seat, chosen % rows, chosen / rows);
        });
    }

    private async Task PlayAsync(string key, int seat, int row, int column)
    {
        playSentAt.Mark(key, Stopwatch.GetTimestamp());
        await SendAsync(new ToServer.Play(row, column, key, seat));
    }

    private ToServer.Profile Profile() => new(identity, "-", "Load " + number, identity, LoginTypes.DeviceLogin, "", token);

    private ToServer.Did Did() =>
        new(identity, "1", 4, "Load " + number, false, "1", true, false, 9, 6, true, "0", 0, 0, "World", token);

    private async Task PingAsync()
    {
        try
        {
            await Task.Delay(random.Next((int)pingInterval.TotalMilliseconds), stop);
            while (!stop.IsCancellationRequested && connection.IsOpen)
            {
                int id = Protocol.NextPingId(random);
                if (stats.Measuring) measuredPings[id] = Stopwatch.GetTimestamp();
                await SendAsync(new ToServer.Ping(id));
                await Task.Delay(pingInterval, stop);
            }
        }
        catch (OperationCanceledException) { }
    }

    private Task SendAsync(ToServer.Message message) => connection.SendAsync(message.ToFrame());

    public void Abort() => connection.Abort();
}

/// <summary>Game-state values as the server writes them: numbers as strings or numbers, texts as strings.</summary>
internal static class Read
{
    public static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public static int Int(JsonElement obj, string name) => obj.TryGetProperty(name, out var v) ? Int(v) : 0;

    public static int Int(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetInt32(),
        JsonValueKind.String when int.TryParse(v.GetString(), out var n) => n,
        _ => 0,
    };
}
