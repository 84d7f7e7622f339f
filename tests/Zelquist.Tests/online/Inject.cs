using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.online;

namespace Zelquist.Tests.online;

/// <summary>Frames as the connection files them, put straight into the received list.</summary>
public static class Inject
{
    /// <summary>Files the frames; the pump reads the lists only while some connection state is current.</summary>
    public static void Frames(params string[] frames)
    {
        if (SocketHandler.socketState == SocketState.killed) SocketHandler.socketState = SocketState.Connected;
        lock (SocketHandler.messageList)
            foreach (var f in frames) SocketHandler.messageList.Add(Inbound.Read(f, out _)!);
    }

    public static int Waiting()
    {
        lock (SocketHandler.messageList) return SocketHandler.messageList.Count;
    }

    public static string Notice(string procedure) => "{\"Procedure\":\"" + procedure + "\",\"Data\":\"\"}";

    public static string State(Game g) => ToClient.State.Of(g).ToFrame();

    public static string Play(int player, int row, int column) => new ToClient.Play(player, row, column).ToFrame();
}
