#:project ../src/Zelquist.Core/Zelquist.Core.csproj
#:property PublishAot=false
// For screenshots of the rematch and of a watched game while the game server does not speak those messages: a
// WebSocket endpoint on loopback that answers pings and profiles and plays two scripted rooms with Core's frames.
// A private room created by "did" starts a four-seat game with the app in seat 1, ends it and offers a rematch
// that the app's seat and seat 3 accepted; a "watch" of any key is answered with its room note (3 watchers), a
// running four-seat game on a crowded board and a chat line.
// usage: dotnet run scripts/scripted-room-server.cs -- PORT
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

if (args.Length != 1 || !int.TryParse(args[0], out var port))
{
    Console.Error.WriteLine("usage: scripted-room-server.cs PORT");
    return 2;
}
// One frame at a time on a socket: the rooms' timed frames and the answers share it.
var gate = new SemaphoreSlim(1);
var listener = new HttpListener();
listener.Prefixes.Add($"http://127.0.0.1:{port}/");
listener.Start();
Console.WriteLine("ready");
while (true)
{
    var context = await listener.GetContextAsync();
    // The game socket only: the app's service channels find nothing here.
    if (!context.Request.IsWebSocketRequest || context.Request.Url?.AbsolutePath.StartsWith("/services", StringComparison.Ordinal) == true)
    {
        context.Response.StatusCode = 404;
        context.Response.Close();
        continue;
    }
    var ws = (await context.AcceptWebSocketAsync(null)).WebSocket;
    _ = Task.Run(() => Serve(ws));
}

async Task Serve(WebSocket ws)
{
    var buffer = new byte[64 * 1024];
    try
    {
        await Send(ws, new ToClient.First());
        while (ws.State == WebSocketState.Open)
        {
            var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
            if (r.MessageType == WebSocketMessageType.Close) return;
            var parsed = ToServer.Read(Encoding.UTF8.GetString(buffer, 0, r.Count));
            if (!parsed.IsAccepted) continue;
            switch (parsed.Message)
            {
                case ToServer.Ping ping: await Send(ws, new ToClient.Pong(ping.id)); break;
                case ToServer.Profile: await Send(ws, new ToClient.Profile(12, 7, [], "")); break;
                case ToServer.Did did: _ = Task.Run(() => Rematch(ws, did)); break;
                case ToServer.Watch watch: _ = Task.Run(() => Watched(ws, watch.key)); break;
            }
        }
    }
    catch (WebSocketException)
    {
    }
}

async Task Send(WebSocket ws, ToClient.Message message)
{
    await gate.WaitAsync();
    try
    {
        await ws.SendAsync(Encoding.UTF8.GetBytes(message.ToFrame()), WebSocketMessageType.Text, true, CancellationToken.None);
    }
    finally
    {
        gate.Release();
    }
}

static Game Room(string key, string[] names, string[] uids, int seed)
{
    var seats = names.Select((name, i) =>
    {
        var p = PlayerData.Local(i + 1, name);
        p.uid = uids[i];
        p.live = 5;
        p.isPlayedOnce = true;
        return p;
    }).ToList();
    var g = Game.NewLocal(mapSizeEnum.size_6X9, seats);
    g.IsOnline = true;
    g.isPrivate = true;
    g.key = key;
    g.seconds = 15;
    g.currentTurn = 2;
    g.currentState = GameState.Ready;
    // Most cells held, none about to burst by itself.
    var random = new Random(seed);
    foreach (var cell in g.Map)
    {
        if (random.Next(10) < 3) continue;
        var owner = random.Next(1, names.Length + 1);
        cell[Board.Owner] = owner;
        cell[Board.Count] = random.Next(1, cell[Board.Capacity]);
        var p = g.players[owner];
        p.noOfBalls += cell[Board.Count];
        g.players[owner] = p;
    }
    return g;
}

async Task Rematch(WebSocket ws, ToServer.Did did)
{
    const string key = "RM42";
    var g = Room(key, [did.name, "Ole Brun", "Kai", "Ines"], [did.did, "u-ole", "u-kai", "u-ines"], 5);
    await Send(ws, ToClient.State.Of(g));
    await Send(ws, new ToClient.Timer(15));
    await Task.Delay(1500);
    // Seat 3 won; the app's seat came second.
    int[] ranks = [0, 2, 4, 1, 3];
    g.currentState = GameState.Gameover;
    for (var n = 1; n < g.players.Count; n++)
    {
        var p = g.players[n];
        p.rank = ranks[n];
        p.isWon = ranks[n] == 1;
        p.isLost = ranks[n] != 1;
        g.players[n] = p;
    }
    await Send(ws, ToClient.State.Of(g));
    await Task.Delay(1500);
    await Send(ws, new ToClient.Rematch(key, [3, 1], 14, "", true));
}

async Task Watched(WebSocket ws, string key)
{
    var g = Room(key, ["Mira", "Ole Brun", "Kai", "Ines"], ["u-mira", "u-ole", "u-kai", "u-ines"], 11);
    await Send(ws, new ToClient.RoomInfo(key, 3, false));
    await Send(ws, ToClient.State.Of(g));
    await Send(ws, new ToClient.Timer(15));
    // A line from seat 3 every few seconds, so one is up in its bubble most of the time.
    for (var n = 0; n < 12 && ws.State == WebSocketState.Open; n++)
    {
        await Task.Delay(n == 0 ? 800 : 3500);
        await Send(ws, new ToClient.Chat(n % 2 == 0 ? "Nice move!" : "Well played!", 3));
    }
}
