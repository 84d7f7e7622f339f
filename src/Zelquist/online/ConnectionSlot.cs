using System.Net.WebSockets;

namespace Zelquist.online;

/// <summary>
/// One app's connection state. The socket threads keep a reference to it (they cannot reach the app's slots), so
/// the state is a single volatile store and each received list has its own lock.
/// </summary>
internal sealed class ConnectionSlot
{
    private int state = (int)SocketState.killed;

    public SocketState socketState
    {
        get => (SocketState)Volatile.Read(ref state);
        set => Volatile.Write(ref state, (int)value);
    }

    public string host = "localhost";
    public int port = 8888;
    public ClientWebSocket? socket;
    public readonly List<string> messageList = new();
    public readonly List<string> PingPongList = new();
}
