using BenchmarkDotNet.Attributes;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Runtime;

namespace Zelquist.Bench.online;

/// <summary>
/// One frame of the real menu (the whole app, headless) while the pump works through a 500-message backlog, as after
/// a stall: a backlog of chat lines (one pass a frame, one message taken) and one of moves ending in a state (the
/// state pass takes the whole backlog at once). The backlog is topped up to 500 before each frame.
/// </summary>
[MemoryDiagnoser]
public class PumpBench
{
    private const int Backlog = 500;
    private App app = null!;
    private readonly DrawList drawList = new();
    private string folder = "";
    private Inbound chat = null!, play = null!, state = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("zelquist-pump-").FullName;
        app = new App(AppServices.InMemory(), 540, 1080);
        app.MakeCurrent();
        app.Launch(new ZelquistApp(new ZelquistOptions { paths = new FixedAppPaths(folder), firstScreen = ScreenNames.Menu }));
        for (var i = 0; i < 30; i++) app.RunFrame(1 / 60f, a => drawList.Build(a.root));
        chat = Inbound.Read(new ToClient.Chat("hello there", 2).ToFrame(), out _)!;
        play = Inbound.Read(new ToClient.Play(2, 3, 4).ToFrame(), out _)!;
        var g = Game.NewLocal(mapSizeEnum.size_10X16, [new PlayerData { name = "A", uid = "a" }, new PlayerData { name = "B", uid = "b" }]);
        g.IsOnline = true;
        g.key = "room";
        g.currentState = GameState.Creating;
        state = Inbound.Read(ToClient.State.Of(g).ToFrame(), out _)!;
        SocketHandler.socketState = SocketState.Connected;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private void Fill(Inbound filler, Inbound? last)
    {
        lock (SocketHandler.messageList)
        {
            while (SocketHandler.messageList.Count < Backlog - (last == null ? 0 : 1)) SocketHandler.messageList.Add(filler);
            if (last != null) SocketHandler.messageList.Add(last);
        }
    }

    [Benchmark]
    public int FrameWithChatBacklog()
    {
        Fill(chat, null);
        app.RunFrame(1 / 60f, a => drawList.Build(a.root));
        return drawList.Count;
    }

    [Benchmark]
    public int FrameWithMovesThenState()
    {
        Fill(play, state);
        app.RunFrame(1 / 60f, a => drawList.Build(a.root));
        return drawList.Count;
    }
}
