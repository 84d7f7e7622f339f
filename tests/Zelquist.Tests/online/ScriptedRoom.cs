using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.online;

/// <summary>
/// The app on its menu, connected over a real socket to a <see cref="ScriptedServer"/>, and the server's side of
/// that socket: the test speaks the server's frames (states, timers, rematch offers, room notes, refusals) and
/// reads every frame the app sent, by procedure.
/// </summary>
public sealed class ScriptedRoom : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ScriptedServer server;
    private readonly WebSocket peer;
    private readonly BlockingCollection<string> received = new();
    private readonly List<string> kept = new();

    private ScriptedRoom(ScriptedServer server, MenuHost m, WebSocket peer)
    {
        this.server = server;
        this.m = m;
        this.peer = peer;
        _ = Task.Run(Read);
    }

    public MenuHost m { get; }

    /// <summary>The identity the app plays under, for the seat the test gives it.</summary>
    public string me => m.host.Read(() => GameManager.myUserAuthID);

    public static async Task<ScriptedRoom> OpenAsync()
    {
        var server = new ScriptedServer();
        var m = MenuFixtures.BareMenu();
        m.host.Run(() => GameManager.serverIsUp = true);
        m.Do(_ => SocketHandler.Connect("127.0.0.1", server.port));
        var peer = await server.NextAsync();
        var room = new ScriptedRoom(server, m, peer);
        room.Until(() => SocketHandler.socketState == SocketState.Connected, "connected");
        return room;
    }

    private async Task Read()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (peer.State == WebSocketState.Open)
            {
                var r = await peer.ReceiveAsync(buffer, CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close) break;
                received.Add(Encoding.UTF8.GetString(buffer, 0, r.Count));
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    /// <summary>Sends the frames in order; the test waits for what they do with <see cref="Until"/>.</summary>
    public void Send(params ToClient.Message[] messages)
    {
        foreach (var message in messages)
            ScriptedServer.SendAsync(peer, message.ToFrame()).WaitAsync(Patience).GetAwaiter().GetResult();
    }

    /// <summary>The messages of this kind the app sent so far, read as the server reads them.</summary>
    public List<T> Sent<T>() where T : ToServer.Message
    {
        while (received.TryTake(out var frame)) kept.Add(frame);
        return kept.Select(f => ToServer.Read(f)).Where(p => p.IsAccepted).Select(p => p.Message).OfType<T>().ToList();
    }

    /// <summary>Waits (running frames) until the app has sent <paramref name="count"/> messages of this kind.</summary>
    public List<T> WaitSent<T>(int count = 1) where T : ToServer.Message
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            var sent = Sent<T>();
            if (sent.Count >= count) return sent;
            m.host.Frames();
            Thread.Sleep(2);
        }
        Assert.Fail($"the app sent no {count} {typeof(T).Name} message(s); it sent: " + string.Join(" | ", kept)
            + "; log: " + string.Join(" | ", m.host.Read(() => AppLog.recent.TakeLast(8).ToList())));
        return [];
    }

    public void Until(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (m.host.Read(done)) return;
            m.host.Frames();
            Thread.Sleep(2);
        }
        Assert.Fail("timed out waiting until " + what);
    }

    /// <summary>A running online game in room <paramref name="key"/>: <paramref name="seats"/> seats, the app's identity in <paramref name="mySeat"/> (0: none).</summary>
    public Game Running(string key, int seats, int mySeat)
    {
        var me = this.me;
        var g = Game.NewLocal(mapSizeEnum.size_6X9, Enumerable.Range(1, seats).Select(n =>
        {
            var p = PlayerData.Local(n, "Seat " + n);
            p.uid = n == mySeat ? me : "uid" + n;
            p.live = 5;
            return p;
        }).ToList());
        g.IsOnline = true;
        g.isPrivate = true;
        g.key = key;
        g.seconds = 15;
        g.currentTurn = 1;
        g.currentState = GameState.Ready;
        return g;
    }

    /// <summary>The game ended with the seats ranked in seat order.</summary>
    public static Game Ended(Game g)
    {
        g.currentState = GameState.Gameover;
        for (var n = 1; n < g.players.Count; n++)
        {
            var p = g.players[n];
            p.rank = n;
            p.isWon = n == 1;
            p.isLost = n != 1;
            g.players[n] = p;
        }
        return g;
    }

    public static ToClient.State State(Game g) => ToClient.State.Of(g);

    public void Dispose()
    {
        m.Dispose();
        server.Dispose();
        received.Dispose();
    }
}
